using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// A cone round what the window shows, for work done only for what the player can see (a figure's
/// pose). It holds the whole screen of the main camera, corners included, plus
/// <see cref="TurnMargin"/> degrees, since it is asked during the frame before the camera has turned.
/// Worked out once a frame. With no camera everything counts as seen.
/// </summary>
public sealed class ViewCone
{
    /// <summary>Degrees added round the screen's corners: a turn of that much in one frame finds what comes into view already posed.</summary>
    public const float TurnMargin = 15f;

    /// <summary>Where the window draws from while it does not draw from the main camera (a free replay view); null otherwise.</summary>
    public (Vector3 Position, Vector3 Forward)? Free;

    private readonly Engine _engine;
    private long _frame = -1;
    private bool _all, _wide;
    private Vector3 _pos, _fwd;
    private float _cos, _sin, _tanV = 1f;

    private ViewCone(Engine engine) { _engine = engine; }

    /// <summary>The engine's one cone.</summary>
    public static ViewCone Of(Engine engine)
    {
        var c = engine.Services.Get<ViewCone>();
        if (c == null) engine.Services.Set(c = new ViewCone(engine));
        return c;
    }

    /// <summary>About what share of the screen's height a thing of that size there covers (infinity with no camera).</summary>
    public float ScreenShare(Vector3 center, float size)
    {
        Refresh();
        if (_all) return float.PositiveInfinity;
        return size / (2f * MathF.Max(Vector3.Distance(center, _pos), 0.05f) * _tanV);
    }

    /// <summary>About how many pixels a sphere of that radius covers from its centre to its edge, as the renderer reckons it (infinity with no camera).</summary>
    public float PixelRadius(Vector3 center, float radius)
    {
        Refresh();
        if (_all) return float.PositiveInfinity;
        return radius * _engine.ScreenSize.Y / (2f * _tanV * MathF.Max(Vector3.Distance(center, _pos), 0.05f));
    }

    /// <summary>Whether any of the sphere may show.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        Refresh();
        if (_all || _wide) return true;
        var d = center - _pos;
        float along = Vector3.Dot(d, _fwd);
        float across = MathF.Sqrt(MathF.Max(0f, d.LengthSquared() - along * along));
        // Distance from the centre to the cone's side, outward positive (behind the tip this errs toward seen).
        return across * _cos - along * _sin <= radius;
    }

    private void Refresh()
    {
        long frame = _engine.Clock.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        var cam = CameraView.Main(_engine);
        _all = cam == null;
        _wide = false;
        if (cam == null) return;
        if (Free is { } f) { _pos = f.Position; _fwd = f.Forward; }
        else { _pos = cam.Transform.Position; _fwd = cam.Transform.Forward; }
        float len = _fwd.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len)) { _all = true; return; }
        _fwd /= len;
        var screen = _engine.ScreenSize;
        float tanV = _tanV = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 170f) * MathF.PI / 360f);
        float aspect = screen.Y >= 1f && float.IsFinite(screen.X / screen.Y) ? MathF.Max(1f, screen.X / screen.Y) : 16f / 9f;
        float corner = MathF.Atan(tanV * MathF.Sqrt(1f + aspect * aspect)) + TurnMargin * MathF.PI / 180f;
        _wide = corner >= MathF.PI / 2f;
        _cos = MathF.Cos(corner);
        _sin = MathF.Sin(corner);
    }
}
