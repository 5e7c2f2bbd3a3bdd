using System.Numerics;

namespace ZombieSiege.Platform;

public enum EffectKind { Puff, Blood, Blast }

/// <summary>
/// Impact puffs, blood and blasts from a fixed set of reused objects: firing makes nothing new.
/// Each effect grows and fades over its short life, then hides until it is taken again.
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
