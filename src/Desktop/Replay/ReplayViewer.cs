using System.Globalization;
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>Where a free camera stands and looks, world units.</summary>
public readonly record struct FreeView(Vector3 Position, Vector3 Forward, Vector3 Up);

/// <summary>
/// The controls of a replay being watched: pause, speed from a quarter to four times, and a free
/// camera. They read the viewer's own keys, never the run's input, so the run plays as it was.
/// </summary>
public sealed class ReplayViewer
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    /// <summary>Most recorded frames played in one window frame (at 4× on a slow window).</summary>
    public const int MaxStepsPerFrame = 12;

    private int _speed = 2;
    private float _budget;
    private Vector3 _pos;
    private float _yaw, _pitch;
    private readonly string[] _speedTexts = Speeds.Select(s => s.ToString("0.##", CultureInfo.InvariantCulture) + "×").ToArray();

    public bool Paused { get; private set; }
    public bool Ended { get; set; }
    public bool Leave { get; private set; }
    public float Speed => Speeds[_speed];
    public FreeView? Free { get; private set; }

    /// <summary>Reads the viewer's keys once a window frame; <paramref name="eye"/> is the run's camera, where a free camera starts.</summary>
    public void Update(InputState keys, float realDt, Transform? eye)
    {
        if (keys.WentDown(Key.Escape)) Leave = true;
        if (keys.WentDown(Key.Space) || keys.WentDown(Key.P)) Paused = !Paused;
        for (int i = 0; i < Speeds.Length; i++) if (keys.WentDown(Key.Num1 + i)) _speed = i;
        if (keys.WentDown(Key.Up)) _speed = Math.Min(Speeds.Length - 1, _speed + 1);
        if (keys.WentDown(Key.Down)) _speed = Math.Max(0, _speed - 1);
        if (keys.WentDown(Key.F))
        {
            if (Free != null) Free = null;
            else if (eye != null)
            {
                _pos = eye.Position;
                var f = eye.Forward;
                _yaw = MathF.Atan2(f.X, f.Z);
                _pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
                Free = View();
            }
        }
        if (Free == null) return;
        // Right button held: the mouse turns the camera. W A S D fly, Q and E go down and up, Shift hurries.
        if (keys.IsHeld(Key.MouseRight))
        {
            _yaw += keys.Get(Axis.MouseX) * 0.005f;
            _pitch = Math.Clamp(_pitch - keys.Get(Axis.MouseY) * 0.005f, -1.5f, 1.5f);
        }
        var v = View();
        var right = Vector3.Normalize(Vector3.Cross(v.Up, v.Forward));
        var move = Vector3.Zero;
        if (keys.IsHeld(Key.W)) move += v.Forward;
        if (keys.IsHeld(Key.S)) move -= v.Forward;
        if (keys.IsHeld(Key.D)) move += right;
        if (keys.IsHeld(Key.A)) move -= right;
        if (keys.IsHeld(Key.E)) move += Vector3.UnitY;
        if (keys.IsHeld(Key.Q)) move -= Vector3.UnitY;
        float speed = keys.IsHeld(Key.LeftShift) ? 24f : 8f;
        if (move.LengthSquared() > 0f) _pos += Vector3.Normalize(move) * speed * Math.Clamp(realDt, 0f, 0.1f);
        Free = View();
    }

    private FreeView View()
    {
        var fwd = new Vector3(MathF.Sin(_yaw) * MathF.Cos(_pitch), MathF.Sin(_pitch), MathF.Cos(_yaw) * MathF.Cos(_pitch));
        return new FreeView(_pos, fwd, Vector3.UnitY);
    }

    /// <summary>How many recorded frames to play this window frame: their own time, at the chosen speed.</summary>
    public int Steps(float realDt, Func<int, float> nextDt)
    {
        if (Paused || Ended) { _budget = 0f; return 0; }
        _budget += Math.Clamp(realDt, 0f, 0.1f) * Speed;
        int n = 0;
        float used = 0f;
        while (n < MaxStepsPerFrame)
        {
            float dt = nextDt(n);
            if (dt < 0f || used + dt > _budget) break;
            used += dt;
            n++;
        }
        _budget -= used;
        // A slow window at a high speed does not pile up a debt it can never play.
        if (n == MaxStepsPerFrame) _budget = 0f;
        return n;
    }

    /// <summary>The caption in the player's language (English where a term is missing); made only when what it says changed.</summary>
    public string Caption(Localization? loc)
    {
        int key = _speed * 8 + (Ended ? 1 : 0) + (Paused ? 2 : 0) + (Free != null ? 4 : 0);
        if (key == _captionKey && _caption != null) return _caption;
        _captionKey = key;
        string T(string term) => loc?.GetTranslation(term) ?? term;
        return _caption = T("REPLAY") + "  " + _speedTexts[_speed] + (Ended ? "  · " + T("END") : Paused ? "  · " + T("PAUSED") : "") + (Free != null ? "  · " + T("FREE CAMERA") : "");
    }

    private string? _caption;
    private int _captionKey = -1;

    public const string Help = "Space pause · 1–5 or ↑↓ speed · F free camera (W A S D, Q E, right button looks) · Esc leave";
}
