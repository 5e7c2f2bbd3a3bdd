using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>What a place build made: its routes by name and the look it was lit with.</summary>
public sealed class BuiltPlace
{
    public SceneObject World = null!;
    public readonly Dictionary<string, WaypointRoute> Routes = new(StringComparer.Ordinal);
    public PlaceData Data = null!;
}

/// <summary>
/// Builds a place and its look into a scene: the ground and its markings, boundary walls, walls,
/// cover, props, lamps, an optional ceiling, patrol routes, and falling rain when the look has it.
/// </summary>
public static class PlaceBuilder
{
    /// <summary>A plain walled yard, for a level whose place could not be read.</summary>
    public static readonly PlaceData Fallback = new()
    {
        Name = "yard", Ground = new Vector2(48, 48), PlayerStart = new Vector3(0, 0.02f, -18),
        Spawns = new() { ["north"] = new Vector3(0, 0, 18), ["east"] = new Vector3(16, 0, 10), ["west"] = new Vector3(-16, 0, 10) },
        Cover = new() { new BlockData { At = new Vector3(0, float.NaN, -8), Size = new Vector3(5, 1, 0.5f) } },
    };

    public static BuiltPlace Build(Scene scene, PlaceData place, LookData look)
    {
        var e = scene.Engine;
        ApplyLook(scene.Look, look);
        var built = new BuiltPlace { Data = place };
        var world = built.World = e.Create("World");

        var ground = PlaceParts.Floor(world, place.Ground, place.GroundColor);
        if (place.StripeColor is { } stripe) Stripes(ground, place.Ground, stripe);
        if (place.BoundaryHeight > 0f) Boundary(world, place);
        foreach (var w in place.Walls) PlaceParts.Block(world, "Wall", ToSpec(w, place.WallColor, PhysicsLayers.Default));
        foreach (var c in place.Cover) PlaceParts.Block(world, "Cover", ToSpec(c, place.CoverColor, PhysicsLayers.Cover));
        for (int i = 0; i < place.Decals.Count; i++) Decal(ground, place.Decals[i], i);
        var props = e.Create("Props", world);
        foreach (var p in place.Props) Props.Build(props, p);
        foreach (var row in place.Rows) Row(props, row);
        foreach (var lamp in place.Lamps)
        {
            var l = PlaceParts.Lamp(world, Ground(lamp.At, 4.5f), lamp.Color);
            var light = l.GetInChildren<PointLight>();
            if (light != null) { light.Range = lamp.Range; light.Intensity *= Math.Clamp(look.LampStrength, 0f, 2f); }
            // By day a lamp's bulb is a dull glass ball, not a glow.
            if (look.LampStrength < 0.3f && l.Transform.Find("Bulb")?.Owner.Get<MeshRenderer>() is { } bulb)
            {
                bulb.Unlit = false;
                bulb.Color = new ColorRgba(190, 190, 180);
            }
        }
        if (place.Ceiling > 0f) Ceiling(world, place);
        foreach (var r in place.Roofs)
        {
            var roof = e.Create("Roof", world);
            roof.Transform.Position = Ground(r.At, r.Size.Y / 2f);
            roof.Transform.Rotation = Rotation3.Yaw(r.Yaw);
            roof.Add(new MeshRenderer { Shape = MeshShape.Box, Size = r.Size, Color = r.Color ?? PlaceParts.Shade(place.WallColor, 0.7f) });
        }

        var routes = e.Create("Routes", world);
        foreach (var (name, points) in place.Routes)
        {
            var r = e.Create(name, routes);
            var route = r.Add(new WaypointRoute());
            for (int i = 0; i < points.Count; i++)
            {
                var wp = e.Create("Waypoint" + (i + 1), r);
                wp.Transform.Position = Ground(points[i], 0.02f);
                route.wayPoints.Add(wp.Transform);
            }
            built.Routes[name] = route;
        }
        if (look.Rain) e.Create("Rain").Add(new RainFall());
        PlaceSurfaces.Dress(world, place);
        return built;
    }

    public static void ApplyLook(SceneLook s, LookData look)
    {
        s.SkyTop = look.SkyTop;
        s.SkyBottom = look.SkyBottom;
        s.FogColor = look.Fog;
        s.FogNear = look.FogNear;
        s.FogFar = look.FogFar;
        s.Ambient = look.Ambient;
        s.SunColor = look.Sun;
        var d = look.SunDirection;
        s.SunDirection = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : new Vector3(0, -1, 0);
        s.Clear = PlaceParts.Shade(look.SkyBottom, 0.4f);
        // A hand-edited look must not black out or blow out the view.
        s.Exposure = float.IsFinite(look.Exposure) ? Math.Clamp(look.Exposure, 0.25f, 4f) : 1f;
        s.Gamma = float.IsFinite(look.Gamma) ? Math.Clamp(look.Gamma, 0.5f, 2.5f) : 1f;
        s.Clouds = float.IsFinite(look.Clouds) ? Math.Clamp(look.Clouds, 0f, 1f) : 0.4f;
        s.Stars = float.IsFinite(look.Stars) ? Math.Clamp(look.Stars, 0f, 1f) : 0f;
        s.Lift = look.Lift;
        s.Gain = look.Gain;
    }

    /// <summary>A position written as [x, z] stands at height <paramref name="y"/>.</summary>
    public static Vector3 Ground(Vector3 p, float y) => float.IsNaN(p.Y) ? new Vector3(p.X, y, p.Z) : p;

    private static BlockSpec ToSpec(BlockData b, ColorRgba color, int layer) =>
        new(Ground(b.At, b.Size.Y / 2f), b.Size, b.Yaw, b.Color ?? color, layer);

