/*
 * Synthesises bullet impacts, an explosion and footsteps as mono sample buffers. Each method takes
 * a new buffer from Mix, layers noise bursts, thumps or rings into it at sample offsets, and
 * returns it. The seed feeds both the random draws and the noise of the layers, so different seeds
 * give variants of one sound. No mutable state is shared between calls, but within a method the
 * order of draws matters, since moving one changes the sound a seed gives.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Sound;

/// <summary>Impacts, the explosion and footsteps.</summary>
internal static class WorldSounds
{
    private const int Rate = SoundCatalog.SampleRate;

    public static float[] ImpactFlesh(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        Hits.Thump(buf, 0, 180f, 70f, 0.03f, 0.03f, 0.9f);
        // The wet part: a band of noise falling in pitch.
        Hits.Burst(buf, 0, seconds, FilterKind.BandPass, 1400f, 350f, 2.5f, 0.002f, 0.035f, 1.1f, seed);
        // Starts 0.02 s in, at sample 441, and is shortened by the same 0.02 s so that it ends
        // with the buffer. The shifted seed keeps its noise from repeating the first burst's.
        Hits.Burst(buf, (int)(0.02f * Rate), seconds - 0.02f, FilterKind.LowPass, 900f, 300f, 1f, 0.005f, 0.03f, 0.5f, seed + 1);
        return buf;
    }

    public static float[] ImpactConcrete(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        Hits.Burst(buf, 0, 0.03f, FilterKind.HighPass, 1800f, 1200f, 0.8f, 0.0003f, 0.006f, 1.2f, seed);
        Hits.Thump(buf, 0, 500f, 260f, 0.01f, 0.012f, 0.4f);
        // Grit: a spray of tiny ticks as chips land.
        var rng = new SynthRandom(seed);
        for (int k = 0; k < 9; k++)
        {
            float at = 0.01f + rng.NextFloat() * (seconds - 0.05f);
            // Later chips are quieter: halfway through the sound the level is 0.175, half of the
            // initial 0.35.
            float lvl = 0.35f * (1f - at / seconds);
            Hits.Burst(buf, (int)(at * Rate), 0.01f, FilterKind.BandPass, rng.Range(2500f, 6000f), 3000f, 3f, 0.0002f, 0.002f, lvl, seed + 10 + k);
        }
        return buf;
    }

    /// <summary>
    /// Multiples of the base frequency; because they are not whole numbers, the ring sounds like
    /// struck metal rather than a musical note.
    /// </summary>
    private static readonly float[] MetalRatios = { 1f, 2.76f, 5.40f, 8.93f };

    public static float[] ImpactMetal(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        var rng = new SynthRandom(seed);
        Hits.Burst(buf, 0, 0.02f, FilterKind.HighPass, 3000f, 3000f, 0.7f, 0.0002f, 0.004f, 1f, seed);
        Hits.Ring(buf, 0, rng.Range(1100f, 1500f), MetalRatios, seconds * 0.35f, 0.8f);
        return buf;
    }

    public static float[] Explosion(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        Hits.Burst(buf, 0, 0.05f, FilterKind.HighPass, 2000f, 800f, 0.7f, 0.0005f, 0.012f, 1.2f, seed);
        Hits.Thump(buf, 0, 110f, 32f, 0.25f, 0.28f, 1.3f);
        Hits.Burst(buf, 0, 0.6f, FilterKind.LowPass, 4000f, 300f, 0.9f, 0.002f, 0.12f, 1.6f, seed + 1);
        // Rumble rolling away.
        Hits.Burst(buf, (int)(0.03f * Rate), seconds - 0.03f, FilterKind.LowPass, 500f, 90f, 0.8f, 0.05f, seconds * 0.3f, 2.2f, seed + 2, NoiseColour.Brown);
        // Debris pattering down.
        var rng = new SynthRandom(seed);
        for (int k = 0; k < 22; k++)
        {
            // Multiplying two draws crowds the debris toward the start: draws of 0.5 and 0.5 in a
            // 2 s sound give 0.6 s, where a single 0.5 would give 0.95 s.
            float at = 0.25f + rng.NextFloat() * rng.NextFloat() * (seconds * 0.7f);
            Hits.Burst(buf, (int)(at * Rate), 0.02f, FilterKind.BandPass, rng.Range(1500f, 4000f), 1500f, 2f, 0.0005f, 0.004f, rng.Range(0.05f, 0.18f), seed + 20 + k);
        }
        // Squashes the summed layers to about ±1.01 at most. It runs before the reverb so that the
        // tail itself is not distorted.
        Fx.Drive(buf, 2.5f);
        Fx.Reverb(buf, 0.8f, 0.5f, 0.35f);
        return buf;
    }

    /// <summary>A boot on hard ground: heel thump and the crunch of grit; <paramref name="weight"/> 0..1.</summary>
    public static float[] StepPlayer(float seconds, int seed, float weight)
    {
        var buf = Mix.New(seconds);
        var rng = new SynthRandom(seed);
        // One factor scales both heel layers and the toe's starting frequency, so the step varies
        // as a whole.
        float pitch = rng.Range(0.9f, 1.12f);
        Hits.Thump(buf, 0, 160f * pitch, 75f * pitch, 0.02f, 0.022f, 0.6f + weight * 0.3f);
        Hits.Burst(buf, 0, 0.07f, FilterKind.BandPass, 2200f * pitch, 1400f * pitch, 1.2f, 0.002f, 0.02f, 0.7f, seed);
        // The toe comes down a moment after the heel.
        int toe = (int)(rng.Range(0.035f, 0.05f) * Rate);
        Hits.Burst(buf, toe, 0.06f, FilterKind.BandPass, 3000f * pitch, 1800f, 1.5f, 0.002f, 0.015f, 0.4f, seed + 1);
        return buf;
    }

    /// <summary>A dragged, heavy step: a dull thud and a foot scraping along.</summary>
    public static float[] StepZombie(float seconds, int seed)
    {
        var buf = Mix.New(seconds);
        var rng = new SynthRandom(seed);
        float pitch = rng.Range(0.85f, 1.1f);
        Hits.Thump(buf, 0, 120f * pitch, 55f * pitch, 0.03f, 0.035f, 0.9f);
        Hits.Burst(buf, 0, 0.06f, FilterKind.LowPass, 1200f, 500f, 1f, 0.002f, 0.02f, 0.5f, seed);
        int scrape = (int)(rng.Range(0.05f, 0.09f) * Rate);
        var noise = new Noise(seed + 1);
        var bp = Biquad.BandPass(1100f * pitch, 1.5f);
        // Leaves 0.01 s spare at the end, which keeps scrape + i inside the buffer. If the step is
        // too short for a scrape, this is negative and the loop does not run.
        float len = seconds - (float)scrape / Rate - 0.01f;
        for (int i = 0; i < (int)(len * Rate); i++)
        {
            float t = (float)i / Rate;
            // Swings between 0.2 and 1 about 14 times a second, making the scrape judder; the seed
            // shifts where the swing starts.
            float grain = 0.6f + 0.4f * MathF.Sin(t * 90f + seed);
            buf[scrape + i] += bp.Process(noise.White()) * Env.Swell(t, len) * grain * 0.45f;
        }
        return buf;
    }
}
