/*
 * Turns one PropData into a scene object: Build places and scales an object named after the type,
 * then hands it to that type's method, which adds shapes and colliders through Mesh, Hit and
 * Solid. Layer and position must be set before that call, because Mesh copies the layer and Shelf
 * and Building seed their random details from the position. The object's name is also the key by
 * which PlaceSurfaces later chooses a surface. Burning props go through Flame, whose Flicker
 * components keep changing the light and the tongues on each frame after the build.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The objects that dress a place, each made of a few shapes with box colliders on the cover layer
/// (so NPCs see round them and the navigation grid walks round them). Sizes are for scale 1, in
/// world units; a prop's origin sits on the ground.
/// </summary>
public static class Props
{
    /// <summary>
    /// These names are spelled again as cases in Build and as keys in PlaceSurfaces. A new type
    /// needs all three: without the case it becomes a crate, and without the key it stays plain.
    /// </summary>
    public static readonly string[] Types =
    {
        "crate", "barrel", "car", "wreck", "bus", "tree", "pine", "bush", "rock", "grave", "cross", "tomb", "hay", "fence",
        "bed", "pillar", "tent", "sandbags", "container", "shelf", "train", "ac", "tank", "tower", "barrier", "building", "skyline", "bench", "fire",
    };

    /// <summary>
    /// The match is exact, case included: "crate" is known, "Crate" is not.
    /// </summary>
    public static bool Known(string type) => Array.IndexOf(Types, type) >= 0;

    /// <summary>
    /// Does not fail on an unknown type: it logs and builds a crate. That object still carries the
    /// unknown name, so PlaceSurfaces finds no surface for it.
    /// </summary>
    public static SceneObject Build(SceneObject parent, PropData p)
    {
        var e = parent.Engine;
        var o = e.Create(p.Type, parent);
        o.Layer = PhysicsLayers.Cover;
        // A NaN height means none was given, so the prop stands at 0; a real height, such as that
        // of a rooftop, is kept.
        o.Transform.Position = new Vector3(p.At.X, float.IsNaN(p.At.Y) ? 0f : p.At.Y, p.At.Z);
        o.Transform.Rotation = Rotation3.Yaw(p.Yaw);
        // Zero, negative and NaN scales all fail this test and become 1, so a prop never collapses
        // or turns inside out.
        float s = p.Scale > 0 ? p.Scale : 1f;
        o.Transform.LocalScale = new Vector3(s);
        // Null means the type's own default colour, given in each case below. Fire takes no colour
        // at all.
        var c = p.Color;
        switch (p.Type)
        {
            case "crate": Crate(o, c ?? new(122, 92, 58)); break;
            case "barrel": Barrel(o, c ?? new(140, 40, 32)); break;
            case "car": Car(o, c ?? new(70, 90, 120), false); break;
            case "wreck": Car(o, c ?? new(58, 50, 46), true); break;
            case "bus": Bus(o, c ?? new(190, 150, 40)); break;
            case "tree": Tree(o, c ?? new(60, 92, 48)); break;
            case "pine": Pine(o, c ?? new(40, 74, 52)); break;
            // A bush gets no collider, so it can be walked through.
            case "bush": Mesh(o, MeshShape.Sphere, new(0, 0.45f, 0), new(1.6f, 0.9f, 1.4f), c ?? new(56, 84, 44)); break;
            // The sphere spans y -0.1 to 0.9, slightly sunk in the ground, while the smaller box
            // collider spans 0 to 0.8, trimming the corners a box would have outside the round
            // shape.
            case "rock": Solid(o, MeshShape.Sphere, new(0, 0.4f, 0), new(1.6f, 1.0f, 1.3f), c ?? new(104, 102, 96), new(1.3f, 0.8f, 1.1f)); break;
            case "grave": Grave(o, c ?? new(120, 122, 126)); break;
            case "cross": Cross(o, c ?? new(96, 84, 70)); break;
            case "tomb": Tomb(o, c ?? new(112, 110, 104)); break;
            case "hay": Hay(o, c ?? new(196, 170, 96)); break;
            case "fence": Fence(o, c ?? new(110, 86, 60)); break;
            case "bed": Bed(o, c ?? new(220, 224, 228)); break;
            case "pillar": Solid(o, MeshShape.Box, new(0, 2.5f, 0), new(0.9f, 5f, 0.9f), c ?? new(150, 148, 140)); break;
            case "tent": Tent(o, c ?? new(86, 96, 62)); break;
            case "sandbags": Sandbags(o, c ?? new(150, 136, 100)); break;
            case "container": Container(o, c ?? new(150, 60, 40)); break;
            case "shelf": Shelf(o, c ?? new(60, 90, 140)); break;
            case "train": Train(o, c ?? new(170, 174, 180)); break;
            case "ac": Ac(o, c ?? new(160, 162, 164)); break;
            case "tank": Tank(o, c ?? new(90, 80, 70)); break;
            case "tower": Tower(o, c ?? new(90, 96, 70)); break;
            case "barrier": Solid(o, MeshShape.Box, new(0, 0.45f, 0), new(2.4f, 0.9f, 0.5f), c ?? new(168, 166, 158)); break;
            case "building": Building(o, c ?? new(82, 76, 72), true); break;
            // Same block as a building but without a collider, for scenery that is only looked at.
            case "skyline": Building(o, c ?? new(62, 60, 66), false); break;
            case "bench": Bench(o, c ?? new(100, 74, 50)); break;
            case "fire": Fire(o); break;
            default:
                e.Log.Once("prop:" + p.Type, $"content: no prop type '{p.Type}', a crate stands in");
                Crate(o, c ?? new(122, 92, 58));
                break;
        }
        return o;
    }

    // ---------------- pieces ----------------

    private static SceneObject Mesh(SceneObject o, MeshShape shape, Vector3 at, Vector3 size, ColorRgba color, Vector3? euler = null, bool unlit = false)
    {
        // Each shape is a child object of its own, so it can be turned without turning the prop or
        // its colliders. Positions and sizes are local and follow the prop's scale.
        var m = o.Engine.Create("Mesh", o);
        m.Layer = o.Layer;
        m.Transform.LocalPosition = at;
        if (euler is { } eu) m.Transform.LocalEuler = eu;
        m.Add(new MeshRenderer { Shape = shape, Size = size, Color = color, Unlit = unlit });
        return m;
    }

    /// <summary>A box collider on the prop (local centre and size).</summary>
    private static void Hit(SceneObject o, Vector3 center, Vector3 size) => o.Add(new BoxCollider { Center = center, Size = size });

    /// <summary>A shape with a box collider of its size (or the given one).</summary>
    private static void Solid(SceneObject o, MeshShape shape, Vector3 at, Vector3 size, ColorRgba color, Vector3? collider = null)
    {
        // There is no rotation parameter here because the collider sits on the prop and could not
        // follow a turned shape. Turned shapes use Mesh plus a separate Hit.
        Mesh(o, shape, at, size, color);
        Hit(o, at, collider ?? size);
    }

    private static ColorRgba Shade(ColorRgba c, float f) => PlaceParts.Shade(c, f);

    private static void Crate(SceneObject o, ColorRgba c)
    {
        // The two bands below are 1.24 across against the crate's 1.2, so they stand 0.02 proud
        // and do not share a face with it, which would flicker.
        Solid(o, MeshShape.Box, new(0, 0.6f, 0), new(1.2f, 1.2f, 1.2f), c);
        Mesh(o, MeshShape.Box, new(0, 0.6f, 0), new(1.24f, 0.14f, 1.24f), Shade(c, 0.7f));
        Mesh(o, MeshShape.Box, new(0, 0.6f, 0), new(0.14f, 1.24f, 1.24f), Shade(c, 0.7f));
    }

    private static void Barrel(SceneObject o, ColorRgba c)
    {
        Mesh(o, MeshShape.Cylinder, new(0, 0.5f, 0), new(0.66f, 1f, 0.66f), c);
        Mesh(o, MeshShape.Cylinder, new(0, 0.3f, 0), new(0.7f, 0.06f, 0.7f), Shade(c, 0.6f));
        Mesh(o, MeshShape.Cylinder, new(0, 0.72f, 0), new(0.7f, 0.06f, 0.7f), Shade(c, 0.6f));
        // One box covers the drum and both hoops, a little narrower than the 0.66 drum.
        Hit(o, new(0, 0.5f, 0), new(0.6f, 1f, 0.6f));
    }

    /// <summary>
    /// One shape list serves both the car and the wreck. The wreck has darker glass, a cabin tilted
    /// 6 degrees, dead headlights and a flame. The front is +Z.
    /// </summary>
    private static void Car(SceneObject o, ColorRgba c, bool wrecked)
    {
        var glass = wrecked ? new ColorRgba(20, 18, 18) : new ColorRgba(40, 50, 62);
        Mesh(o, MeshShape.Box, new(0, 0.62f, 0), new(1.9f, 0.75f, 4.3f), c);
        Mesh(o, MeshShape.Box, new(0, 1.25f, -0.2f), new(1.7f, 0.6f, 2.2f), wrecked ? Shade(c, 0.6f) : Shade(c, 0.9f), wrecked ? new Vector3(0, 0, 6) : null);
        // Wider than the cabin by 0.02 but shorter than it, so the glass shows on the sides only.
        Mesh(o, MeshShape.Box, new(0, 1.25f, -0.2f), new(1.72f, 0.42f, 2.0f), glass);
        // Cylinders stand along Y, so a turn of 90 degrees about Z lays the axle along X. The
        // centre height of 0.34 is half the 0.68 diameter, so the tyres touch the ground.
        foreach (var (x, z) in new[] { (-0.9f, 1.35f), (0.9f, 1.35f), (-0.9f, -1.35f), (0.9f, -1.35f) })
            Mesh(o, MeshShape.Cylinder, new(x, 0.34f, z), new(0.68f, 0.24f, 0.68f), new(22, 22, 22), new Vector3(0, 0, 90));
        // Unlit keeps working headlights glowing, and also keeps PlaceSurfaces from painting them.
        // On a wreck they are ordinary lit parts.
        Mesh(o, MeshShape.Box, new(0, 0.7f, 2.16f), new(1.6f, 0.16f, 0.04f), wrecked ? new ColorRgba(40, 30, 20) : new ColorRgba(230, 220, 170), unlit: !wrecked);
        Hit(o, new(0, 0.8f, 0), new(1.9f, 1.6f, 4.3f));
        if (wrecked) Flame(o, new(0.2f, 1.3f, 1.2f), 0.7f);
    }

    private static void Bus(SceneObject o, ColorRgba c)
    {
        Mesh(o, MeshShape.Box, new(0, 1.6f, 0), new(2.5f, 2.6f, 10f), c);
        // Stops 0.4 short of each end of the 10 long body, so this window band is seen on the
        // sides only.
        Mesh(o, MeshShape.Box, new(0, 2.2f, 0), new(2.54f, 0.8f, 9.2f), new(36, 42, 50));
        foreach (var z in new[] { -3.5f, 3.5f })
            foreach (var x in new[] { -1.2f, 1.2f })
                Mesh(o, MeshShape.Cylinder, new(x, 0.45f, z), new(0.9f, 0.3f, 0.9f), new(22, 22, 22), new Vector3(0, 0, 90));
        // The body starts at y 0.3, but the collider runs from 0 to 3.2, closing the gap under the
        // bus.
        Hit(o, new(0, 1.6f, 0), new(2.5f, 3.2f, 10f));
    }

    private static void Tree(SceneObject o, ColorRgba c)
    {
        Mesh(o, MeshShape.Cylinder, new(0, 1.5f, 0), new(0.36f, 3f, 0.36f), new(84, 62, 44));
        Mesh(o, MeshShape.Sphere, new(0, 3.6f, 0), new(2.8f, 2.4f, 2.8f), c);
        Mesh(o, MeshShape.Sphere, new(0.7f, 3.1f, 0.3f), new(1.8f, 1.6f, 1.8f), Shade(c, 0.85f));
        // Only the trunk blocks; the crown is wider and has no collider, so one can stand beneath
        // it.
        Hit(o, new(0, 1.5f, 0), new(0.45f, 3f, 0.45f));
    }

    private static void Pine(SceneObject o, ColorRgba c)
    {
        Mesh(o, MeshShape.Cylinder, new(0, 1f, 0), new(0.3f, 2f, 0.3f), new(74, 54, 40));
        Mesh(o, MeshShape.Cone, new(0, 2.6f, 0), new(2.6f, 2.8f, 2.6f), c);
        // A factor above 1 makes the upper tier lighter than the lower one.
        Mesh(o, MeshShape.Cone, new(0, 4.1f, 0), new(1.8f, 2.2f, 1.8f), Shade(c, 1.12f));
        Hit(o, new(0, 1.5f, 0), new(0.4f, 3f, 0.4f));
    }

    private static void Grave(SceneObject o, ColorRgba c)
    {
        Mesh(o, MeshShape.Box, new(0, 0.5f, 0), new(0.7f, 1.0f, 0.18f), c);
        // Turned 90 degrees about X, the disc faces along Z. Centred on the slab's top edge with
        // radius 0.35, it rounds the headstone off at y 1.35.
        Mesh(o, MeshShape.Cylinder, new(0, 1.0f, 0), new(0.7f, 0.18f, 0.7f), c, new Vector3(90, 0, 0));
        // The mound has no collider and can be walked over.
        Mesh(o, MeshShape.Box, new(0, 0.08f, -0.9f), new(0.9f, 0.16f, 1.7f), new(70, 60, 48));
        Hit(o, new(0, 0.55f, 0), new(0.72f, 1.1f, 0.2f));
    }

    private static void Cross(SceneObject o, ColorRgba c)
    {
        Mesh(o, MeshShape.Box, new(0, 0.7f, 0), new(0.14f, 1.4f, 0.14f), c);
        Mesh(o, MeshShape.Box, new(0, 1.05f, 0), new(0.7f, 0.14f, 0.14f), c);
        // Covers the upright only; the 0.7 wide arms do not block.
        Hit(o, new(0, 0.7f, 0), new(0.2f, 1.4f, 0.2f));
    }

    private static void Tomb(SceneObject o, ColorRgba c)
    {
        Solid(o, MeshShape.Box, new(0, 1.3f, 0), new(3f, 2.6f, 3.6f), c);
        Mesh(o, MeshShape.Box, new(0, 2.75f, 0), new(3.4f, 0.3f, 4f), Shade(c, 0.8f));
        Mesh(o, MeshShape.Box, new(0, 1.0f, 1.81f), new(1.1f, 2f, 0.04f), new(30, 28, 26));
        // The roof slab ends at y 2.9, and the cone, 0.8 high and centred at 3.3, starts right
        // there.
        Mesh(o, MeshShape.Cone, new(0, 3.3f, 0), new(2.4f, 0.8f, 2.4f), Shade(c, 0.7f));
    }

    private static void Hay(SceneObject o, ColorRgba c)
    {
        // Lying on its side, the bale is 1.5 long in X and 1.3 across. The collider is not turned,
        // so its size is written with those axes already swapped.
        Mesh(o, MeshShape.Cylinder, new(0, 0.65f, 0), new(1.3f, 1.5f, 1.3f), c, new Vector3(0, 0, 90));
        Mesh(o, MeshShape.Cylinder, new(0, 0.65f, 0), new(1.34f, 0.1f, 1.34f), Shade(c, 0.7f), new Vector3(0, 0, 90));
        Hit(o, new(0, 0.65f, 0), new(1.5f, 1.3f, 1.2f));
    }

    private static void Fence(SceneObject o, ColorRgba c)
    {
        foreach (var x in new[] { -1.45f, 0f, 1.45f }) Mesh(o, MeshShape.Box, new(x, 0.6f, 0), new(0.12f, 1.2f, 0.12f), Shade(c, 0.8f));
        Mesh(o, MeshShape.Box, new(0, 0.45f, 0), new(3f, 0.12f, 0.06f), c);
        Mesh(o, MeshShape.Box, new(0, 0.9f, 0), new(3f, 0.12f, 0.06f), c);
        // A single box fills the gaps between posts and rails, and is thicker than the rails.
        Hit(o, new(0, 0.6f, 0), new(3f, 1.2f, 0.15f));
    }

    private static void Bed(SceneObject o, ColorRgba c)
    {
        Mesh(o, MeshShape.Box, new(0, 0.55f, 0), new(0.95f, 0.2f, 2f), c);
        Mesh(o, MeshShape.Box, new(0, 0.72f, -0.75f), new(0.7f, 0.14f, 0.4f), new(240, 240, 244));
        Mesh(o, MeshShape.Box, new(0, 0.68f, 0.25f), new(0.92f, 0.06f, 1.3f), new(120, 150, 170));
        Mesh(o, MeshShape.Box, new(0, 0.8f, -1f), new(0.95f, 0.6f, 0.06f), new(150, 152, 156));
        Mesh(o, MeshShape.Box, new(0, 0.22f, 0), new(0.85f, 0.44f, 1.8f), new(110, 112, 118));
        // One box stands for the whole bed; the legs, mattress and headboard have no colliders of
        // their own.
        Hit(o, new(0, 0.5f, 0), new(0.95f, 1f, 2f));
    }

    private static void Tent(SceneObject o, ColorRgba c)
    {
        Mesh(o, MeshShape.Box, new(0, 1.2f, 0), new(4f, 2.4f, 5f), c);
        Mesh(o, MeshShape.Box, new(0, 2.6f, 0), new(2.9f, 0.6f, 5.04f), Shade(c, 0.85f), new Vector3(0, 0, 0));
        Mesh(o, MeshShape.Box, new(0, 0.9f, 2.51f), new(1.2f, 1.8f, 0.04f), Shade(c, 0.5f));
        // Reaches from the ground to the ridge at 2.9, so the tent is solid and its doorway is
        // only drawn.
        Hit(o, new(0, 1.45f, 0), new(4f, 2.9f, 5f));
    }

    private static void Sandbags(SceneObject o, ColorRgba c)
    {
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4 - (row == 2 ? 1 : 0); i++)
            {
                // Odd rows shift by half a bag so the joints overlap: row 0 lies at -0.9, -0.3,
                // 0.3 and 0.9, row 1 at -0.6 to 1.2. The top row has three bags, from -0.9 to 0.3.
                float x = -0.9f + i * 0.6f + (row % 2) * 0.3f;
                Mesh(o, MeshShape.Sphere, new(x, 0.14f + row * 0.26f, 0), new(0.62f, 0.3f, 0.5f), row % 2 == 0 ? c : Shade(c, 0.9f));
            }
        Hit(o, new(0, 0.42f, 0), new(2.4f, 0.84f, 0.55f));
    }

    private static void Container(SceneObject o, ColorRgba c)
    {
        Solid(o, MeshShape.Box, new(0, 1.3f, 0), new(2.4f, 2.6f, 6f), c);
        // Eleven ribs from z -2.6 to 2.6, each 0.03 proud of the sides and a little shorter than
        // the walls.
        for (int i = -5; i <= 5; i++)
            Mesh(o, MeshShape.Box, new(0, 1.3f, i * 0.52f), new(2.46f, 2.5f, 0.08f), Shade(c, 0.8f));
    }

    private static void Shelf(SceneObject o, ColorRgba c)
    {
        foreach (var x in new[] { -1.9f, 1.9f })
            foreach (var z in new[] { -0.45f, 0.45f })
                Mesh(o, MeshShape.Box, new(x, 1.6f, z), new(0.1f, 3.2f, 0.1f), c);
        // Seeding from the position gives a shelf the same goods on each build while shelves
        // elsewhere can differ: X 2 and Z 3 give seed 47. Changing the order or number of draws
        // below changes the stock of existing places.
        var rng = new Random((int)(o.Transform.Position.X * 13 + o.Transform.Position.Z * 7));
        for (int level = 0; level < 3; level++)
        {
            float y = 0.15f + level * 1.05f;
            Mesh(o, MeshShape.Box, new(0, y, 0), new(3.9f, 0.08f, 1f), new(160, 120, 50));
            for (int k = 0; k < 3; k++)
            {
                float h = 0.5f + (float)rng.NextDouble() * 0.35f;
                // The 0.04 is half the board's thickness, so the goods rest on it. At most 0.85
                // high, they stay under the next board, 1.05 further up.
                Mesh(o, MeshShape.Box, new(-1.3f + k * 1.3f, y + h / 2 + 0.04f, 0), new(1.0f, h, 0.8f), new((byte)(140 + rng.Next(40)), (byte)(105 + rng.Next(30)), 70));
            }
        }
        Hit(o, new(0, 1.6f, 0), new(4f, 3.2f, 1f));
    }

    private static void Train(SceneObject o, ColorRgba c)
    {
        Solid(o, MeshShape.Box, new(0, 1.7f, 0), new(3f, 3.2f, 14f), c);
        // Windows, stripe and doors are 3.04, 3.06 and 3.08 wide, so where they cross, the wider
        // one covers the others: doors over stripe over windows.
        Mesh(o, MeshShape.Box, new(0, 2.1f, 0), new(3.04f, 0.9f, 12.6f), new(30, 40, 46));
        Mesh(o, MeshShape.Box, new(0, 1.2f, 0), new(3.06f, 0.25f, 14f), new(180, 40, 40));
        foreach (var z in new[] { -4f, 0f, 4f }) Mesh(o, MeshShape.Box, new(0, 1.4f, z), new(3.08f, 2.2f, 1.2f), Shade(c, 0.75f));
    }

    private static void Ac(SceneObject o, ColorRgba c)
    {
        Solid(o, MeshShape.Box, new(0, 0.65f, 0), new(1.8f, 1.3f, 1.4f), c);
        Mesh(o, MeshShape.Cylinder, new(0, 1.32f, 0), new(1f, 0.06f, 1f), new(60, 60, 64));
        Mesh(o, MeshShape.Box, new(0, 0.65f, 0.71f), new(1.5f, 0.9f, 0.03f), Shade(c, 0.6f));
    }

    private static void Tank(SceneObject o, ColorRgba c)
    {
        // Each leg has its own collider and the drum above has none, which leaves a gap of 2
        // between neighbouring legs.
        foreach (var (x, z) in new[] { (-1.1f, -1.1f), (1.1f, -1.1f), (-1.1f, 1.1f), (1.1f, 1.1f) })
            Solid(o, MeshShape.Box, new(x, 1.5f, z), new(0.2f, 3f, 0.2f), new(70, 60, 50));
        Mesh(o, MeshShape.Cylinder, new(0, 4.2f, 0), new(3.2f, 2.6f, 3.2f), c);
        Mesh(o, MeshShape.Cone, new(0, 5.9f, 0), new(3.4f, 0.9f, 3.4f), Shade(c, 0.8f));
    }

    private static void Tower(SceneObject o, ColorRgba c)
    {
        // As with the tank, only the legs block, 2.38 apart; the platform, rails and roof are
        // drawn only.
        foreach (var (x, z) in new[] { (-1.3f, -1.3f), (1.3f, -1.3f), (-1.3f, 1.3f), (1.3f, 1.3f) })
            Solid(o, MeshShape.Box, new(x, 2.5f, z), new(0.22f, 5f, 0.22f), new(80, 70, 56));
        Mesh(o, MeshShape.Box, new(0, 5.1f, 0), new(3.2f, 0.2f, 3.2f), new(90, 78, 60));
        Mesh(o, MeshShape.Box, new(0, 5.6f, 1.55f), new(3.2f, 0.9f, 0.1f), c);
        Mesh(o, MeshShape.Box, new(0, 5.6f, -1.55f), new(3.2f, 0.9f, 0.1f), c);
        Mesh(o, MeshShape.Box, new(0, 6.9f, 0), new(3.6f, 0.2f, 3.6f), Shade(c, 0.8f));
        var lamp = o.Engine.Create("Searchlight", o);
        lamp.Transform.LocalPosition = new(0, 6.4f, 1.6f);
        lamp.Add(new MeshRenderer { Shape = MeshShape.Sphere, Size = new(0.35f), Color = new(255, 250, 220), Unlit = true });
        // The look's LampStrength is applied only to a place's lamps, so this light keeps its
        // strength by day.
        lamp.Add(new PointLight { Color = new(255, 245, 210), Range = 16f, Intensity = 1.1f });
    }

    private static void Building(SceneObject o, ColorRgba c, bool solid)
    {
        // A block of flats: a box with rows of dark and lit windows. Far skyline blocks need no collider.
        if (solid) Solid(o, MeshShape.Box, new(0, 6f, 0), new(8f, 12f, 8f), c);
        else Mesh(o, MeshShape.Box, new(0, 6f, 0), new(8f, 12f, 8f), c);
        // The same position gives the same lit windows on each build.
        var rng = new Random((int)(o.Transform.Position.X * 31 + o.Transform.Position.Z * 17));
        for (int floor = 0; floor < 4; floor++)
            for (int k = 0; k < 3; k++)
            {
                // One window in five is lit on average. Lit ones are drawn unlit so they glow in
                // the dark and PlaceSurfaces skips them; dark ones take the wall's surface.
                bool lit = rng.Next(5) == 0;
                var wc = lit ? new ColorRgba(250, 210, 130) : new ColorRgba(26, 30, 36);
                // Windows are on the -Z face only, so the prop's yaw decides which way they look.
                // Their centres lie at x -2.6, 0 and 2.6, and at y 2.5 to 10.3.
                Mesh(o, MeshShape.Box, new(-2.6f + k * 2.6f, 2.5f + floor * 2.6f, -4.02f), new(1.2f, 1.3f, 0.04f), wc, unlit: lit);
            }
    }

    private static void Bench(SceneObject o, ColorRgba c)
    {
        Mesh(o, MeshShape.Box, new(0, 0.45f, 0), new(1.8f, 0.08f, 0.5f), c);
        Mesh(o, MeshShape.Box, new(0, 0.75f, -0.22f), new(1.8f, 0.4f, 0.06f), c);
        foreach (var x in new[] { -0.8f, 0.8f }) Mesh(o, MeshShape.Box, new(x, 0.22f, 0), new(0.08f, 0.45f, 0.45f), new(40, 40, 40));
        Hit(o, new(0, 0.45f, 0), new(1.8f, 0.9f, 0.5f));
    }

    private static void Fire(SceneObject o)
    {
        Mesh(o, MeshShape.Cylinder, new(0, 0.1f, 0), new(1.2f, 0.2f, 1.2f), new(40, 30, 24));
        // Height 0.2 is the top of the ash disc drawn above.
        Flame(o, new(0, 0.2f, 0), 1.2f);
        Hit(o, new(0, 0.3f, 0), new(1.1f, 0.6f, 1.1f));
    }

    private static void Flame(SceneObject o, Vector3 at, float size)
    {
        // Tongues of fire leaning a little apart, each wavering on its own, hot yellow inside red.
        var f = o.Engine.Create("Flame", o);
        f.Transform.LocalPosition = at;
        // The range grows with size, 10.8 for a fire of 1.2, but the intensity is only a starting
        // value: Flicker overwrites it each frame.
        f.Add(new PointLight { Color = new(255, 150, 60), Range = 9f * size, Intensity = 1.4f });
        // Must sit on the same object as the PointLight, since Flicker looks for it on its owner.
        f.Add(new Flicker { light = true });
        (float x, float z, float h, float lean, ColorRgba c)[] tongues =
        {
            (0f, 0f, 1.2f, 0f, new(235, 96, 28)), (0.18f, 0.05f, 0.8f, 14f, new(245, 130, 40)),
            (-0.16f, -0.08f, 0.9f, -12f, new(225, 80, 24)), (0.02f, -0.18f, 0.7f, 9f, new(250, 150, 50)),
        };
        foreach (var (x, z, h, lean, c) in tongues)
        {
            var t = o.Engine.Create("Tongue", f);
            t.Transform.LocalPosition = new Vector3(x, 0, z) * size;
            t.Transform.LocalEuler = new Vector3(lean, 0, -lean * 0.6f);
            // The offset of half the height puts the cone's foot at the tongue's origin, so it
            // leans and stretches from the base instead of its middle.
            t.Add(new MeshRenderer { Shape = MeshShape.Cone, Size = new Vector3(0.42f, h, 0.42f) * size, Offset = new Vector3(0, h * 0.5f * size, 0), Color = c, Unlit = true });
            // A child of the tongue, so it leans and wavers with it and needs no Flicker.
            var core = o.Engine.Create("Core", t);
            core.Add(new MeshRenderer { Shape = MeshShape.Cone, Size = new Vector3(0.22f, h * 0.6f, 0.22f) * size, Offset = new Vector3(0, h * 0.3f * size, 0), Color = new(255, 225, 120), Unlit = true });
            t.Add(new Flicker());
        }
    }
}

/// <summary>
/// Makes a flame tongue (or, with <see cref="light"/>, its light's strength and colour) waver: a
/// function of the game's clock and a seed drawn once, so a run with the same seed repeats exactly.
/// </summary>
public sealed class Flicker : Component
{
    /// <summary>
    /// Read once in OnFirstRun, so it must be set before then; later changes have no effect.
    /// </summary>
    public bool light;
    private PointLight? _light;
    private float _seed;
    private Vector3 _scale;
    private ColorRgba _color;

    public override void OnFirstRun()
    {
        // With no PointLight on the owner this stays null, and OnFrame wavers the scale instead.
        _light = light ? Owner.Get<PointLight>() : null;
        if (_light != null) _color = _light.Color;
        _seed = Engine.Random.Range(0f, 10f);
        // Scale and colour are kept as a base, so each frame works from them and the changes never
        // pile up.
        _scale = Transform.LocalScale;
    }

    public override void OnFrame()
    {
        float t = Now * 9f + _seed;
        // Two sines of unrelated pace avoid an even pulse. The result stays between 0.7 and 1.
        float k = 0.85f + 0.1f * MathF.Sin(t) + 0.05f * MathF.Sin(t * 2.7f);
        if (_light != null)
        {
            // Gives 1.45 to 1.6, whatever the size of the flame.
            _light.Intensity = 1.1f + 0.5f * k;
            // Brighter burns yellower, a dip reddens: the colour follows the same wobble as the strength.
            float warm = Math.Clamp((k - 0.85f) * 5f, -1f, 1f);
            // Here warm runs from -0.75 to 0.75. For Flame's light, k at 1 turns green 150 into
            // 176 and blue 60 into 78; k at 0.7 gives 123 and 41. Red stays as it is.
            _light.Color = new ColorRgba(_color.R, (byte)Math.Clamp(_color.G + 35f * warm, 0f, 255f), (byte)Math.Clamp(_color.B + 25f * warm, 0f, 255f));
            return;
        }
        // A tongue widens as it sinks: at k 0.7 it is 1.15 times as wide, and at k 1 it has its
        // base shape.
        float w = 1f + (1f - k) * 0.5f;
        Transform.LocalScale = new Vector3(_scale.X * w, _scale.Y * k, _scale.Z * w);
    }
}
