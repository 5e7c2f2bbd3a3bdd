using System.Collections;
using System.Numerics;
using System.Reflection;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

/// <summary>A dead NPC's objects come back for the next spawn of its kind, as a new NPC in every field.</summary>
public class NpcPoolTests
{
    private static (NpcFixture f, NpcSpawnPoint spawner) Field(NpcKind kind)
    {
        NpcSpawnPoint? sp = null;
        var f = new NpcFixture((s, _) =>
        {
            var o = s.Engine.Create("Spawner");
            o.Transform.Position = new Vector3(0, 0, 14);
            o.Transform.Rotation = Rotation3.Yaw(180f);
            sp = o.Add(new NpcSpawnPoint { huntPlayer = true, spread = 0f });
            sp.templates.Add(NpcTemplates.For(kind));
        });
        f.H.Frame();
        return (f, sp!);
    }

    // A life that touches what a death and a ragdoll change: hunted, hit, killed mid-blow, severed, fallen, sunk, gone.
    private static SceneObject LiveAndDie(NpcFixture f, NpcSpawnPoint sp)
    {
        var ai = (AI)sp.Spawn()!;
        f.H.Tick(2f);
        var health = ai.Owner.Get<NpcHealth>()!;
        health.ApplyDamage(new DamageInfo { Amount = 10f, FromPlayer = true, Attacker = f.Player.Owner });
        f.H.Tick(0.5f);
        var head = ai.Owner.Transform.FindDeep("Head")!.Owner.Get<Collider>();
        // Killed as its blow begins: the figure never takes the trigger.
        ai.Owner.Transform.FindDeep("Model")!.Owner.Get<Animator>()!.SetTrigger(NpcAnim.AttackTrigger);
        health.ApplyDamage(new DamageInfo { Amount = 1e6f, Force = new Vector3(0, 1, 4), HitCollider = head, Severs = true });
        Assert.True(health.ragdoll!.IsActive);
        var rules = CorpseYard.For(f.H.Engine.ActiveScene).Rules;
        f.H.Tick(rules.LieSeconds + rules.SinkSeconds + 0.5f);
        Assert.Equal(1, f.H.Engine.SpentCopies);
        Assert.False(ai.Owner.IsDestroyed);
        return ai.Owner;
    }

    [Theory]
    [InlineData("walker")]
    [InlineData("soldier")]
    public void A_reused_npc_is_a_new_one_in_every_object_component_and_field(string kindName)
    {
        var kind = EnemyKinds.Kind(kindName);
        var (f, sp) = Field(kind);
        var spent = LiveAndDie(f, sp);

        // Each spawn from the same point of the seeded source: the two must draw the same numbers.
        var random = f.H.Engine.Random;
        random.Reseed(99);
        var reused = sp.Spawn()!.Owner;
        Assert.Same(spent, reused);
        Assert.Equal(0, f.H.Engine.SpentCopies);
        random.Reseed(99);
        var fresh = sp.Spawn()!.Owner;
        Assert.NotSame(spent, fresh);
        // Hooks up to enable have run on both; first runs and frames are the same code from here.
        new TreeComparer(reused, fresh).Compare();
        // And once their first frame has run.
        f.H.Frame();
        Assert.Equal(fresh.Get<NpcHealth>()!.hitPoints, reused.Get<NpcHealth>()!.hitPoints);
        Assert.True(reused.Get<AI>()!.IsLive);
        Assert.Equal(2, f.Roster.Npcs.Count);
        Assert.Equal(2, sp.AliveCount);
    }

    [Fact]
    public void A_reused_npc_dies_and_comes_back_again_without_growing()
    {
        var (f, sp) = Field(EnemyKinds.Kind("runner"));
        var spent = LiveAndDie(f, sp);
        int components = Count(spent);
        for (int round = 0; round < 3; round++)
        {
            var again = LiveAndDie(f, sp);
            Assert.Same(spent, again);
            Assert.Equal(components, Count(again));
        }
        Assert.Equal(0, f.Roster.Npcs.Count);
        Assert.Empty(NpcHealth.LiveIn(f.H.Engine.ActiveScene));
    }

