/*
 * Checks what a death does to an enemy: its Died event, the shared kill counter, the level run's
 * callback and the ragdoll. Enemy builds a root with a chosen number of ragdoll parts, since that
 * number decides whether the death counts. Static ShooterKit state links the enemies to the
 * counter and the run, so it is reset before each case.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Kit;
using Engine = ZombieSiege.Platform.Engine;

public class NpcHealthTests
{
    private sealed class RecordingRun : ILevelRun
    {
        /// <summary>
        /// Stores the counter's value at the moment of each call, so an expected { 1 } shows both
        /// that the run was told once and that the counter had already gone up.
        /// </summary>
        public readonly List<int> CalledAt = new();
        public void Call_CompletePage() => CalledAt.Add(ShooterKit.KillCounter);
        public SceneObject? prefailPage => null;
    }

    public NpcHealthTests() => ShooterKit.Reset();

    private static NpcHealth Enemy(Engine e, int parts, float hp = 100f)
    {
        var root = e.Create("Enemy");
        var rag = root.Add(new Ragdoll { SettleAfter = 0 });
        for (int i = 0; i < parts; i++)
        {
            var p = e.Create("Part" + i, root);
            p.Transform.LocalPosition = new Vector3(0, 0.5f + i * 0.5f, 0);
            rag.Parts.Add(p.Add(new SphereCollider { Radius = 0.2f, Kind = BodyKind.Kinematic }));
        }
        return root.Add(new NpcHealth { hitPoints = hp });
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Only_an_enemy_with_ragdoll_parts_counts_and_only_once(int parts, int counted)
    {
        NpcHealth npc = null!;
        var h = new Harness(registerGame: false).Scene("t", s => npc = Enemy(s.Engine, parts));
        var run = new RecordingRun();
        ShooterKit.LevelRun = run;
        int deaths = 0;
        npc.Died += (_, _) => deaths++;

        // 100 - 60 leaves 40, so the next hit kills; health stops at 0 instead of going to -20.
        npc.ApplyDamage(60f);
        Assert.Equal(0, deaths);
        npc.ApplyDamage(60f);
        npc.ApplyDamage(60f);    // a second bullet in the same frame
        h.Frame();
        npc.ApplyDamage(60f);

        Assert.Equal(0f, npc.hitPoints);
        Assert.Equal(1, deaths);
        Assert.Equal(counted, ShooterKit.KillCounter);
        Assert.Equal(counted == 1 ? new[] { 1 } : Array.Empty<int>(), run.CalledAt);
        // A single part is not enough: the ragdoll component exists but stays inactive.
        Assert.Equal(parts > 1, npc.ragdoll!.IsActive);
    }

    [Fact]
    public void An_enemy_whose_ragdoll_is_already_active_is_not_counted()
    {
        NpcHealth npc = null!;
        var h = new Harness(registerGame: false).Scene("t", s => npc = Enemy(s.Engine, 3));
        // Activated before the fatal hit, so the death finds it already active and the counter
        // stays at 0.
        npc.ragdoll!.Activate();
        npc.ApplyDamage(500f);
        Assert.Equal(0, ShooterKit.KillCounter);
    }

    [Fact]
    public void The_live_list_holds_the_enemies_of_the_scene_until_they_go()
    {
        NpcHealth a = null!, b = null!;
        var h = new Harness(registerGame: false).Scene("t", s => { a = Enemy(s.Engine, 2); b = Enemy(s.Engine, 2); });
        Assert.Equal(new[] { a, b }, NpcHealth.LiveIn(h.Engine.ActiveScene));
        // Deactivating is enough to leave the list, with no destruction and no frame in between.
        b.Owner.SetActive(false);
        Assert.Equal(new[] { a }, NpcHealth.LiveIn(h.Engine.ActiveScene));
    }
}
