/*
 * Assembles a zombie from coloured boxes arranged as a tree of joints: legs on the root, a body at
 * hip height, and the head and arms under the body. Turning or moving a joint therefore carries
 * everything below it. Zombie sets up the joints and calls Part for each visible box, and the seed
 * alone decides the skin and shirt colours.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>Low-poly figures built from primitive shapes.</summary>
public static class Figures
{
    /// <summary>A zombie about 1.8 units tall standing at <paramref name="at"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Zombie(SceneObject parent, string name, Vector3 at, float yaw, int seed)
    {
        // The same seed repeats the same figure as long as the draws below keep their order: three
        // for the skin, then one for the shirt.
        var rnd = new Random(seed);
        var e = parent.Engine;
        var root = e.Create(name, parent);
        root.Transform.LocalPosition = at;
        root.Transform.LocalEuler = new Vector3(0, yaw, 0);
        // Red falls in 96 to 115, green in 120 to 139 and blue in 80 to 95, so green is the
        // strongest channel.
        var skin = new ColorRgba((byte)(96 + rnd.Next(20)), (byte)(120 + rnd.Next(20)), (byte)(80 + rnd.Next(16)));
        var shirt = new[] { new ColorRgba(70, 60, 52), new ColorRgba(52, 64, 80), new ColorRgba(96, 40, 36), new ColorRgba(60, 70, 56) }[rnd.Next(4)];
        var pants = new ColorRgba(38, 40, 52);
        Part(root, "LegL", MeshShape.Box, new Vector3(-0.14f, 0.45f, 0), new Vector3(0.2f, 0.9f, 0.22f), pants);
        Part(root, "LegR", MeshShape.Box, new Vector3(0.14f, 0.45f, 0.05f), new Vector3(0.2f, 0.9f, 0.22f), pants);
        // The body's origin is at 0.9, the top of the legs, so tilting it bends the figure at the
        // hips.
        var body = e.Create("Body", root);
        body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        Part(body, "Torso", MeshShape.Box, new Vector3(0, 0.35f, 0), new Vector3(0.55f, 0.7f, 0.3f), shirt);
        Part(body, "Wound", MeshShape.Box, new Vector3(0.1f, 0.45f, 0.155f), new Vector3(0.16f, 0.12f, 0.02f), new ColorRgba(110, 14, 12));
        var head = e.Create("Head", body);
        head.Transform.LocalPosition = new Vector3(0, 0.82f, 0);
        Part(head, "Skull", MeshShape.Box, new Vector3(0, 0.06f, 0), new Vector3(0.3f, 0.32f, 0.3f), skin);
        // The front is +Z: the skull's face lies at 0.15, and the eyes at 0.152 stand just proud
        // of it. They are unlit so that they keep their brightness in the dark.
        Part(head, "EyeL", MeshShape.Box, new Vector3(-0.07f, 0.1f, 0.152f), new Vector3(0.06f, 0.04f, 0.01f), new ColorRgba(255, 230, 120), unlit: true);
        Part(head, "EyeR", MeshShape.Box, new Vector3(0.07f, 0.1f, 0.152f), new Vector3(0.06f, 0.04f, 0.01f), new ColorRgba(255, 230, 120), unlit: true);
        Part(head, "Jaw", MeshShape.Box, new Vector3(0, -0.07f, 0.13f), new Vector3(0.18f, 0.05f, 0.05f), new ColorRgba(40, 10, 10));
        foreach (var (arm, x) in new[] { ("ArmL", -0.36f), ("ArmR", 0.36f) })
        {
            var a = e.Create(arm, body);
            // The origin is the shoulder, 1.54 above the ground, and the sleeve and hand hang
            // below it along -Y. The pitch of -80 degrees then raises the whole arm nearly level.
            a.Transform.LocalPosition = new Vector3(x, 0.64f, 0);
            a.Transform.LocalEuler = new Vector3(-80, 0, 0);
            Part(a, "Sleeve", MeshShape.Box, new Vector3(0, -0.18f, 0), new Vector3(0.16f, 0.36f, 0.16f), shirt);
            Part(a, "Hand", MeshShape.Box, new Vector3(0, -0.5f, 0), new Vector3(0.13f, 0.3f, 0.13f), skin);
        }
        return root;
    }

    /// <summary>
    /// The size goes to the renderer and not to the transform's scale, so objects parented to a
    /// part are not stretched by it.
    /// </summary>
    public static SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 pos, Vector3 size, ColorRgba color, bool unlit = false)
    {
        var o = parent.Engine.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Add(new MeshRenderer { Shape = shape, Size = size, Color = color, Unlit = unlit });
        return o;
    }
}
