/*
 * Dresses a scene as a night street and supplies the zombies' idle motion. Build overwrites the
 * scene's sky, fog and light, then places boxes and figures under one root, drawing sizes and
 * positions from a single seeded generator that it also passes to Windows and Car. Order therefore
 * matters: an extra random draw changes what is placed after it. Shamble caches a figure's parts
 * on its first run and poses them each frame.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// A small night street built from boxes: road, pavements, buildings with lit windows, lamps,
/// wrecked cars and a few shambling zombies. The start screen, the menu and the intro share it.
/// The street runs along +Z from z = 0 to <paramref name="length"/>.
/// </summary>
public static class StreetSet
{
    public static SceneObject Build(Scene scene, float length = 80f, int zombies = 4, int seed = 21, params Vector3[] near)
    {
        var e = scene.Engine;
        var look = scene.Look;
        look.SkyTop = new ColorRgba(10, 12, 22);
        look.SkyBottom = new ColorRgba(58, 40, 46);
        look.FogColor = new ColorRgba(40, 34, 40);
        look.FogNear = 10f;
        look.FogFar = 70f;
        look.Ambient = new ColorRgba(60, 62, 78);
        look.SunColor = new ColorRgba(150, 160, 200);
        look.SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        look.Clear = new ColorRgba(12, 12, 16);

        var rnd = new Random(seed);
        var root = e.Create("Street");
        // Centred on length / 2 and 40 longer than the street, so it runs 20 past both ends: z =
        // -20 to 100 for a length of 80. Its top lies at y = 0, the ground level for the cars and
        // figures.
        Box(root, "Road", new Vector3(0, -0.05f, length / 2), new Vector3(10, 0.1f, length + 40), new ColorRgba(34, 34, 38));
        for (float z = 2; z < length + 18; z += 6)
            Box(root, "Lane", new Vector3(0, 0.005f, z), new Vector3(0.25f, 0.02f, 2.5f), new ColorRgba(170, 160, 120));
        foreach (float side in new[] { -1f, 1f })
        {
            Box(root, "Pavement", new Vector3(side * 6.5f, 0.08f, length / 2), new Vector3(3, 0.16f, length + 40), new ColorRgba(70, 68, 66));
            float z = -10;
            while (z < length + 20)
            {
                float w = 6 + (float)rnd.NextDouble() * 6;
                float h = 6 + (float)rnd.NextDouble() * 14;
                float d = 6 + (float)rnd.NextDouble() * 3;
                var shade = (byte)(40 + rnd.Next(30));
                // The x offset includes half the depth, so the street side stays 8 from the centre
                // line, at the pavement's outer edge, however deep the building is. Taking 0.4 off
                // the width leaves a gap between neighbours.
                var building = Box(root, "Building", new Vector3(side * (8 + d / 2), h / 2, z + w / 2), new Vector3(d, h, w - 0.4f),
                    new ColorRgba(shade, (byte)(shade - 6), (byte)(shade - 10)));
                Windows(building, rnd, side, d, h, w);
                z += w;
            }
            // The +x side is shifted by 8, half the spacing, so lamps alternate: z = 6, 22, 38 on
            // one side and 14, 30, 46 on the other.
            for (float lz = 6; lz < length + 10; lz += 16)
                Lamp(root, new Vector3(side * 5.4f, 0, lz + (side > 0 ? 8 : 0)), side);
        }
        for (int i = 0; i < 5; i++)
        {
            // One car per fifth of the street: at length 80, z falls in 10 to 16, then 26 to 32,
            // which keeps the wrecks apart.
            float z = 10 + i * (length / 5) + (float)rnd.NextDouble() * 6;
            float x = (rnd.Next(2) == 0 ? -1 : 1) * (2.2f + (float)rnd.NextDouble() * 1.5f);
            Car(root, new Vector3(x, 0, z), (float)rnd.NextDouble() * 50 - 25, rnd);
        }
        for (int i = 0; i < zombies; i++)
        {
            var pos = new Vector3(((float)rnd.NextDouble() - 0.5f) * 7, 0, 18 + (float)rnd.NextDouble() * (length - 24));
            var z = Figures.Zombie(root, "Zombie" + i, pos, 180 + (float)rnd.NextDouble() * 60 - 30, rnd.Next(1000));
            z.Add(new Shamble { Speed = 0.25f + (float)rnd.NextDouble() * 0.25f, Phase = (float)rnd.NextDouble() * 6 });
        }
        // These figures use no random draws, so adding one leaves the scattered street unchanged.
        // Heading depends on the side: x = 3.2 gives 160 degrees, x = -3.4 gives 200.
        for (int i = 0; i < near.Length; i++)
        {
            var z = Figures.Zombie(root, "NearZombie" + i, near[i], 180 + (near[i].X > 0 ? -20 : 20), 500 + i);
            z.Add(new Shamble { Speed = 0.3f + 0.1f * i, Phase = i * 2f });
        }
        return root;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector3 pos, Vector3 size, ColorRgba color, bool unlit = false)
    {
        var o = parent.Engine.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Add(new MeshRenderer { Shape = MeshShape.Box, Size = size, Color = color, Unlit = unlit });
        return o;
    }

    private static void Windows(SceneObject building, Random rnd, float side, float depth, float height, float width)
    {
        // The wall facing the road, plus 0.02 so that the panes stand out from it.
        float face = -side * (depth / 2 + 0.02f);
        // Here y is height above the ground; subtracting height / 2 below makes it relative to the
        // building's centre. A building 10 high and 9 wide has rows at 2.2, 4.8 and 7.4, with four
        // columns.
        for (float y = 2.2f; y < height - 1; y += 2.6f)
        for (float z = -width / 2 + 1.2f; z < width / 2 - 0.8f; z += 2f)
        {
            // About 65% of the places get a window, and 30% of those are lit. A skipped place uses
            // one random draw, a built one two.
            if (rnd.NextDouble() < 0.35) continue;
            bool lit = rnd.NextDouble() < 0.3;
            var col = lit ? new ColorRgba(240, 190, 110) : new ColorRgba(22, 26, 34);
            Box(building, "Window", new Vector3(face, y - height / 2, z), new Vector3(0.05f, 1.2f, 0.9f), col, unlit: lit);
        }
    }

    private static void Lamp(SceneObject parent, Vector3 at, float side)
    {
        var lamp = parent.Engine.Create("Lamp", parent);
        lamp.Transform.LocalPosition = at;
        Box(lamp, "Pole", new Vector3(0, 2.5f, 0), new Vector3(0.15f, 5f, 0.15f), new ColorRgba(40, 42, 46));
        // Negating side points the arm and bulb towards the road on both pavements.
        Box(lamp, "Arm", new Vector3(-side * 0.7f, 5f, 0), new Vector3(1.4f, 0.12f, 0.12f), new ColorRgba(40, 42, 46));
        var bulb = Box(lamp, "Bulb", new Vector3(-side * 1.3f, 4.85f, 0), new Vector3(0.45f, 0.15f, 0.3f), new ColorRgba(255, 220, 160), unlit: true);
        bulb.Add(new PointLight { Color = new ColorRgba(255, 200, 130), Range = 11f, Intensity = 1.4f });
    }

    private static void Car(SceneObject parent, Vector3 at, float yaw, Random rnd)
    {
        var car = parent.Engine.Create("Wreck", parent);
        car.Transform.LocalPosition = at;
        car.Transform.LocalEuler = new Vector3(0, yaw, (float)rnd.NextDouble() * 6 - 3);
        var paint = new[] { new ColorRgba(90, 30, 28), new ColorRgba(40, 60, 80), new ColorRgba(80, 80, 76), new ColorRgba(60, 70, 40) }[rnd.Next(4)];
        Box(car, "Body", new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.7f, 4.2f), paint);
        Box(car, "Cabin", new Vector3(0, 1.2f, -0.3f), new Vector3(1.6f, 0.6f, 2.2f), paint.Scale(0.8f));
        Box(car, "Glass", new Vector3(0, 1.2f, 0.82f), new Vector3(1.5f, 0.5f, 0.05f), new ColorRgba(20, 26, 32));
        foreach (var (x, z) in new[] { (-0.9f, 1.3f), (0.9f, 1.3f), (-0.9f, -1.3f), (0.9f, -1.3f) })
        {
            var wheel = parent.Engine.Create("Wheel", car);
            wheel.Transform.LocalPosition = new Vector3(x, 0.35f, z);
            // Tips the cylinder so its axis runs across the car; with diameter 0.7 and its centre
            // at 0.35, the wheel reaches the ground.
            wheel.Transform.LocalEuler = new Vector3(0, 0, 90);
            wheel.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(0.7f, 0.3f, 0.7f), Color = new ColorRgba(18, 18, 18) });
        }
    }
}

/// <summary>Makes a zombie figure sway and reach while it stands (menu and intro background).</summary>
public sealed class Shamble : Component
{
    /// <summary>Sway cycles per second.</summary>
    public float Speed = 0.3f;
    /// <summary>
    /// Offset in radians added to the sway angle, so that figures with equal speeds need not move
    /// in step.
    /// </summary>
    public float Phase;
    private Transform? _body, _armL, _armR, _head;
    private Vector3 _bodyEuler;

    public override void OnFirstRun()
    {
        _body = Owner.Child("Body")?.Transform;
        _armL = _body?.Find("ArmL");
        _armR = _body?.Find("ArmR");
        _head = _body?.Find("Head");
        if (_body != null) _bodyEuler = _body.LocalEuler;
    }

    public override void OnFrame()
    {
        // Without a Body child the figure is left still; a missing arm or head skips only that
        // part.
        if (_body == null) return;
        float t = Clock.Time * Speed * 2 * MathF.PI + Phase;
        // Sway is added to the body's stored pose: 3 to 9 degrees of lean and up to 7 of roll
        // either way. Arms and head are set outright, replacing their starting angles, and their
        // differing rates keep them from moving in unison.
        _body.LocalEuler = _bodyEuler + new Vector3(6 + 3 * MathF.Sin(t * 0.5f), 0, 7 * MathF.Sin(t));
        if (_armL != null) _armL.LocalEuler = new Vector3(-80 + 10 * MathF.Sin(t * 1.3f), 0, 0);
        if (_armR != null) _armR.LocalEuler = new Vector3(-75 + 12 * MathF.Sin(t * 1.1f + 1), 0, 0);
        if (_head != null) _head.LocalEuler = new Vector3(10, 0, 18 * MathF.Sin(t * 0.7f));
    }
}
