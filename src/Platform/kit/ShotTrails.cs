using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// What a shot leaves in the air: a spent case tossed out to the right in a falling arc, a bright
/// streak running from the muzzle along a rifle's shot, and a puff of smoke that rises and fades.
/// All from fixed pools made once; the oldest is taken again when all are out, so firing makes
/// nothing new. Cases fly without the physics world: a short arc, then gone.
/// </summary>
public sealed class ShotTrails : Component
{
    public const int CaseCount = 24, TracerCount = 8, SmokeCount = 20;
    /// <summary>Speed of a tracer's head, world units per second, and the length of its streak.</summary>
    public const float TracerSpeed = 240f, TracerLength = 3.2f;
    public const float CaseLife = 0.7f, SmokeLife = 1.1f;

    private RendererRing _cases = null!, _tracers = null!, _smoke = null!;
    private readonly Vector3[] _caseVelocity = new Vector3[CaseCount];
    private readonly Vector3[] _caseSpin = new Vector3[CaseCount];
    private readonly Vector3[] _tracerFrom = new Vector3[TracerCount];
    private readonly Vector3[] _tracerDir = new Vector3[TracerCount];
    private readonly float[] _tracerReach = new float[TracerCount];
    private readonly Vector3[] _smokeDrift = new Vector3[SmokeCount];
    private readonly Action<ActiveWeapon> _onFired;
    private GameRandom? _random;

    public ShotTrails() { _onFired = OnFired; }

    public override void OnCreated()
    {
        _cases = new RendererRing(Engine, Owner, "Case", CaseCount, () => new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(0.011f, 0.032f, 0.011f), Color = new ColorRgba(196, 150, 62), Surface = Surface.Metal, Visible = false });
        _tracers = new RendererRing(Engine, Owner, "Tracer", TracerCount, () => new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(0.024f, 0.024f, TracerLength), Offset = new Vector3(0, 0, -TracerLength / 2f), Color = new ColorRgba(255, 226, 150), Unlit = true, Visible = false });
        _smoke = new RendererRing(Engine, Owner, "Smoke", SmokeCount, () => new MeshRenderer { Shape = MeshShape.Sphere, Size = Vector3.One, Color = new ColorRgba(170, 170, 168, 0), Visible = false });
    }

    /// <summary>Shots of this gun leave trails from now on.</summary>
    public void Watch(ActiveWeapon gun) => gun.Fired += _onFired;

    public int CasesShown => _cases.Shown;
    public int TracersShown => _tracers.Shown;
    public int SmokeShown => _smoke.Shown;

    private void OnFired(ActiveWeapon gun)
    {
        var t = gun.Transform;
        var muzzle = gun.muzzleFlash?.Transform.Position ?? t.Position + t.Forward * 0.5f;
        Vector3 right = t.Right, up = t.Up, forward = t.Forward;
        float now = Now;
        // A stream of its own: how a case tumbles must not change where the next bullet goes.
        var rnd = _random ??= Engine.Random.Stream("shot trails");

        // The port sits a third of the way back from the muzzle, on top of the gun.
        int c = _cases.Take(now);
        var port = Vector3.Lerp(t.Position, muzzle, 0.35f) + up * 0.03f;
        _cases.Objects[c].Transform.Position = port;
        _cases.Objects[c].Transform.Rotation = Rotation3.LookRotation(right, up);
        _caseVelocity[c] = right * rnd.Range(1.6f, 2.3f) + up * rnd.Range(1.3f, 1.9f) - forward * rnd.Range(0.1f, 0.5f);
        _caseSpin[c] = new Vector3(rnd.Range(600f, 1100f), rnd.Range(-300f, 300f), 0f);
        bool shell = gun.stats.Pellets > 1;
        _cases.Renderers[c].Size = shell ? new Vector3(0.02f, 0.055f, 0.02f) : new Vector3(0.011f, 0.032f, 0.011f);
        _cases.Renderers[c].Color = shell ? new ColorRgba(160, 34, 30) : new ColorRgba(196, 150, 62);

        int s = _smoke.Take(now);
        _smoke.Objects[s].Transform.Position = muzzle + forward * 0.04f;
        _smoke.Objects[s].Transform.LocalScale = new Vector3(0.03f);
        // Out along the shot and up, so it thins away from the eye instead of swelling over it.
        _smokeDrift[s] = forward * rnd.Range(0.5f, 0.9f) + new Vector3(0f, rnd.Range(0.3f, 0.5f), 0f) + right * rnd.Range(-0.1f, 0.1f);

        if (!gun.stats.Tracer) return;
        var along = gun.lastShotEnd - muzzle;
        float reach = along.Length();
        if (reach < 0.5f) return;
        int k = _tracers.Take(now);
        _tracerFrom[k] = muzzle;
        _tracerDir[k] = along / reach;
        _tracerReach[k] = reach;
        _tracers.Objects[k].Transform.Rotation = Rotation3.LookRotation(_tracerDir[k], MathF.Abs(_tracerDir[k].Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY);
        PlaceTracer(k, 0f);
    }

    public override void OnLateFrame()
    {
        float dt = Dt, now = Now;
        if (dt <= 0f) return;
        for (int i = 0; i < CaseCount; i++)
        {
            var r = _cases.Renderers[i];
            if (!r.Visible) continue;
            if (now - _cases.Born[i] > CaseLife) { r.Visible = false; continue; }
            var tr = _cases.Objects[i].Transform;
            _caseVelocity[i] += new Vector3(0, -9.8f, 0) * dt;
            tr.Position += _caseVelocity[i] * dt;
            tr.Rotation = Quaternion.Normalize(tr.Rotation * Rotation3.Euler(_caseSpin[i] * dt));
        }
        for (int i = 0; i < TracerCount; i++)
        {
            if (!_tracers.Renderers[i].Visible) continue;
            PlaceTracer(i, now - _tracers.Born[i]);
        }
        for (int i = 0; i < SmokeCount; i++)
        {
            var r = _smoke.Renderers[i];
            if (!r.Visible) continue;
            float age = (now - _smoke.Born[i]) / SmokeLife;
            if (age >= 1f) { r.Visible = false; continue; }
            var tr = _smoke.Objects[i].Transform;
            tr.Position += _smokeDrift[i] * (dt * (1f - 0.6f * age));
            tr.LocalScale = new Vector3(0.03f + 0.16f * MathF.Sqrt(age));
            r.Color = new ColorRgba(170, 170, 168, (byte)(70f * (1f - age) * (1f - age)));
        }
    }

    /// <summary>The streak's head runs out from the muzzle; its tail never starts behind the muzzle nor passes the end.</summary>
    private void PlaceTracer(int k, float age)
    {
        float front = age * TracerSpeed + TracerLength * 0.5f;
        float head = MathF.Min(front, _tracerReach[k]);
        float tail = MathF.Max(0f, front - TracerLength);
        if (tail >= _tracerReach[k]) { _tracers.Renderers[k].Visible = false; return; }
        var tr = _tracers.Objects[k].Transform;
        tr.Position = _tracerFrom[k] + _tracerDir[k] * head;
        tr.LocalScale = new Vector3(1f, 1f, MathF.Max(0.01f, (head - tail) / TracerLength));
    }
}
