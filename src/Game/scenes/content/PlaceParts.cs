/*
 * Makes the floor, boxes and lamps that PlaceBuilder lays out, with Shade deriving trim colours
 * from a base colour. Each piece method creates an object under the parent, gives it a collider
 * and a mesh, hangs drawn-only details on it as children and returns the outer object. Names
 * matter: PlaceSurfaces.Dress picks surfaces by them, and PlaceBuilder.Build finds a lamp's child
 * by the name Bulb.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>A box of the level: position of its centre, size, yaw in degrees, colour, layer.</summary>
public sealed record BlockSpec(Vector3 Center, Vector3 Size, float Yaw = 0f, ColorRgba? Color = null, int Layer = PhysicsLayers.Default, string Tag = "Untagged");

/// <summary>The pieces a place is made of: the floor slab, boxes with a cap strip, lamps on poles.</summary>
public static class PlaceParts
{
    /// <summary>
    /// The slab is 1 thick and centred at y -0.5, so its top lies at height 0. Children laid on it
    /// need a local y just above 0.5. The fixed seed repeats the same patches for the same size.
    /// </summary>
    public static SceneObject Floor(SceneObject parent, Vector2 size, ColorRgba color)
    {
        var g = parent.Engine.Create("Ground", parent);
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.Add(new BoxCollider { Size = new Vector3(size.X, 1f, size.Y) });
        g.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(size.X, 1f, size.Y), Color = color });
        // A few darker patches break up the plain floor.
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            var p = parent.Engine.Create("Patch", g);
            p.Transform.LocalPosition = new Vector3((float)(rng.NextDouble() - 0.5) * size.X * 0.9f, 0.505f, (float)(rng.NextDouble() - 0.5) * size.Y * 0.9f);
            p.Transform.LocalEuler = new Vector3(0, (float)rng.NextDouble() * 90f, 0);
            float s = 2f + (float)rng.NextDouble() * 5f;
            p.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(s, 0.01f, s * 0.7f), Color = Shade(color, 0.8f + (float)rng.NextDouble() * 0.12f) });
        }
        return g;
    }

    public static SceneObject Block(SceneObject parent, string name, BlockSpec b)
    {
        var o = parent.Engine.Create(name, parent);
        o.Layer = b.Layer;
        o.Tag = b.Tag;
        o.Transform.Position = b.Center;
        o.Transform.Rotation = Rotation3.Yaw(b.Yaw);
        o.Add(new BoxCollider { Size = b.Size });
        var color = b.Color ?? ColorRgba.Gray;
        o.Add(new MeshRenderer { Shape = MeshShape.Box, Size = b.Size, Color = color });
        // A cap strip on top so edges read against the sky.
        var cap = parent.Engine.Create("Cap", o);
        // Half the box height plus half the cap's own 0.06 rests the cap exactly on top.
        cap.Transform.LocalPosition = new Vector3(0, b.Size.Y / 2f + 0.03f, 0);
        cap.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(b.Size.X + 0.06f, 0.06f, b.Size.Z + 0.06f), Color = Shade(color, 0.75f) });
        return o;
    }

    /// <summary>
    /// The height in at.Y is the bulb's: the pole stands at y 0, with mesh and collider shifted up
    /// by half. Build later replaces the light's range and scales its intensity.
    /// </summary>
    public static SceneObject Lamp(SceneObject parent, Vector3 at, ColorRgba color)
    {
        var e = parent.Engine;
        var pole = e.Create("Lamp", parent);
        pole.Transform.Position = new Vector3(at.X, 0, at.Z);
        pole.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(0.12f, at.Y, 0.12f), Offset = new Vector3(0, at.Y / 2f, 0), Color = new ColorRgba(40, 40, 44) });
        pole.Add(new BoxCollider { Size = new Vector3(0.15f, at.Y, 0.15f), Center = new Vector3(0, at.Y / 2f, 0) });
        var bulb = e.Create("Bulb", pole);
        bulb.Transform.LocalPosition = new Vector3(0, at.Y, 0);
        bulb.Add(new MeshRenderer { Shape = MeshShape.Sphere, Size = new Vector3(0.35f), Color = color, Unlit = true });
        bulb.Add(new PointLight { Color = color, Range = 14f, Intensity = 1.2f });
        return pole;
    }

    /// <summary>
    /// Factors above 1 brighten. The clamp stops the byte cast from wrapping: 240 at 1.12 gives
    /// 268.8, stored as 255.
    /// </summary>
    public static ColorRgba Shade(ColorRgba c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);
}
