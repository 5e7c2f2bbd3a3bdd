using System.Numerics;

namespace ZombieSiege.Platform;

public enum EffectKind { Puff, Blood, Blast }

/// <summary>
/// Impact puffs, blood and blasts from a fixed set of reused objects: firing makes nothing new.
/// Each effect grows and fades over its short life, then hides until it is taken again. Blood also
/// leaves splats on the ground and on a wall behind the hit, which fade over tens of seconds; the
/// oldest is reused when all are down.
/// </summary>
public sealed class EffectPool : Component
{
    public int size = 48;
    private SceneObject[] _objects = Array.Empty<SceneObject>();
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private PointLight[] _lights = Array.Empty<PointLight>();
    private float[] _born = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    private float[] _grow = Array.Empty<float>();
    private Vector3[] _drift = Array.Empty<Vector3>();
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
        for (int i = 0; i < size; i++)
        {
            var o = Engine.Create("Effect" + i, Owner);
            _renderers[i] = o.Add(new MeshRenderer { Shape = MeshShape.Sphere, Visible = false, Unlit = false });
            _lights[i] = o.Add(new PointLight { Intensity = 0f, Range = 10f, Color = new ColorRgba(255, 180, 90) });
            _objects[i] = o;
            _life[i] = 0f;
        }
        _splats = new RendererRing(Engine, Owner, "Splat", decals, () => new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(1f, 0.004f, 1f), Visible = false });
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
        if (physics.Raycast(point, -Vector3.UnitY, SplatReach, PhysicsLayers.Walkable, out var ground)) Place(ground.Point, ground.Normal, 0.55f);
        var flat = new Vector3(direction.X, 0, direction.Z);
        if (flat.LengthSquared() > 1e-6f && physics.Raycast(point, Vector3.Normalize(flat), SplatReach, PhysicsLayers.Walkable, out var wall)
            && MathF.Abs(wall.Normal.Y) < 0.5f)
            Place(wall.Point, wall.Normal, 0.4f);
    }

    private void Place(Vector3 at, Vector3 normal, float size)
    {
        int i = _splats!.Take(Now);
        var t = _splats.Objects[i].Transform;
        // A hair off the face so it never fights the surface for depth.
        t.Position = at + normal * 0.012f;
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

    public void Spawn(EffectKind kind, Vector3 point, Vector3 normal)
    {
        if (_objects.Length == 0) return;
        int i = _next;
        _next = (_next + 1) % _objects.Length;
        var r = _renderers[i];
        _born[i] = Now;
        switch (kind)
        {
            case EffectKind.Blood:
                r.Color = new ColorRgba(120, 8, 8); r.Unlit = false; _life[i] = 0.35f; _grow[i] = 0.25f; _drift[i] = normal * 0.6f - Vector3.UnitY * 0.8f;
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
            float s = 0.05f + _grow[i] * MathF.Sqrt(age);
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
