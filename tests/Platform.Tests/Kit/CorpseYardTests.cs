/*
 * Kills enemies and follows their bodies through the CorpseYard, from lying to sinking to removal.
 * Field builds a floor and a row of enemies with two-part ragdolls, and gives the scene's yard the
 * shared Rules; some tests then swap in a variant. Tests deal damage, advance time, and compare
 * the yard's Bodies and counters with the ragdolls and enemy objects. Bodies is expected to run
 * from oldest death to newest, which several checks index by.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Kit;
using Engine = ZombieSiege.Platform.Engine;

/// <summary>The dead lie a while, sink away and are removed; never more than a few lie at once.</summary>
public class CorpseYardTests
{
    /// <summary>
    /// The kill counter is static, and xUnit constructs the class anew for each case, so each one
    /// starts counting from zero.
    /// </summary>
    public CorpseYardTests() => ShooterKit.Reset();

    /// <summary>
    /// A body left alone lasts 4 + 1 = 5 s, and the tick lengths in the tests are worked out from
    /// that. Tests needing other limits copy this with a with-expression, leaving the shared
    /// instance unchanged.
    /// </summary>
    private static readonly CorpseRules Rules = new() { LieSeconds = 4f, SinkSeconds = 1f, SinkDepth = 1f, MaxLying = 3 };

    private static (Harness h, List<NpcHealth> npcs) Field(int count)
    {
        var npcs = new List<NpcHealth>();
        var h = new Harness(registerGame: false).Scene("t", s =>
        {
            var floor = s.Engine.Create("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
            for (int k = 0; k < count; k++)
            {
                var root = s.Engine.Create("Enemy" + k);
                root.Transform.Position = new Vector3(k * 2f, 0, 0);
                var rag = root.Add(new Ragdoll());
                // Two parts are needed: a death with fewer is neither counted as a kill nor turned
                // into an active ragdoll. At heights 0.4 and 0.9 with radius 0.2 they do not
                // overlap.
                for (int i = 0; i < 2; i++)
                {
                    var p = s.Engine.Create("Part" + i, root);
                    p.Transform.LocalPosition = new Vector3(0, 0.4f + i * 0.5f, 0);
                    rag.Parts.Add(p.Add(new SphereCollider { Radius = 0.2f, Kind = BodyKind.Kinematic }));
                }
                npcs.Add(root.Add(new NpcHealth()));
            }
            CorpseYard.For(s).Rules = Rules;
        });
        return (h, npcs);
    }

    private static CorpseYard Yard(Harness h) => CorpseYard.For(h.Engine.ActiveScene);

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void A_crowd_killed_at_once_counts_every_kill_but_only_the_bodies_that_lie_become_ragdolls(int killed)
    {
        var (h, npcs) = Field(killed);
        // No frame runs between the kills, and the counter is read before one does, so counting
        // has to happen inside ApplyDamage.
        foreach (var n in npcs) n.ApplyDamage(500f);
        Assert.Equal(killed, ShooterKit.KillCounter);
        h.Frame();
        // For 40 killed, indices 0 to 2 and 37 to 39 must be active and the 34 between them not;
        // for 3 killed, all are.
        var ragdolls = npcs.Select(n => n.Owner.Get<Ragdoll>()!).ToList();
        // The first fell while the yard had room, the newest lie as ragdolls; the rest go without ever falling.
        for (int i = 0; i < killed; i++)
            Assert.Equal(i < Rules.MaxLying || i >= killed - Rules.MaxLying, ragdolls[i].IsActive);
        Assert.Equal(Math.Min(killed, Rules.MaxLying), Yard(h).LyingCount);
        h.Tick(Rules.LieSeconds + Rules.SinkSeconds + 0.2f);
        Assert.All(npcs, n => Assert.True(n.Owner.IsDestroyed));
    }

    [Fact]
    public void A_body_lies_then_sinks_out_of_the_world_and_is_removed()
    {
        var (h, npcs) = Field(1);
        var body = npcs[0].Owner;
        // Taken while the enemy is alive, so it includes its two ragdoll parts; they must still be
        // there while the body lies.
        int colliders = PhysicsWorld.Of(h.Engine)!.ColliderCount;
        npcs[0].ApplyDamage(500f);
        // Just short of the 4 s lying time.
        h.Tick(3.9f);
        Assert.False(body.IsDestroyed);
        Assert.Equal(colliders, PhysicsWorld.Of(h.Engine)!.ColliderCount);

        // Now 4.5 s after death, half way through the 1 s sink: both part colliders have left the
        // physics world, but the object still exists.
        h.Tick(0.6f);
        Assert.Equal(CorpseYard.Phase.Sinking, Yard(h).Bodies[0].Phase);
        Assert.Equal(colliders - 2, PhysicsWorld.Of(h.Engine)!.ColliderCount);
        Assert.True(body.Transform.Position.Y < -0.2f);

        // 5.5 s in all, past the 5 s lifetime.
        h.Tick(1f);
        Assert.True(body.IsDestroyed);
        Assert.Empty(Yard(h).Bodies);
        Assert.Equal(1, Yard(h).RemovedCount);
    }

    [Theory]
    [InlineData(3, 0)]    // at the cap: all lie
    [InlineData(5, 2)]    // past it: the oldest two go at once
    public void Past_the_cap_the_oldest_bodies_start_sinking_at_once(int killed, int sinking)
    {
        var (h, npcs) = Field(killed);
        // A frame after each kill gives the deaths a clear order. The whole run stays well under
        // LieSeconds, so only the cap can start a body sinking: with 5 killed, bodies 0 and 1 sink
        // and 2 to 4 lie.
        foreach (var n in npcs) { n.ApplyDamage(500f); h.Frame(); }
        h.Frame();
        var bodies = Yard(h).Bodies;
        Assert.Equal(Math.Min(killed, Rules.MaxLying), Yard(h).LyingCount);
        for (int i = 0; i < bodies.Count; i++)
            Assert.Equal(i < sinking ? CorpseYard.Phase.Sinking : CorpseYard.Phase.Lying, bodies[i].Phase);
        Assert.Equal(npcs[0].Owner, bodies[0].Root);
    }

    [Theory]
    [InlineData(5, 0.3f)]   // kills spread out: the oldest fallen freeze where they lie
    [InlineData(40, 0f)]    // a crowd at once
    public void Past_the_simulation_cap_the_oldest_ragdolls_freeze_in_their_pose_and_go_by_the_same_rule(int killed, float apart)
    {
        var (h, npcs) = Field(killed);
        // MaxLying is raised to 5 so that in the spread-out case no body is pushed into sinking,
        // and freezing is seen by itself.
        var rules = Rules with { MaxLying = 5, MaxSimulated = 2 };
        Yard(h).Rules = rules;
        var ragdolls = npcs.Select(n => n.Owner.Get<Ragdoll>()!).ToList();
        var frozenPose = new Dictionary<Ragdoll, Vector3[]>();
        int frozenSeen = 0;
        // Runs straight after each hit as well as after time has passed, so the simulation cap
        // must hold even before the next frame.
        void Check()
        {
            Assert.True(ragdolls.Count(r => r.IsSimulating) <= rules.MaxSimulated, $"{ragdolls.Count(r => r.IsSimulating)} simulated");
            Assert.Equal(ragdolls.Count(r => r.IsSimulating), Yard(h).SimulatedCount);
            foreach (var b in Yard(h).Bodies)
            {
                var r = b.Ragdoll!;
                // Frozen means still lying with an active ragdoll that is no longer simulated;
                // other bodies are skipped.
                if (b.Phase != CorpseYard.Phase.Lying || !r.IsActive || r.IsSimulating) continue;
                var pose = r.Parts.Select(p => p.Transform.Position).ToArray();
                Assert.All(r.Parts, p => Assert.False(p.IsRegistered));
                // The first sighting stores the part positions; each later one must match them
                // exactly, so any drift fails.
                if (frozenPose.TryGetValue(r, out var was)) Assert.Equal(was, pose);
                else { frozenPose[r] = pose; frozenSeen++; }
            }
        }
        foreach (var n in npcs)
        {
            n.ApplyDamage(new DamageInfo { Amount = 500f, Force = new Vector3(0, 0, 3f) });
            Check();
            h.Tick(apart);
            Check();
        }
        for (int i = 0; i < 30; i++) { h.Frame(); Check(); }
        // With 5 killed and 2 simulated, 3 must have frozen. For the crowd the number is left
        // open, since many bodies there never become ragdolls.
        if (apart > 0f) Assert.Equal(killed - rules.MaxSimulated, frozenSeen);
        h.Tick(rules.LieSeconds + rules.SinkSeconds + 0.5f);
        Assert.All(npcs, n => Assert.True(n.Owner.IsDestroyed));
        Assert.Empty(Yard(h).Bodies);
    }

    [Theory]
    [InlineData(true)]   // the share holds from the deaths on: sinking starts a few a frame
    [InlineData(false)]  // all start sinking together, then the share holds: removals a few a frame
    public void A_crowd_killed_at_once_starts_sinking_and_leaves_a_share_a_frame(bool shareFromTheStart)
    {
        var (h, npcs) = Field(40);
        var rules = Rules with { MaxChangesPerFrame = 6 };
        if (shareFromTheStart) Yard(h).Rules = rules;
        foreach (var n in npcs) n.ApplyDamage(500f);
        if (!shareFromTheStart)
        {
            h.Frame();
            // Under the shared Rules a single frame sets 40 - 3 = 37 bodies sinking; the smaller
            // share applies only from here.
            Assert.Equal(40 - Rules.MaxLying, Yard(h).Bodies.Count(b => b.Phase == CorpseYard.Phase.Sinking));
            Yard(h).Rules = rules;
        }
        int sinkingBefore = Yard(h).Bodies.Count(b => b.Phase == CorpseYard.Phase.Sinking), removedBefore = 0, frames = 0;
        while (Yard(h).Bodies.Count > 0)
        {
            h.Frame();
            Assert.True(++frames < 1000);
            // Adding the removed gives the total that ever began to sink, which does not drop when
            // a body goes. If 6 are removed while 6 others start, the total rises by 6, where the
            // plain count would show 0.
            int sinking = Yard(h).Bodies.Count(b => b.Phase == CorpseYard.Phase.Sinking) + Yard(h).RemovedCount;
            Assert.InRange(sinking - sinkingBefore, 0, rules.MaxChangesPerFrame);
            Assert.InRange(Yard(h).RemovedCount - removedBefore, 0, rules.MaxChangesPerFrame);
            sinkingBefore = sinking;
            removedBefore = Yard(h).RemovedCount;
            // The oldest go first: whoever still lies died after everyone already sinking.
            var phases = Yard(h).Bodies.Select(b => b.Phase).ToList();
            // Sorting works as an order check because Sinking ranks above Lying in the enum: the
            // list must already be sinking first, lying after.
            Assert.Equal(phases.OrderByDescending(p => p).ToList(), phases);
        }
        Assert.All(npcs, n => Assert.True(n.Owner.IsDestroyed));
        Assert.Equal(40, Yard(h).RemovedCount);
    }

    [Fact]
    public void A_paused_game_holds_its_dead_and_a_body_removed_elsewhere_leaves_the_yard()
    {
        var (h, npcs) = Field(2);
        npcs[0].ApplyDamage(500f);
        npcs[1].ApplyDamage(500f);
        // 30 s is far beyond the 5 s lifetime, so both bodies survive only if the yard counts
        // scaled time.
        h.Engine.Clock.TimeScale = 0f;
        h.Tick(30f);
        Assert.Equal(2, Yard(h).LyingCount);
        h.Engine.Clock.TimeScale = 1f;

        // Destroyed directly rather than by the yard, which must drop its entry and lower
        // LyingCount too.
        h.Engine.Destroy(npcs[1].Owner);
        h.Frame(2);
        Assert.Single(Yard(h).Bodies);
        Assert.Equal(1, Yard(h).LyingCount);
    }
}
