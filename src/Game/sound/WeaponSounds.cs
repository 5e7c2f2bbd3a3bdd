using ZombieSiege.Platform;

namespace ZombieSiege.Game.Sound;

/// <summary>How a gun sounds: the layers of one shot and their weights.</summary>
internal readonly record struct ShotRecipe(
    float Crack,        // level of the supersonic crack (0..1)
    float BodyFrom,     // low-pass cutoff of the blast at the shot, Hz
    float BodyTo,       // ... and where it settles, Hz
    float BodyTau,      // fall of the blast, seconds
    float ThumpHz,      // pitch the low thump falls to, Hz
    float Thump,        // level of the thump
    float Tail,         // level of the echo off the surroundings
    float TailTau,      // its fall, seconds
    float Drive,        // saturation, ≥ 1
    float Action);      // level of the mechanism's clack after the shot (0: none)

/// <summary>Gunshots, the silenced shot, reload parts, the empty click and the grenade.</summary>
internal static class WeaponSounds
{
    private const int Rate = SoundCatalog.SampleRate;

    public static float[] Shot(float seconds, ShotRecipe r, int seed)
    {
        var buf = Mix.New(seconds);
        // Crack: a bright tick at the very front.
        Hits.Burst(buf, 0, 0.008f, FilterKind.HighPass, 3000f, 3000f, 0.7f, 0.0002f, 0.0025f, r.Crack * 1.5f, seed);
        // Blast: noise whose brightness falls fast.
        Hits.Burst(buf, 0, MathF.Min(seconds, r.BodyTau * 6f), FilterKind.LowPass, r.BodyFrom, r.BodyTo, 0.8f, 0.0008f, r.BodyTau, 1.2f, seed + 1);
        // Thump: the pressure wave felt in the chest.
        Hits.Thump(buf, 0, r.ThumpHz * 3f, r.ThumpHz, 0.03f, r.BodyTau * 1.6f, r.Thump);
        // Tail: darker noise echoing back from the surroundings.
        if (r.Tail > 0)
            Hits.Burst(buf, (int)(0.02f * Rate), seconds - 0.02f, FilterKind.LowPass, 1800f, 300f, 0.6f, 0.01f, r.TailTau, r.Tail, seed + 2, NoiseColour.Pink);
        Fx.Drive(buf, r.Drive);
        if (r.Action > 0) Hits.Click(buf, (int)(0.06f * Rate), 2600f, r.Action, seed + 3);
        Fx.Echo(buf, 0.09f, 0.25f, r.Tail * 0.4f);
        return buf;
    }

    /// <summary>A muffled puff with the slide's clack: quiet enough that nobody hears it from far.</summary>
    public static float[] Silenced(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        Hits.Burst(buf, 0, 0.08f, FilterKind.BandPass, 1600f, 700f, 1.2f, 0.001f, 0.018f, 1.4f, seed);
        Hits.Thump(buf, 0, 300f, 140f, 0.02f, 0.02f, 0.35f);
        Hits.Click(buf, (int)(0.03f * Rate), 3200f, 0.45f, seed + 1);
        Hits.Click(buf, (int)(0.055f * Rate), 2400f, 0.3f, seed + 2);
        return buf;
    }

    public static float[] DryFire(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        Hits.Click(buf, 0, 3000f, 0.8f, seed, 0.8f);
        return buf;
    }

    // Pieces of a reload, each placed at a time in seconds.
    public static void MagOut(float[] buf, float at, int seed)
    {
        int i = (int)(at * Rate);
        Hits.Click(buf, i, 1900f, 0.7f, seed);
        Hits.Burst(buf, i + 200, 0.14f, FilterKind.BandPass, 1400f, 2200f, 1.5f, 0.05f, 0.06f, 0.35f, seed + 1);
    }

    public static void MagIn(float[] buf, float at, int seed)
    {
        int i = (int)(at * Rate);
        Hits.Burst(buf, i, 0.12f, FilterKind.BandPass, 2200f, 1300f, 1.5f, 0.06f, 0.05f, 0.3f, seed);
        Hits.Click(buf, i + (int)(0.11f * Rate), 1500f, 0.9f, seed + 1);
        Hits.Thump(buf, i + (int)(0.11f * Rate), 260f, 180f, 0.01f, 0.015f, 0.3f);
    }

    public static void Rack(float[] buf, float at, int seed)
    {
        int i = (int)(at * Rate);
        Hits.Click(buf, i, 2200f, 0.8f, seed);
        Hits.Burst(buf, i + 150, 0.08f, FilterKind.BandPass, 2600f, 1800f, 2f, 0.01f, 0.03f, 0.3f, seed + 1);
        Hits.Click(buf, i + (int)(0.09f * Rate), 2800f, 1f, seed + 2);
    }

    public static void Pump(float[] buf, float at, int seed)
    {
        int i = (int)(at * Rate);
        Hits.Click(buf, i, 1200f, 0.9f, seed, 0.3f);
        Hits.Burst(buf, i + 100, 0.11f, FilterKind.BandPass, 900f, 1500f, 1.5f, 0.02f, 0.05f, 0.5f, seed + 1);
        Hits.Click(buf, i + (int)(0.13f * Rate), 1000f, 1f, seed + 2, 0.3f);
        Hits.Thump(buf, i + (int)(0.13f * Rate), 200f, 120f, 0.01f, 0.02f, 0.4f);
    }

    public static float[] Reload(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        MagOut(buf, 0.05f, seed);
        MagIn(buf, 0.45f, seed + 10);
        Rack(buf, 0.78f, seed + 20);
        return buf;
    }

    public static float[] One(float seconds, Action<float[], float, int> part, int seed)
    {
        var buf = Mix.New(seconds);
        part(buf, 0.01f, seed);
        return buf;
    }

    /// <summary>Draw or switch: cloth rustle and a latch.</summary>
    public static float[] Ready(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        Hits.Burst(buf, 0, 0.18f, FilterKind.BandPass, 1500f, 3000f, 0.8f, 0.06f, 0.08f, 0.35f, seed, NoiseColour.Pink);
        Hits.Click(buf, (int)(0.17f * Rate), 2400f, 0.7f, seed + 1);
        return buf;
    }

    public static float[] GrenadeThrow(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        // Pin pulled, then the arm's swing.
        Hits.Ring(buf, 0, 3100f, stackalloc float[] { 1f, 1.9f, 2.8f }, 0.04f, 0.25f);
        int n = buf.Length;
        var noise = new Noise(seed);
        var bp = default(Biquad);
        for (int i = (int)(0.06f * Rate); i < n; i++)
        {
            float t = (float)i / Rate;
            float u = (t - 0.06f) / (seconds - 0.06f);
            if (i % 16 == 0) bp.Set(FilterKind.BandPass, 500f + 1400f * MathF.Sin(MathF.PI * u), 1.2f);
            buf[i] += bp.Process(noise.White()) * Env.Swell(u, 1f) * 0.9f;
        }
        return buf;
    }

    public static float[] GrenadeBounce(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        Hits.Thump(buf, 0, 400f, 200f, 0.01f, 0.02f, 0.5f);
        Hits.Ring(buf, 0, 900f, stackalloc float[] { 1f, 2.4f, 4.1f }, 0.05f, 0.4f);
        Hits.Thump(buf, (int)(0.16f * Rate), 380f, 220f, 0.01f, 0.015f, 0.25f);
        Hits.Ring(buf, (int)(0.16f * Rate), 940f, stackalloc float[] { 1f, 2.4f, 4.1f }, 0.04f, 0.2f);
        return buf;
    }
}
