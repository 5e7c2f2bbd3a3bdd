using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>
/// The player's capsule never sticks: set against every solid of every place (pressed a little into
/// it, as a shove or a landing would leave him) from eight sides, he walks away from it each time.
/// </summary>
public class PlayerWedgeTests
{
    /// <summary>Every place, through the first career level (or the survival arena) built on it.</summary>
    public static TheoryData<string> Places()
    {
        var content = ContentLibrary.Default();
        var data = new TheoryData<string>();
        var seen = new HashSet<string>();
        for (int n = 1; n <= ContentLibrary.CareerLevels; n++)
            if (content.Level(n) is { } level && seen.Add(level.Place)) data.Add(SceneNames.Level(n));
        data.Add(SceneNames.Survival);
        return data;
    }

    /// <summary>How far into a solid the capsule starts, world units.</summary>
    private const float Pressed = 0.2f;

    [Theory]
    [MemberData(nameof(Places))]
    public void Pressed_against_any_solid_from_any_side_he_walks_away(string scene)
    {
        var h = new Harness(dt: 1f / 30f);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Store.SetInt(StoreKeys.SurvivalMode, scene == SceneNames.Survival ? 1 : 0);
        Car_Selection.SelectedCar = 1;
        h.Load(scene);
        h.Frame();
        var walker = h.Get<PlayerWalker>();
        var input = h.Get<PlayerInput>();
        var vitals = h.Get<PlayerVitals>();
        var capsule = walker.capsule!;
        // The place alone: zombies walking into him are another matter.
        capsule.CollideMask = PhysicsLayers.Walkable;
        float r = capsule.Radius;
        var boxes = new List<BoxCollider>();
        h.Engine.FindComponents(boxes);
        var solids = new List<BoxCollider>();
        foreach (var c in boxes)
            if (c.Kind == BodyKind.Static && !c.IsTrigger && Against(c, out _, out _)) solids.Add(c);
        Assert.NotEmpty(solids);

        var physics = PhysicsWorld.Of(h.Engine)!;
        var near = new List<Collider>();
        int tried = 0;
        var stuck = new List<string>();
        foreach (var solid in solids)
        {
            Against(solid, out var center, out var axes);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f + 0.1f;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                float reach = MathF.Abs(Vector3.Dot(axes[0], dir)) + MathF.Abs(Vector3.Dot(axes[1], dir)) + MathF.Abs(Vector3.Dot(axes[2], dir));
                var start = new Vector3(center.X, 0.02f, center.Z) + dir * (reach + r - Pressed);
                if (!RoomToStand(physics, start + dir * (Pressed + 0.03f), r, near)) continue;
                tried++;
                capsule.Teleport(start);
                walker.velocity = Vector3.Zero;
                // Walk straight away from it, whichever way he faces.
                var fwd = walker.Transform.Forward; fwd.Y = 0; fwd = Vector3.Normalize(fwd);
                var right = new Vector3(fwd.Z, 0, -fwd.X);
                input.ScriptMove = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
                for (int f = 0; f < 12; f++) { vitals.hitPoints = vitals.maxHitPoints; h.Frame(); }
                var moved = walker.Transform.Position - start;
                if (new Vector2(moved.X, moved.Z).Length() < 0.5f)
                    stuck.Add($"{Path(solid.Owner)} from {k * 45}°: {new Vector2(moved.X, moved.Z).Length():0.000} m");
            }
        }
        input.ScriptMove = Vector2.Zero;
        Assert.True(tried > solids.Count * 4, $"only {tried} places to stand by {solids.Count} solids");
        Assert.True(stuck.Count == 0, $"{stuck.Count} of {tried} stuck:\n" + string.Join("\n", stuck.Take(20)));
    }

    /// <summary>Whether a standing capsule fits on the ground there, touching nothing but the ground: a real place to stand.</summary>
    private static bool RoomToStand(PhysicsWorld physics, Vector3 feet, float r, List<Collider> near)
    {
        if (!physics.Raycast(feet + Vector3.UnitY * 0.3f, -Vector3.UnitY, 0.6f, PhysicsLayers.Walkable, out _)) return false;
        for (float y = 0.4f; y < 1.8f; y += 0.45f)
        {
            near.Clear();
            if (physics.OverlapSphere(feet + Vector3.UnitY * y, r, PhysicsLayers.Walkable, near) > 0) return false;
        }
        return true;
    }

    /// <summary>A solid the player can stand against: reaches down to the ground and up past his knees; its centre and half axes.</summary>
    private static bool Against(BoxCollider c, out Vector3 center, out Vector3[] axes)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        var half = c.Size * s / 2f;
        var rot = t.Rotation;
        axes = new[] { Vector3.Transform(Vector3.UnitX, rot) * half.X, Vector3.Transform(Vector3.UnitY, rot) * half.Y, Vector3.Transform(Vector3.UnitZ, rot) * half.Z };
        center = c.WorldCenter;
        float up = MathF.Abs(axes[0].Y) + MathF.Abs(axes[1].Y) + MathF.Abs(axes[2].Y);
        float flat = MathF.Max(new Vector2(axes[0].X, axes[0].Z).Length(), MathF.Max(new Vector2(axes[1].X, axes[1].Z).Length(), new Vector2(axes[2].X, axes[2].Z).Length()));
        // Not the ground itself, nothing hanging overhead, nothing out of bounds.
        return center.Y - up < 0.4f && center.Y + up > 0.3f && flat < 60f;
    }

    private static string Path(SceneObject o) => o.Transform.Parent == null ? o.Name : Path(o.Transform.Parent.Owner) + "/" + o.Name;
}
