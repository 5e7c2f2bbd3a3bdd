namespace ZombieSiege.Platform;

/// <summary>One-pole smoothing filter: a gentle low pass (6 dB per octave); high pass is what it removes.</summary>
public struct OnePole
{
    private float _a;
    private float _y;

    public OnePole(float cutoffHz) { _a = 0; _y = 0; SetCutoff(cutoffHz); }

    public void SetCutoff(float hz)
    {
        hz = Math.Clamp(hz, 1f, SoundCatalog.SampleRate * 0.49f);
        _a = 1f - MathF.Exp(-2f * MathF.PI * hz / SoundCatalog.SampleRate);
    }

    public float Low(float x) => _y += (x - _y) * _a;
    public float High(float x) => x - Low(x);
}

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>
/// Two-pole resonant filter (the usual cookbook biquad, transposed direct form II). Band pass has
/// 0 dB at its centre, so a bank of them makes vowel formants without boosting the level.
/// </summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad LowPass(float hz, float q = 0.707f) { var b = new Biquad(); b.Set(FilterKind.LowPass, hz, q); return b; }
    public static Biquad HighPass(float hz, float q = 0.707f) { var b = new Biquad(); b.Set(FilterKind.HighPass, hz, q); return b; }
    public static Biquad BandPass(float hz, float q = 1f) { var b = new Biquad(); b.Set(FilterKind.BandPass, hz, q); return b; }

    /// <summary>New cutoff or centre (Hz) and resonance; the filter's memory is kept, so sweeps stay smooth.</summary>
    public void Set(FilterKind kind, float hz, float q)
    {
        hz = Math.Clamp(hz, 10f, SoundCatalog.SampleRate * 0.45f);
        q = MathF.Max(0.1f, q);
        float w = 2f * MathF.PI * hz / SoundCatalog.SampleRate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        float b0, b1, b2;
        switch (kind)
        {
            case FilterKind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            case FilterKind.BandPass: b0 = alpha; b1 = 0; b2 = -alpha; break;
            default: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2f * cos / a0; _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Run(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }
}

/// <summary>
/// A two-pole resonance with unity gain at 0 Hz and a peak at its centre. Chained in series, a few
/// of them shape a buzzing source the way a throat does: each formant in its place and the natural
/// fall in level between and above them.
/// </summary>
public struct Resonator
{
    private float _a, _b, _c;
    private float _y1, _y2;

    /// <summary>Centre and bandwidth in Hz.</summary>
    public void Set(float hz, float bandwidth)
    {
        const float T = 1f / SoundCatalog.SampleRate;
        hz = Math.Clamp(hz, 20f, SoundCatalog.SampleRate * 0.45f);
        bandwidth = MathF.Max(10f, bandwidth);
        _c = -MathF.Exp(-2f * MathF.PI * bandwidth * T);
        _b = 2f * MathF.Exp(-MathF.PI * bandwidth * T) * MathF.Cos(2f * MathF.PI * hz * T);
        _a = 1f - _b - _c;
    }

    public float Process(float x)
    {
        float y = _a * x + _b * _y1 + _c * _y2;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
