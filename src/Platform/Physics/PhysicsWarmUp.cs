using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ZombieSiege.Platform;

/// <summary>
/// Runs the physics a fight needs once, off the main thread, when the first world of the process is
/// made: bodies of every shape falling on a floor and crates and onto each other, ragdolls joined and
/// let go, frozen and removed. Each such path compiles the first time it runs; run first in play, that
/// stalls the frame of the first mass kill by several milliseconds, or a later one when a pile first
/// settles. A throwaway engine of its own, so nothing of the game's runs changes.
/// </summary>
internal static class PhysicsWarmUp
{
    private static int _started;

    /// <summary>Frames of the throwaway fight: enough for the bodies to land, pile up, settle and sleep.</summary>
    public const int Frames = 240;

    /// <summary>Set once the run is over (tests wait on it).</summary>
    internal static readonly ManualResetEventSlim Done = new(false);

    public static void StartOnce()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var thread = new Thread(RunQuietly) { IsBackground = true, Name = "physics warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void RunQuietly()
    {
        // Only a head start: a failure here costs the game nothing but the first stall.
        try { _ = Run(); }
        catch (Exception) { }
        finally { Done.Set(); }
    }

    /// <summary>What one run went through: a test reads it to know the run is still a fight, not a formality.</summary>
    internal readonly record struct Report(int Fell, int MostContacts, int MostJoints, bool Froze, bool LetGo, int PartsLeft);

    internal static Report Run()
    {
        var e = new Engine(seed: 1);
        var ragdolls = new List<Ragdoll>();
        e.Scenes.Register("physics warm-up", s =>
        {
            var floor = e.Create("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
            for (int i = 0; i < 3; i++)
            {
                var crate = e.Create("Crate");
                crate.Layer = PhysicsLayers.Cover;
                crate.Transform.Position = new Vector3(i * 1.5f - 1.5f, 0.5f, 1.2f);
                crate.Transform.Rotation = Rotation3.Yaw(i * 25f);
                crate.Add(new BoxCollider { Size = new Vector3(1.2f, 1f, 0.9f) });
            }
            // A walking crowd the falling bodies land among (kinematic shapes answered from the grid).
            for (int i = 0; i < 4; i++)
            {
                var walker = e.Create("Walker");
                walker.Layer = PhysicsLayers.Npc;
                walker.Transform.Position = new Vector3(i - 1.5f, 0f, -1f);
                walker.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.5f, Radius = 0.3f, Center = new Vector3(0, 0.75f, 0) });
            }
            for (int i = 0; i < 4; i++) ragdolls.Add(Figure(e, new Vector3(i * 0.6f - 0.9f, 0.05f + i * 0.4f, 0.2f * i)));
            // A thrown thing among the crowd: its stand-in bodies.
            var thrown = e.Create("Thrown");
            thrown.Layer = PhysicsLayers.Projectile;
            thrown.Transform.Position = new Vector3(0f, 1.2f, -1f);
            thrown.Add(new SphereCollider { Kind = BodyKind.Dynamic, Radius = 0.08f, Mass = 0.4f });
        });
        e.StartScene("physics warm-up");
        var world = PhysicsWorld.Of(e)!;
        int mostContacts = 0, mostJoints = 0;
        bool froze = false, letGo = false;
        const float dt = 1f / 60f;
        for (int frame = 0; frame < Frames; frame++)
        {
            // They fall one after another, onto the floor, the crates and those already down.
            if (frame % 10 == 0 && frame / 10 < ragdolls.Count)
            {
                var r = ragdolls[frame / 10];
                r.Activate(new Vector3(0.5f, 1f, 2f) * (1 + frame / 10), r.Parts[1], frame / 10 == 1 ? r.Parts[2] : null);
            }
            if (frame == Frames / 2) { ragdolls[0].Settle(); froze = ragdolls[0].Parts.TrueForAll(p => p.Kind == BodyKind.Static); }
            if (frame == Frames / 2 + 20) { ragdolls[1].LetGo(); letGo = !ragdolls[1].Parts.Exists(p => p.IsRegistered); }
            e.Step(dt);
            var data = world.Jitter.RawData;
            mostContacts = Math.Max(mostContacts, data.ActiveContacts.Length);
            mostJoints = Math.Max(mostJoints, data.ActiveConstraints.Length + data.ActiveSmallConstraints.Length);
        }
        int fell = ragdolls.Count(r => r.IsActive);
        foreach (var r in ragdolls) r.Owner.Destroy();
        e.Step(dt);
        Degenerate();
        return new Report(fell, mostContacts, mostJoints, froze, letGo, ragdolls.Sum(r => r.Parts.Count(p => p.IsRegistered)));
    }

