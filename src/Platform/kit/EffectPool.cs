using System.Numerics;

namespace ZombieSiege.Platform;

public enum EffectKind { Puff, Blood, Blast }

/// <summary>
/// Impact puffs, blood and blasts from a fixed set of reused objects: firing makes nothing new.
/// Each effect grows and fades over its short life, then hides until it is taken again; a spray's
/// drops fly and fall instead. Blood also leaves ragged splats on the ground and on a wall behind the
/// hit, which fade over tens of seconds; the oldest is reused when all are down.
/// </summary>
public sealed class EffectPool : Component
{
    public int size = 96;
    private SceneObject[] _objects = Array.Empty<SceneObject>();
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private PointLight[] _lights = Array.Empty<PointLight>();
    private float[] _born = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    private float[] _grow = Array.Empty<float>();
    private Vector3[] _drift = Array.Empty<Vector3>();
    private float[] _base = Array.Empty<float>();
    private bool[] _falls = Array.Empty<bool>();
    private GameRandom? _sprayRandom;

    /// <summary>Pull on a spray's drops, world units per second squared.</summary>
    public const float Gravity = 9.8f;
    private int _next;

    /// <summary>Splats on the ground and walls at once, at most.</summary>
    public int decals = 32;
    /// <summary>Seconds a splat takes to fade away.</summary>
    public float decalLife = 25f;
    /// <summary>How far a splat may land from the hit, world units.</summary>
    public const float SplatReach = 2.5f;
    private RendererRing? _splats;
    private byte[] _splatAlpha = Array.Empty<byte>();

    public override void OnCreated()
    {
        _objects = new SceneObject[size];
        _renderers = new MeshRenderer[size];
        _lights = new PointLight[size];
        _born = new float[size];
        _life = new float[size];
        _grow = new float[size];
        _drift = new Vector3[size];
        _base = new float[size];
        _falls = new bool[size];
        for (int i = 0; i < size; i++)
        {
            var o = Engine.Create("Effect" + i, Owner);
            _renderers[i] = o.Add(new MeshRenderer { Shape = MeshShape.Sphere, Visible = false, Unlit = false });
            _lights[i] = o.Add(new PointLight { Intensity = 0f, Range = 10f, Color = new ColorRgba(255, 180, 90) });
            _objects[i] = o;
            _life[i] = 0f;
        }
        _splats = new RendererRing(Engine, Owner, "Splat", decals, () => new MeshRenderer { Shape = MeshShape.Custom, Mesh = SplatShape, Size = Vector3.One, Visible = false });
        _splatAlpha = new byte[decals];
    }

    /// <summary>
    /// Blood from a hit at <paramref name="point"/> by a shot going <paramref name="direction"/>: a splat
    /// on the ground below and, when one stands close behind, on the wall the shot was heading for.
    /// </summary>
    public void Splat(Vector3 point, Vector3 direction)
    {
        var physics = PhysicsWorld.Of(Engine);
        if (physics == null || _splats == null || _splats.Count == 0) return;
        if (physics.Raycast(point, -Vector3.UnitY, SplatReach, PhysicsLayers.Walkable, out var ground)) Place(ground.Point, ground.Normal, 1f);
        var flat = new Vector3(direction.X, 0, direction.Z);
        if (flat.LengthSquared() > 1e-6f && physics.Raycast(point, Vector3.Normalize(flat), SplatReach, PhysicsLayers.Walkable, out var wall)
            && MathF.Abs(wall.Normal.Y) < 0.5f)
            Place(wall.Point, wall.Normal, 0.6f);
    }

    private void Place(Vector3 at, Vector3 normal, float size)
    {
        int i = _splats!.Take(Now);
        var t = _splats.Objects[i].Transform;
        // A hair off the face so it never fights the surface for depth.
        t.Position = at + normal * 0.015f;
        var spin = Rotation3.Yaw(Engine.Random.Range(0f, 360f));
        t.Rotation = Quaternion.Normalize(FromUp(normal) * spin);
        float s = size * Engine.Random.Range(0.6f, 1.3f);
        t.LocalScale = new Vector3(s, 1f, s * Engine.Random.Range(0.6f, 1f));
        var r = _splats.Renderers[i];
        // Dark red, never pink; a little lighter or darker each time.
        byte red = (byte)Engine.Random.Range(70, 110);
        _splatAlpha[i] = (byte)Engine.Random.Range(200, 235);
        r.Color = new ColorRgba(red, 6, 6, _splatAlpha[i]);
    }

    /// <summary>
    /// One splat for all: a ragged blob one unit across in the x-z plane, facing up, with a few drops
    /// flung around it, so it reads as spilt blood rather than a painted disc.
    /// </summary>
    public static readonly MeshData SplatShape = MakeSplat();

