namespace ZombieSiege.Platform;

/// <summary>
/// Seeded xorshift generator for synthesis. Our own rather than the runtime's so that a clip is the
/// same on every machine and runtime version.
/// </summary>
public struct SynthRandom
{
    private uint _s;

    public SynthRandom(int seed)
    {
        _s = unchecked((uint)seed * 2654435761u) ^ 0x9E3779B9u;
        if (_s == 0) _s = 1;
        NextUInt();
    }

    public uint NextUInt()
    {
        uint x = _s;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _s = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [−1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform integer in [0, n).</summary>
    public int Below(int n) => n <= 1 ? 0 : (int)(NextFloat() * n);
}

/// <summary>White, pink and brown noise from one seeded source.</summary>
public struct Noise
{
    private SynthRandom _rng;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;
    private float _brown;

    public Noise(int seed) { this = default; _rng = new SynthRandom(seed); }

    /// <summary>Flat spectrum, in [−1, 1).</summary>
    public float White() => _rng.NextSigned();

    /// <summary>−3 dB per octave (a bank of leaky integrators), about ±1.</summary>
    public float Pink()
    {
        float w = _rng.NextSigned();
        _b0 = 0.99886f * _b0 + w * 0.0555179f;
        _b1 = 0.99332f * _b1 + w * 0.0750759f;
        _b2 = 0.96900f * _b2 + w * 0.1538520f;
        _b3 = 0.86650f * _b3 + w * 0.3104856f;
        _b4 = 0.55000f * _b4 + w * 0.5329522f;
        _b5 = -0.7616f * _b5 - w * 0.0168980f;
        float p = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362f;
        _b6 = w * 0.115926f;
        return p * 0.2f;
    }

    /// <summary>−6 dB per octave (a leaky random walk), about ±1: rumble.</summary>
    public float Brown()
    {
        _brown = (_brown + 0.02f * _rng.NextSigned()) / 1.02f;
        return _brown * 3.5f;
    }
}