    // Shapes resting face to face or exactly inside each other take the contact search's exact
    // arithmetic, which a pile meets only now and then: met here first, every pairing of our shapes.
    private static void Degenerate()
    {
        var shapes = new RigidBodyShape[]
        {
            new BoxShape(0.46f, 0.56f, 0.26f), new SphereShape(0.14f), new CapsuleRayShape(0.075f, 0.77f),
            new OffsetShape(new BoxShape(0.36f, 0.2f, 0.22f), new JVector(0f, 0.28f, 0f)),
        };
        var offsets = new[] { JVector.Zero, new JVector(0f, 1e-6f, 0f), new JVector(0f, 0.2f, 0f), new JVector(0.23f, 0f, 0f), new JVector(0.1f, 0.28f, 0.13f) };
        var turns = new[] { JQuaternion.Identity, PhysicsMath.ToJitter(Rotation3.Yaw(90f)), PhysicsMath.ToJitter(Quaternion.CreateFromYawPitchRoll(0.7f, 0.4f, 0f)) };
        foreach (var a in shapes)
        foreach (var b in shapes)
        foreach (var at in offsets)
        foreach (var turn in turns)
        {
            NarrowPhase.Collision(a, b, turn, at, out _, out _, out _, out _);
            NarrowPhase.MprEpa(a, b, turn, at, out _, out _, out _, out _, 0.01f);
        }
    }

    // Hips and trunk (boxes), head (a sphere), arms and legs (capsules), as a figure's ragdoll has them.
    private static Ragdoll Figure(Engine e, Vector3 at)
    {
        var root = e.Create("Figure");
        root.Layer = PhysicsLayers.Npc;
        root.Transform.Position = at;
        root.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.5f, Radius = 0.3f, Center = new Vector3(0, 0.75f, 0) });
        var ragdoll = root.Add(new Ragdoll());
        SceneObject Part(string name, SceneObject parent, Vector3 local, Collider collider)
        {
            var o = e.Create(name, parent);
            o.Layer = PhysicsLayers.Npc;
            o.Transform.LocalPosition = local;
            collider.Kind = BodyKind.Kinematic;
            collider.Mass = 5f;
            o.Add(collider);
            collider.Enabled = false;
            ragdoll.Parts.Add(collider);
            return o;
        }
        var hips = Part("Hips", root, new Vector3(0, 0.95f, 0), new BoxCollider { Size = new Vector3(0.36f, 0.2f, 0.22f) });
        var torso = Part("Torso", hips, new Vector3(0, 0.06f, 0), new BoxCollider { Size = new Vector3(0.46f, 0.56f, 0.26f), Center = new Vector3(0, 0.28f, 0) });
        Part("Head", torso, new Vector3(0, 0.6f, 0), new SphereCollider { Radius = 0.14f, Center = new Vector3(0, 0.14f, 0.02f) });
        for (int side = -1; side <= 1; side += 2)
        {
            Part("Arm", torso, new Vector3(0.27f * side, 0.5f, 0), new CapsuleCollider { Radius = 0.06f, Height = 0.64f, Center = new Vector3(0, -0.3f, 0) });
            Part("Leg", hips, new Vector3(0.1f * side, -0.04f, 0), new CapsuleCollider { Radius = 0.075f, Height = 0.92f, Center = new Vector3(0, -0.44f, 0) });
        }
        return ragdoll;
    }
}
