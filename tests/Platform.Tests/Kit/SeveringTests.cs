using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Kit;
using Engine = ZombieSiege.Platform.Engine;

/// <summary>A killing headshot or close blast takes the part it hit off as a piece of its own; other kills keep the body whole.</summary>
public class SeveringTests
{
    public SeveringTests() => ShooterKit.Reset();

    /// <summary>A figure of hips, torso and head stacked up, each part under the one below.</summary>
    private static (Harness h, NpcHealth npc, List<Collider> parts) Figure()
    {
        NpcHealth npc = null!;
        var parts = new List<Collider>();
        var h = new Harness(registerGame: false).Scene("t", s =>
        {
            var floor = s.Engine.Create("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
            var root = s.Engine.Create("Enemy");
            var rag = root.Add(new Ragdoll());
            var parent = root;
            foreach (var (name, y) in new[] { ("Hips", 0.9f), ("Torso", 0.4f), ("Head", 0.5f) })
            {
                var p = s.Engine.Create(name, parent);
                p.Transform.LocalPosition = new Vector3(0, y, 0);
                var c = p.Add(new SphereCollider { Radius = 0.15f, Kind = BodyKind.Kinematic, Mass = 5f });
                rag.Parts.Add(c);
                parts.Add(c);
                parent = p;
            }
            npc = root.Add(new NpcHealth());
        });
        h.Frame();
        return (h, npc, parts);
    }

    [Theory]
    // part hit, hit severs → part that comes off (-1 none)
    [InlineData(2, true, 2)]   // headshot kill: the head
    [InlineData(1, true, 1)]   // close blast to the torso: the torso and what hangs on it
    [InlineData(2, false, -1)] // a plain kill keeps the body whole
    [InlineData(0, true, -1)]  // the root part never comes off
    public void A_severing_kill_takes_off_the_part_it_hit(int hitPart, bool severs, int off)
    {
        var (h, npc, parts) = Figure();
        var neck = parts[2].Transform.Position - parts[1].Transform.Position;
        npc.ApplyDamage(new DamageInfo { Amount = 500f, HitCollider = parts[hitPart], Severs = severs, Force = new Vector3(0, 0, 20f) });
        var ragdoll = npc.ragdoll ?? npc.Owner.Get<Ragdoll>()!;
        Assert.True(ragdoll.IsActive);
        Assert.Equal(off < 0 ? null : parts[off], ragdoll.Severed);
        h.Tick(0.6f);
        // Joined parts keep their spacing; a severed head flies apart from the torso.
        float gap = Vector3.Distance(parts[2].Transform.Position, parts[1].Transform.Position);
        if (off == 2) Assert.True(gap > neck.Length() + 0.3f, $"head {gap:0.00} from the torso");
        else Assert.InRange(gap, neck.Length() - 0.1f, neck.Length() + 0.1f);
    }

    [Theory]
    // where a living hit shape (standing in for the body) is struck → the part that would come off
    [InlineData(0f, 1.75f, 0f, "Head")]
    [InlineData(-0.35f, 1.2f, 0f, "ArmL")]
    [InlineData(0.1f, 0.45f, 0f, "LegL")]
    [InlineData(0f, 1.3f, 0.1f, "ArmL")]   // the chest: never the trunk, the nearest head or limb
    public void A_hit_on_a_living_shape_takes_off_the_nearest_head_or_limb(float x, float y, float z, string part)
    {
        Ragdoll rag = null!;
        Collider standIn = null!;
        var h = new Harness(registerGame: false).Scene("t", s =>
        {
            var root = s.Engine.Create("Enemy");
            rag = root.Add(new Ragdoll());
            Collider Part(string name, SceneObject parent, Vector3 at)
            {
                var p = s.Engine.Create(name, parent);
                p.Transform.LocalPosition = at;
                var c = p.Add(new SphereCollider { Radius = 0.1f, Kind = BodyKind.Kinematic, Enabled = false });
                rag.Parts.Add(c);
                return c;
            }
            var hips = Part("Hips", root, new Vector3(0, 0.95f, 0));
            var torso = Part("Torso", hips.Owner, new Vector3(0, 0.35f, 0));
            Part("Head", torso.Owner, new Vector3(0, 0.4f, 0));
            Part("ArmL", torso.Owner, new Vector3(-0.3f, 0.1f, 0));
            Part("LegL", hips.Owner, new Vector3(-0.1f, -0.5f, 0));
            standIn = root.Add(new CapsuleCollider { Height = 1.8f, Radius = 0.3f, Center = new Vector3(0, 0.9f, 0), Kind = BodyKind.Kinematic });
        });
        h.Frame();
        Assert.Equal(part, rag.PartNear(standIn, new Vector3(x, y, z))?.Owner.Name);
        // A part struck itself is what comes off; the root part never does.
        Assert.Same(rag.Parts[3], rag.PartNear(rag.Parts[3], Vector3.Zero));
        Assert.Null(rag.PartNear(rag.Parts[0], Vector3.Zero));
    }

    // The renderer skips a figure whose promised sphere is out of view: a piece flying off leaves it.
    [Fact]
    public void A_falling_figure_switches_its_drawing_bounds_off()
    {
        var (h, npc, parts) = Figure();
        var bounds = npc.Owner.Add(new DrawBounds { Center = new Vector3(0, 1, 0), Radius = 1f });
        npc.ApplyDamage(new DamageInfo { Amount = 500f, HitCollider = parts[2], Severs = true, Force = new Vector3(0, 0, 20f) });
        h.Tick(0.6f);
        Assert.False(bounds.Enabled);
        Assert.True(Vector3.Distance(parts[2].Transform.Position, npc.Owner.Transform.TransformPoint(bounds.Center)) > bounds.Radius);
    }
    [Theory]
    // bullet on the head (a severing kill) or the trunk (a plain one) → drops in the air: the shot's own and a gush from the wound
    [InlineData(true, 3 + 22)]
    [InlineData(false, 3)]
    public void A_severing_kill_gushes_blood_from_the_wound(bool headshot, int drops)
    {
        var (h, npc, parts) = Figure();
        parts[2].Owner.Tag = HitEffects.HeadTag;
        var pool = h.Engine.Create("Effects").Add(new EffectPool());
        var shooter = h.Engine.Create("Shooter");
        var gun = shooter.Add(new ActiveWeapon { stats = new GunStats { Name = "Rifle", Damage = 500f, Impact = 60f } });
        gun.Enabled = false;
        var hits = shooter.Add(new HitEffects());
        h.Frame();
        var part = parts[headshot ? 2 : 1];
        hits.Impact(new RayHit { Collider = part, Point = part.Transform.Position, Normal = -Vector3.UnitZ, Distance = 5f }, gun, Vector3.UnitZ);
        Assert.True(npc.IsDead);
        // The shot's puff of blood besides the drops.
        Assert.Equal(1 + drops, pool.VisibleCount);
    }
}
