using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>The one seeded random source of a run; tests inject a seed for repeatable runs.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        foreach (var (name, stream) in _streams) stream.Reseed(StreamSeed(seed, name));
    }

    private readonly Dictionary<string, GameRandom> _streams = new();

    /// <summary>
    /// A stream of this source for one purpose, seeded from this seed and the name: its draws are as
    /// repeatable as the source's and leave the source's own sequence where it was.
    /// </summary>
    public GameRandom Stream(string name)
    {
        if (!_streams.TryGetValue(name, out var stream)) _streams[name] = stream = new GameRandom(StreamSeed(Seed, name));
        return stream;
    }

    private static int StreamSeed(int seed, string name)
    {
        // FNV-1a over the name, mixed with the seed: string.GetHashCode differs between runs.
        uint h = 2166136261u ^ (uint)seed;
        foreach (char c in name) h = (h ^ c) * 16777619u;
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>Whole number in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>Real number in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>In [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    public bool Chance(float probability) => Value < probability;

    public Vector2 InsideUnitCircle()
    {
        float a = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
