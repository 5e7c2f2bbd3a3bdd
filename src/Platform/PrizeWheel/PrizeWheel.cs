namespace ZombieSiege.Platform;

/// <summary>One sector of the wheel: its chance weight, its look and what it pays.</summary>
public sealed class WheelSector
{
    public string Label = "";
    /// <summary>Relative chance; 0 or less (or not a number) never wins unless every weight is so.</summary>
    public float Weight = 1f;
    public ColorRgba Color = ColorRgba.Gray;
    /// <summary>Called once when the wheel stops on this sector.</summary>
    public Action? Handler;
}

/// <summary>
/// A prize wheel: sectors of equal size laid clockwise from the pointer at the top, a weighted
/// random choice, and a spin that turns several times and eases out onto the chosen sector, whose
/// handler is called when it stops. A spin asked for while one is running waits its turn, so no
/// granted spin is lost. Angles are degrees, clockwise.
/// </summary>
public class PrizeWheel : Component
{
    /// <summary>The wheel that ran last.</summary>
    public static PrizeWheel? Instance { get; set; }

    public readonly List<WheelSector> Sectors = new();
    /// <summary>Seconds a spin takes.</summary>
    public float SpinDuration = 4.5f;
    /// <summary>Whole turns before the final approach.</summary>
    public int Turns = 5;
    /// <summary>Spins on unscaled time (the wheel turns while the game is paused).</summary>
    public bool Unscaled;

    private float _from;
    private float _to;
    private float _elapsed;
    private int _queued;

    /// <summary>Current rotation of the wheel, degrees in [0, 360).</summary>
    public float Angle { get; private set; }
    public bool IsSpinning { get; private set; }
    /// <summary>Sector the running (or last) spin lands on; -1 before any spin.</summary>
    public int Target { get; private set; } = -1;
    public int QueuedSpins => _queued;

    /// <summary>Raised after the chosen sector's handler has run.</summary>
    public event Action<int>? Stopped;

    public float SectorSize => Sectors.Count == 0 ? 360f : 360f / Sectors.Count;

    public override void OnFirstRun() => Instance = this;

    /// <summary>Starts a spin onto a sector chosen by the weights (or queues it behind the running one).</summary>
    public void Spin()
    {
        if (Sectors.Count == 0) { Engine.Log.Warn("Prize wheel has no sectors; nothing to spin"); return; }
        if (IsSpinning) { _queued++; return; }
        Begin(Choose(Engine.Random.Value));
    }

    /// <summary>Starts a spin onto a given sector (scripted spins, tests).</summary>
    public void SpinTo(int sector)
    {
        if (Sectors.Count == 0) return;
        Begin(Math.Clamp(sector, 0, Sectors.Count - 1));
    }

    /// <summary>The sector a draw in [0, 1) picks by the weights.</summary>
    public int Choose(float draw)
    {
        float total = 0;
        foreach (var s in Sectors) total += Usable(s.Weight);
        if (total <= 0) return Math.Clamp((int)(draw * Sectors.Count), 0, Sectors.Count - 1);
        float at = draw * total;
        for (int i = 0; i < Sectors.Count; i++)
        {
            float w = Usable(Sectors[i].Weight);
            if (at < w) return i;
            at -= w;
        }
        // Rounding at the very top of the range.
        for (int i = Sectors.Count - 1; i >= 0; i--) if (Usable(Sectors[i].Weight) > 0) return i;
        return 0;
    }

    private static float Usable(float w) => float.IsFinite(w) && w > 0 ? w : 0f;

    /// <summary>The sector under the pointer when the wheel is turned by <paramref name="angle"/>.</summary>
    public int SectorAt(float angle)
    {
        if (Sectors.Count == 0) return -1;
        float local = Wrap(-angle);
        return Math.Clamp((int)(local / SectorSize), 0, Sectors.Count - 1);
    }

    private void Begin(int sector)
    {
        Target = sector;
        // Land inside the sector, away from its edges, so the pointer plainly reads it.
        float size = SectorSize;
        float offset = (Engine.Random.Value - 0.5f) * size * 0.6f;
        float final = Wrap(-(sector * size + size / 2 + offset));
        _from = Angle;
        float forward = Wrap(final - Angle);
        _to = Angle + Math.Max(0, Turns) * 360f + forward;
        _elapsed = 0;
        IsSpinning = true;
    }