    [Fact]
    public void A_reused_npc_shows_its_health_bar_again_and_the_bar_follows_its_new_life()
    {
        var (f, sp) = Field(NpcKinds.Brute);
        // The bar faces the main camera and goes at death only where there is one.
        f.E.Create("Camera").Add(new CameraView());
        var spent = LiveAndDie(f, sp);
        Assert.False(spent.Transform.FindDeep("HealthCanvas")!.Owner.ActiveSelf);

        var reused = sp.Spawn()!.Owner;
        Assert.Same(spent, reused);
        f.H.Frame();
        var health = reused.Get<NpcHealth>()!;
        health.ApplyDamage(100f);
        f.H.Frame();
        var canvas = reused.Transform.FindDeep("HealthCanvas")!.Owner;
        Assert.True(canvas.ActiveSelf);
        Assert.Equal(health.hitPoints, canvas.GetInChildren<UiSlider>(true)!.Value);
    }

    private static int Count(SceneObject o)
    {
        int n = o.AllComponents.Count + 1;
        foreach (var c in o.Transform.Children) n += Count(c.Owner);
        return n;
    }

    /// <summary>
    /// Walks two trees side by side and compares every object and every field of every component.
    /// References into a tree compare by their place in it; other objects by identity, except the
    /// physics and navigation internals each copy has its own of (compared by presence).
    /// </summary>
    private sealed class TreeComparer
    {
        // Drawn from process-wide counters, or places in shared lists: two copies made one after the other differ by design.
        private static readonly HashSet<string> Counters = new()
        {
            "Stagger", "_seed", "_slot", "_id", "Id", "_version", "SyncedVersion", "RosterOrder",
            "ListIndex", "RosterIndex", "SpawnerIndex", "WorldIndex", "GridIndex", "TreeIndex", "DynamicIndex", "Life",
        };
        // Delegates a component makes once and keeps for its life (so a death allocates none).
        private static readonly HashSet<string> Caches = new() { "_settle", "_onDied", "_onHit" };
        private readonly SceneObject _a, _b;
        private readonly Dictionary<object, string> _placeA = new(ReferenceEqualityComparer.Instance), _placeB = new(ReferenceEqualityComparer.Instance);

        public TreeComparer(SceneObject a, SceneObject b)
        {
            _a = a;
            _b = b;
            Index(a, "", _placeA);
            Index(b, "", _placeB);
        }

        private static void Index(SceneObject o, string path, Dictionary<object, string> into)
        {
            into[o] = path;
            into[o.Transform] = path + "#t";
            for (int i = 0; i < o.AllComponents.Count; i++) into[o.AllComponents[i]] = path + "#" + i;
            int k = 0;
            foreach (var c in o.Transform.Children) Index(c.Owner, path + "/" + k++ + c.Owner.Name, into);
        }

        public void Compare() => Objects(_a, _b, _a.Name);

        private void Objects(SceneObject a, SceneObject b, string at)
        {
            Assert.True(a.Name == b.Name, $"{at}: name {a.Name} / {b.Name}");
            Assert.True(a.Tag == b.Tag, $"{at}: tag {a.Tag} / {b.Tag}");
            Assert.True(a.Layer == b.Layer, $"{at}: layer {a.Layer} / {b.Layer}");
            Assert.True(a.ActiveSelf == b.ActiveSelf, $"{at}: active {a.ActiveSelf} / {b.ActiveSelf}");
            Assert.True(a.Transform.LocalPosition == b.Transform.LocalPosition, $"{at}: position {a.Transform.LocalPosition} / {b.Transform.LocalPosition}");
            Assert.True(a.Transform.LocalRotation == b.Transform.LocalRotation, $"{at}: rotation");
            Assert.True(a.Transform.LocalScale == b.Transform.LocalScale, $"{at}: scale");
            Assert.True(a.AllComponents.Count == b.AllComponents.Count, $"{at}: {a.AllComponents.Count} / {b.AllComponents.Count} components");
            for (int i = 0; i < a.AllComponents.Count; i++)
            {
                var ca = a.AllComponents[i];
                var cb = b.AllComponents[i];
                Assert.True(ca.GetType() == cb.GetType(), $"{at}#{i}: {ca.GetType().Name} / {cb.GetType().Name}");
                Fields(ca, cb, $"{at}#{i} {ca.GetType().Name}", typeof(object));
            }
            Assert.True(a.Transform.Children.Count == b.Transform.Children.Count, $"{at}: children");
            for (int i = 0; i < a.Transform.Children.Count; i++)
                Objects(a.Transform.Children[i].Owner, b.Transform.Children[i].Owner, at + "/" + a.Transform.Children[i].Owner.Name);
        }