    private static MeshData MakeSplat()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        void Blob(Vector2 c, float r, int sides, float rough, int seed)
        {
            int centre = v.Count;
            v.Add(new Vector3(c.X, 0, c.Y));
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                // Lumps of two sizes: a few long runs and a rough edge.
                float k = 1f + rough * (0.55f * MathF.Sin(a * 3f + seed) + 0.3f * MathF.Sin(a * 7f + seed * 2.1f) + 0.15f * MathF.Sin(a * 13f + seed * 0.7f));
                v.Add(new Vector3(c.X + MathF.Cos(a) * r * k, 0, c.Y + MathF.Sin(a) * r * k));
                t.Add(centre); t.Add(centre + 1 + i); t.Add(centre + 1 + (i + 1) % sides);
            }
        }
        Blob(Vector2.Zero, 0.32f, 22, 0.45f, 1);
        (float a, float d, float r)[] drops = { (0.4f, 0.44f, 0.05f), (1.5f, 0.4f, 0.035f), (2.3f, 0.47f, 0.045f), (3.4f, 0.36f, 0.06f), (4.4f, 0.45f, 0.03f), (5.5f, 0.42f, 0.04f) };
        for (int i = 0; i < drops.Length; i++)
            Blob(new Vector2(MathF.Cos(drops[i].a), MathF.Sin(drops[i].a)) * drops[i].d, drops[i].r, 7, 0.2f, i + 2);
        var n = new Vector3[v.Count];
        Array.Fill(n, Vector3.UnitY);
        return new MeshData { Vertices = v.ToArray(), Normals = n, Triangles = t.ToArray() };
    }

    /// <summary>The turn that takes +Y onto <paramref name="up"/>.</summary>
    private static Quaternion FromUp(Vector3 up)
    {
        up = Vector3.Normalize(up);
        float d = Vector3.Dot(Vector3.UnitY, up);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    /// <summary>Splats showing now.</summary>
    public int SplatCount
    {
        get => _splats?.Shown ?? 0;
    }

    /// <summary>
    /// A spray of <paramref name="drops"/> drops of blood from <paramref name="point"/>, flung mostly
    /// along <paramref name="direction"/> at <paramref name="speed"/>, that arc down as they fly.
    /// </summary>
    public void Spray(Vector3 point, Vector3 direction, int drops, float speed = 3f)
    {
        if (_objects.Length == 0) return;
        var rnd = _sprayRandom ??= Engine.Random.Stream("blood spray");
        for (int n = 0; n < drops; n++)
        {
            int i = Take();
            var r = _renderers[i];
            byte red = (byte)rnd.Range(90, 130);
            r.Color = new ColorRgba(red, 5, 5);
            r.Unlit = false;
            _life[i] = rnd.Range(0.45f, 0.8f);
            _grow[i] = 0f;
            _base[i] = rnd.Range(0.025f, 0.06f);
            _falls[i] = true;
            _drift[i] = direction * speed * rnd.Range(0.5f, 1.2f) + rnd.InsideUnitSphere() * speed * 0.45f;
            _lights[i].Intensity = 0f;
            var t = _objects[i].Transform;
            t.Position = point;
            t.LocalScale = new Vector3(_base[i]);
            r.Visible = true;
        }
    }

    private int Take()
    {
        int i = _next;
        _next = (_next + 1) % _objects.Length;
        _born[i] = Now;
        return i;
    }

    public void Spawn(EffectKind kind, Vector3 point, Vector3 normal)
    {
        if (_objects.Length == 0) return;
        int i = Take();
        var r = _renderers[i];
        _base[i] = 0.05f;
        _falls[i] = false;
        switch (kind)
        {
            case EffectKind.Blood:
                r.Color = new ColorRgba(96, 6, 6); r.Unlit = false; _life[i] = 0.22f; _grow[i] = 0.1f; _drift[i] = normal * 0.6f - Vector3.UnitY * 0.8f;
                _lights[i].Intensity = 0f;
                break;
            case EffectKind.Blast:
                r.Color = new ColorRgba(255, 170, 60); r.Unlit = true; _life[i] = 0.5f; _grow[i] = 6f; _drift[i] = Vector3.UnitY * 1.5f;
                _lights[i].Intensity = 4f;
                break;
            default:
                r.Color = new ColorRgba(170, 165, 150); r.Unlit = false; _life[i] = 0.45f; _grow[i] = 0.35f; _drift[i] = normal * 0.5f + Vector3.UnitY * 0.3f;
                _lights[i].Intensity = 0f;
                break;
        }
        var t = _objects[i].Transform;
        t.Position = point + normal * 0.03f;
        t.LocalScale = new Vector3(0.05f);
        r.Visible = true;
    }

    public override void OnFrame()
    {
        float now = Now, dt = Dt;
        for (int i = 0; _splats != null && i < _splats.Count; i++)
        {
            var r = _splats.Renderers[i];
            if (!r.Visible) continue;
            float age = (now - _splats.Born[i]) / MathF.Max(0.1f, decalLife);
            if (age >= 1f || age < 0f) { r.Visible = false; continue; }
            // Holds, then fades over the last third of its life.
            float fade = Math.Clamp((1f - age) * 3f, 0f, 1f);
            r.Color = r.Color with { A = (byte)(_splatAlpha[i] * fade) };
        }
        for (int i = 0; i < _objects.Length; i++)
        {
            if (!_renderers[i].Visible) continue;
            float age = (now - _born[i]) / _life[i];
            if (age >= 1f || age < 0f)
            {
                _renderers[i].Visible = false;
                _lights[i].Intensity = 0f;
                continue;
            }
            var t = _objects[i].Transform;
            if (_falls[i]) _drift[i].Y -= Gravity * dt;
            // Drops stay their size and only shrink at the end; puffs and blasts swell.
            float s = _falls[i] ? _base[i] * MathF.Min(1f, (1f - age) * 4f) : _base[i] + _grow[i] * MathF.Sqrt(age);
            t.LocalScale = new Vector3(s);
            t.Position += _drift[i] * dt;
            if (_lights[i].Intensity > 0f) _lights[i].Intensity = 4f * (1f - age);
        }
    }

    public int VisibleCount
    {
        get { int n = 0; foreach (var r in _renderers) if (r.Visible) n++; return n; }
    }
}
