namespace ZombieSiege.Platform;

/// <summary>
/// Building blocks of struck and burst sounds, each added into a buffer at a sample position:
/// a falling sine thump, a filtered noise burst, a metallic ring and a mechanical click. Gunshots,
/// reloads, impacts and footsteps are layers of these.
/// </summary>
public static class Hits
{
    private const int Rate = SoundCatalog.SampleRate;

    private static int Len(float[] dst, int at, float seconds) => Math.Max(0, Math.Min((int)(seconds * Rate), dst.Length - at));

    /// <summary>A sine falling from <paramref name="fromHz"/> to <paramref name="toHz"/> over <paramref name="sweep"/> s, decaying with <paramref name="tau"/> s.</summary>
    public static void Thump(float[] dst, int at, float fromHz, float toHz, float sweep, float tau, float level)
    {
        int n = Len(dst, at, tau * 6f);
        var osc = new Oscillator();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            dst[at + i] += osc.Next(Waveform.Sine, Sweep.Exp(fromHz, toHz, t, sweep)) * Env.Perc(t, 0.001f, tau) * level;
        }
    }

    /// <summary>
    /// Noise through a filter whose cutoff (or centre) glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, with a short attack and an exponential fall of <paramref name="tau"/> s,
    /// lasting <paramref name="seconds"/>.
    /// </summary>
    public static void Burst(float[] dst, int at, float seconds, FilterKind kind, float fromHz, float toHz, float q,
        float attack, float tau, float level, int seed, NoiseColour colour = NoiseColour.White)
    {
        int n = Len(dst, at, seconds);
        var noise = new Noise(seed);
        var f = default(Biquad);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            if (i % 16 == 0) f.Set(kind, Sweep.Exp(fromHz, toHz, t, seconds), q);
            float x = colour switch
            {
                NoiseColour.Pink => noise.Pink(),
                NoiseColour.Brown => noise.Brown(),
                _ => noise.White(),
            };
            float env = Env.Perc(t, attack, tau) * (t > seconds - 0.005f ? MathF.Max(0f, (seconds - t) / 0.005f) : 1f);
            dst[at + i] += f.Process(x) * env * level;
        }
    }

    /// <summary>
    /// Inharmonic partials of <paramref name="hz"/> (ratios) that ring and fade: struck metal.
    /// Higher partials die faster.
    /// </summary>
    public static void Ring(float[] dst, int at, float hz, ReadOnlySpan<float> ratios, float tau, float level)
    {
        int n = Len(dst, at, tau * 5f);
        for (int p = 0; p < ratios.Length; p++)
        {
            float f = hz * ratios[p];
            if (f > Rate * 0.45f) continue;
            float pt = tau / (1f + p * 0.6f);
            float amp = level / (1f + p * 0.7f);
            double ph = p * 0.17, dph = f / (double)Rate;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                dst[at + i] += MathF.Sin((float)(2 * Math.PI * ph)) * Env.Perc(t, 0.0005f, pt) * amp;
                ph += dph;
                if (ph >= 1) ph -= 1;
            }
        }
    }

    private static readonly float[] ClickRatios = { 1f, 2.31f, 3.87f };

    /// <summary>A mechanical click: a sharp noise tick plus a brief metallic ring at <paramref name="hz"/>.</summary>
    public static void Click(float[] dst, int at, float hz, float level, int seed, float ring = 0.5f)
    {
        Burst(dst, at, 0.012f, FilterKind.HighPass, 2500f, 2500f, 0.7f, 0.0003f, 0.002f, level, seed);
        Burst(dst, at, 0.03f, FilterKind.BandPass, hz, hz * 0.9f, 6f, 0.0005f, 0.008f, level * 1.5f, seed + 1);
        if (ring > 0) Ring(dst, at, hz, ClickRatios, 0.012f, level * ring);
    }
}

public enum NoiseColour { White, Pink, Brown }