        private void Fields(object a, object b, string at, Type stopAt, int depth = 0)
        {
            for (var t = a.GetType(); t != null && t != stopAt; t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Counters.Contains(fi.Name) || Caches.Contains(fi.Name) || fi.Name == "<Owner>k__BackingField") continue;
                    // Loops' steps kept for the component's life; those running are compared through its routines.
                    if (fi.FieldType.IsGenericType && fi.FieldType.GetGenericTypeDefinition() == typeof(StepsPool<>)) continue;
                    Value(fi.GetValue(a), fi.GetValue(b), at + "." + fi.Name, depth);
                }
        }

        private void Value(object? a, object? b, string at, int depth)
        {
            // Lists made on first use and kept: none and an empty one are the same state.
            if (a == null && b is ICollection { Count: 0 } || b == null && a is ICollection { Count: 0 }) return;
            if (a == null || b == null) { Assert.True(a == null && b == null, $"{at}: {a ?? "null"} / {b ?? "null"}"); return; }
            var t = a.GetType();
            Assert.True(t == b.GetType(), $"{at}: {t.Name} / {b.GetType().Name}");
            if (t.IsPrimitive || t.IsEnum || a is string || a is Vector3 || a is Vector2 || a is Quaternion)
            {
                Assert.True(a.Equals(b), $"{at}: {a} / {b}");
                return;
            }
            if (a is Delegate da) { Assert.True(da.GetInvocationList().Length == ((Delegate)b).GetInvocationList().Length, $"{at}: handlers"); return; }
            bool inA = _placeA.TryGetValue(a, out var pa), inB = _placeB.TryGetValue(b, out var pb);
            if (inA || inB) { Assert.True(pa == pb, $"{at}: points at {pa ?? "outside"} / {pb ?? "outside"}"); return; }
            if (t.IsValueType) { Fields(a, b, at, typeof(ValueType), depth); return; }
            if (a is IList la)
            {
                var lb = (IList)b;
                Assert.True(la.Count == lb.Count, $"{at}: {la.Count} / {lb.Count} items");
                // Fixed buffers of numbers (path corners) hold leftovers past their count; the rest item by item.
                if (t.IsArray && t.GetElementType()!.IsValueType) return;
                for (int i = 0; i < la.Count; i++) Value(la[i], lb[i], $"{at}[{i}]", depth + 1);
                return;
            }
            if (a is ICollection ca) { Assert.True(ca.Count == ((ICollection)b).Count, $"{at}: count"); return; }
            if (t.GetInterface("ICollection`1") is { } gc)
            {
                var count = gc.GetProperty("Count")!;
                Assert.True(Equals(count.GetValue(a), count.GetValue(b)), $"{at}: count");
                return;
            }
            if (a is NavField) return;
            for (var bt = t; bt != null; bt = bt.BaseType)
                if (bt.Namespace?.StartsWith("Jitter2") == true) return;
            // Shared things (the scene, the roster, the player): the same one.
            if (ReferenceEquals(a, b)) return;
            // Each copy's own running things (routines, their steps, pending calls): alike, field by field.
            Assert.True(t.Assembly.GetName().Name!.StartsWith("ZombieSiege") && depth < 4, $"{at}: another {t.Name}");
            Fields(a, b, at, typeof(object), depth + 1);
        }
    }
}
