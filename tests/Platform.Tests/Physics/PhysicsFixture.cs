/*
 * Builds the small physics scenes that tests query. World lays the floor first and then runs the
 * caller's build callback in the same scene, where Box makes the objects; Physics fetches the
 * engine's world once the harness exists.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Physics;
using Engine = ZombieSiege.Platform.Engine;

/// <summary>Small worlds built in code: a floor, boxes and capsules where a test wants them.</summary>
internal static class PhysicsFixture
{
    public static Harness World(Action<Engine> build, float dt = 1f / 60f)
    {
        var h = new Harness(registerGame: false, dt: dt);
        h.Scene("physics", s =>
        {
            // Centred at y = -0.5 and 1 thick, so its top is y = 0 and test heights count from
            // there.
            Box(s.Engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            build(s.Engine);
        });
        return h;
    }

    public static SceneObject Box(Engine e, string name, Vector3 pos, Vector3 size, int layer = PhysicsLayers.Default,
        BodyKind kind = BodyKind.Static, string tag = "Untagged", SceneObject? parent = null)
    {
        var o = e.Create(name, parent);
        o.Layer = layer;
        o.Tag = tag;
        o.Transform.Position = pos;
        o.Add(new BoxCollider { Size = size, Kind = kind });
        return o;
    }

    public static PhysicsWorld Physics(this Harness h) => PhysicsWorld.Of(h.Engine)!;
}