    public override void OnFrame()
    {
        if (!IsSpinning) return;
        _elapsed += Unscaled ? Clock.UnscaledDt : Clock.Dt;
        float k = SpinDuration > 0 ? Math.Min(1f, _elapsed / SpinDuration) : 1f;
        // Quartic ease-out: fast start, long slow approach to the pointer.
        float u = 1 - k;
        Angle = Wrap(_from + (_to - _from) * (1 - u * u * u * u));
        if (k < 1f) return;
        IsSpinning = false;
        int won = Target;
        try { Sectors[won].Handler?.Invoke(); }
        catch (Exception e) { Engine.Log.Error($"prize wheel sector {won + 1} failed: {e.Message}"); }
        Stopped?.Invoke(won);
        if (_queued > 0 && !IsSpinning)
        {
            _queued--;
            Begin(Choose(Engine.Random.Value));
        }
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }
}

/// <summary>
/// Paints a wheel into a square picture for a rotation angle: coloured sectors with thin dividers,
/// a rim and a hub. The rim, hub and background are painted once; repainting while the wheel turns
/// only recolours the face pixels from tables worked out up front, and allocates nothing.
/// </summary>
public sealed class WheelPainter
{
    private readonly int[] _face;        // picture offsets of face pixels
    private readonly float[] _angle;     // their angle clockwise from the top, degrees
    private readonly float[] _shade;     // their light factor
    private readonly float[] _divider;   // half-width of a divider at their radius, degrees
    private readonly int _size;
    private readonly byte[] _sectorRgb = new byte[3 * 64];

    public WheelPainter(int size)
    {
        _size = Math.Max(16, size);
        Picture = new PictureData(_size, _size, new byte[_size * _size * 4]) { Name = "prize-wheel" };
        var px = Picture.Rgba;
        var face = new List<int>();
        var angles = new List<float>();
        var shades = new List<float>();
        var dividers = new List<float>();
        var rim = new ColorRgba(242, 190, 60);
        var rimDark = new ColorRgba(120, 80, 20);
        var hub = new ColorRgba(40, 36, 32);
        float c = (_size - 1) / 2f;
        float edge = 2f / _size;
        for (int y = 0; y < _size; y++)
        for (int x = 0; x < _size; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            int o = (y * _size + x) * 4;
            ColorRgba col;
            float alpha = 1f;
            if (r > 1f) { alpha = Math.Clamp(1f - (r - 1f) / edge, 0f, 1f); col = rimDark; }
            else if (r > 0.93f) col = r > 0.97f ? rimDark : rim;
            else if (r < 0.16f) col = r > 0.13f ? rim : hub;
            else
            {
                float a = MathF.Atan2(dx, -dy) * 180f / MathF.PI;
                if (a < 0) a += 360f;
                face.Add(o);
                angles.Add(a);
                // A little shading toward the rim gives the face some depth.
                shades.Add(1.05f - 0.2f * r);
                // Dividers about two pixels wide whatever the radius.
                dividers.Add(MathF.Min(3f, 1.1f / (r * c) * 180f / MathF.PI));
                continue;
            }
            px[o] = col.R; px[o + 1] = col.G; px[o + 2] = col.B; px[o + 3] = (byte)(col.A * alpha);
        }
        _face = face.ToArray();
        _angle = angles.ToArray();
        _shade = shades.ToArray();
        _divider = dividers.ToArray();
    }

    public PictureData Picture { get; }

    public void Paint(IReadOnlyList<WheelSector> sectors, float angle)
    {
        var px = Picture.Rgba;
        int n = Math.Clamp(sectors.Count, 1, 64);
        float size = 360f / n;
        for (int k = 0; k < n; k++)
        {
            var col = k < sectors.Count ? sectors[k].Color : ColorRgba.Gray;
            _sectorRgb[k * 3] = col.R; _sectorRgb[k * 3 + 1] = col.G; _sectorRgb[k * 3 + 2] = col.B;
        }
        angle %= 360f;
        if (angle < 0) angle += 360f;
        for (int i = 0; i < _face.Length; i++)
        {
            float local = _angle[i] - angle;
            if (local < 0) local += 360f;
            int s = Math.Min(n - 1, (int)(local / size));
            float within = local - s * size;
            float d = _divider[i];
            float f = _shade[i];
            int o = _face[i];
            if (within < d || size - within < d)
            {
                px[o] = (byte)(250 * f > 255 ? 255 : 250 * f); px[o + 1] = (byte)(244 * f > 255 ? 255 : 244 * f); px[o + 2] = (byte)(230 * f);
            }
            else
            {
                int t = s * 3;
                px[o] = (byte)Math.Min(255f, _sectorRgb[t] * f);
                px[o + 1] = (byte)Math.Min(255f, _sectorRgb[t + 1] * f);
                px[o + 2] = (byte)Math.Min(255f, _sectorRgb[t + 2] * f);
            }
            px[o + 3] = 255;
        }
        Picture.Version++;
    }
}