    private static void Boundary(SceneObject world, PlaceData place)
    {
        float hx = place.Ground.X / 2f, hz = place.Ground.Y / 2f, h = place.BoundaryHeight;
        var c = place.WallColor;
        PlaceParts.Block(world, "Boundary", new BlockSpec(new Vector3(0, h / 2, hz + 0.5f), new Vector3(place.Ground.X + 2, h, 1), 0, c));
        PlaceParts.Block(world, "Boundary", new BlockSpec(new Vector3(0, h / 2, -hz - 0.5f), new Vector3(place.Ground.X + 2, h, 1), 0, c));
        PlaceParts.Block(world, "Boundary", new BlockSpec(new Vector3(hx + 0.5f, h / 2, 0), new Vector3(1, h, place.Ground.Y), 0, c));
        PlaceParts.Block(world, "Boundary", new BlockSpec(new Vector3(-hx - 0.5f, h / 2, 0), new Vector3(1, h, place.Ground.Y), 0, c));
    }

    /// <summary>Floor markings every few metres along Z: road lines, furrows, tiles. Drawn only.</summary>
    private static void Stripes(SceneObject ground, Vector2 size, ColorRgba color)
    {
        var e = ground.Engine;
        for (float z = -size.Y / 2 + 3f; z < size.Y / 2 - 1f; z += 6f)
        {
            var s = e.Create("Stripe", ground);
            s.Transform.LocalPosition = new Vector3(0, 0.506f, z);
            s.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(size.X * 0.96f, 0.01f, 0.35f), Color = color });
        }
    }

    private static void Decal(SceneObject ground, BlockData d, int i)
    {
        var o = ground.Engine.Create("Decal", ground);
        // Each decal a hair above the one before, so overlapping paint never flickers.
        o.Transform.LocalPosition = new Vector3(d.At.X, 0.503f + 0.002f * (i % 8), d.At.Z);
        o.Transform.LocalEuler = new Vector3(0, d.Yaw, 0);
        o.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(d.Size.X, 0.01f, d.Size.Z), Color = d.Color ?? new ColorRgba(60, 60, 60) });
    }

    // A ceiling is drawn only: a collider over the floor would make its roof the walkable surface.
    // It throws no sun shade either: indoors the look's sun stands for the hall's skylights and lamps.
    private static void Ceiling(SceneObject world, PlaceData place)
    {
        var e = world.Engine;
        var c = e.Create("Ceiling", world);
        c.Transform.Position = new Vector3(0, place.Ceiling + 0.2f, 0);
        c.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(place.Ground.X + 2, 0.4f, place.Ground.Y + 2), Color = PlaceParts.Shade(place.WallColor, 0.55f), CastsShadow = false });
        for (float z = -place.Ground.Y / 2 + 4; z < place.Ground.Y / 2; z += 8)
        {
            var beam = e.Create("Beam", c);
            beam.Transform.LocalPosition = new Vector3(0, -0.35f, z);
            beam.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(place.Ground.X, 0.3f, 0.4f), Color = PlaceParts.Shade(place.WallColor, 0.4f), CastsShadow = false });
        }
    }

    private static void Row(SceneObject parent, PropRowData row)
    {
        int n = Math.Max(1, row.Count);
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0f : i / (float)(n - 1);
            var from = Ground(row.From, 0f);
            var to = Ground(row.To, 0f);
            Props.Build(parent, new PropData { Type = row.Type, At = Vector3.Lerp(from, to, t), Yaw = row.Yaw, Scale = row.Scale, Color = row.Color });
        }
    }
}

/// <summary>
/// Rain around the main camera: a fixed set of streaks that fall and wrap round a box that follows the
/// view, so the whole place seems wet while only a few dozen streaks exist.
/// </summary>
public sealed class RainFall : Component
{
    public int drops = 90;
    /// <summary>Half the size of the box of rain round the camera, world units.</summary>
    public float radius = 9f;
    public float height = 8f;
    public float speed = 16f;

    private Transform[] _drops = Array.Empty<Transform>();
    private Vector3[] _offsets = Array.Empty<Vector3>();

    public override void OnCreated()
    {
        _drops = new Transform[drops];
        _offsets = new Vector3[drops];
        var rng = new Random(5);
        for (int i = 0; i < drops; i++)
        {
            var d = Engine.Create("Drop", Owner);
            d.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(0.015f, 0.55f, 0.015f), Color = new ColorRgba(170, 185, 205, 150), Unlit = true });
            _drops[i] = d.Transform;
            _offsets[i] = new Vector3((float)(rng.NextDouble() * 2 - 1) * radius, (float)rng.NextDouble() * height, (float)(rng.NextDouble() * 2 - 1) * radius);
        }
    }

    public override void OnFrame()
    {
        var cam = CameraView.Main(Engine);
        if (cam == null) return;
        var c = cam.Transform.Position;
        float fall = speed * Dt;
        for (int i = 0; i < _drops.Length; i++)
        {
            var o = _offsets[i];
            o.Y -= fall;
            if (o.Y < 0f) o.Y += height;
            _offsets[i] = o;
            // Wrap each streak into the box round the camera so it never leaves the view.
            float x = Wrap(o.X - c.X, radius) + c.X, z = Wrap(o.Z - c.Z, radius) + c.Z;
            _drops[i].Position = new Vector3(x, c.Y - 2f + o.Y, z);
        }
    }

    private static float Wrap(float v, float r)
    {
        float span = 2f * r;
        v = (v + r) % span;
        if (v < 0) v += span;
        return v - r;
    }
}
