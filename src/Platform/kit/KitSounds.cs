/*
 * Builds sound effects as float sample arrays computed from seeded noise and sine waves. Register
 * hands the catalogue a name, a length and a delegate for each sound, and the delegate runs one of
 * the generators below. The generators share nothing but the sample rate, and their fixed seeds
 * make a repeated call return the same samples.
 */
namespace ZombieSiege.Platform;

/// <summary>
/// The kit's sounds, synthesised: gunshots are noise bursts with a thump under them, shaped by an
/// envelope and a simple low-pass; reload clicks, impacts, the grenade blast and the player's voice.
/// </summary>
public static class KitSounds
{
    private const int Rate = SoundCatalog.SampleRate;

    public static void Register(SoundCatalog c)
    {
        // One name stands for the whole set: if it is already present, nothing below is
        // registered, so a second call does no harm.
        if (c.Contains("shot_pistol")) return;
        // The length appears twice, once for the catalogue and once for the generator; change both
        // together.
        Add(c, "shot_pistol", 0.35f, () => Shot(0.35f, 0.55f, 140f, 0.018f, 11));
        Add(c, "shot_rifle", 0.4f, () => Shot(0.4f, 0.45f, 110f, 0.03f, 12));
        Add(c, "shot_shotgun", 0.7f, () => Shot(0.7f, 0.3f, 70f, 0.07f, 13));
        Add(c, "shot_heavy", 0.5f, () => Shot(0.5f, 0.35f, 80f, 0.04f, 14));
        Add(c, "shot_sniper", 1.1f, () => Shot(1.1f, 0.25f, 60f, 0.09f, 15));
        Add(c, "shot_silenced", 0.18f, () => Silenced(0.18f, 16));
        Add(c, "dry_fire", 0.08f, () => Click(0.08f, 2400f, 17));
        Add(c, "reload", 0.9f, Reload);
        Add(c, "impact_hard", 0.12f, () => Shot(0.12f, 0.8f, 300f, 0.005f, 18, 0.5f));
        Add(c, "impact_flesh", 0.15f, () => Shot(0.15f, 0.15f, 90f, 0.01f, 19, 0.6f));
        Add(c, "explosion", 2.2f, () => Shot(2.2f, 0.12f, 40f, 0.4f, 20, 1f, 0.9f));
        Add(c, "grenade_throw", 0.3f, () => Whoosh(0.3f, 21));
        Add(c, "player_pain", 0.4f, () => Voice(0.4f, 160f, 22));
        Add(c, "player_death", 1.2f, () => Voice(1.2f, 110f, 23));
    }

    private static void Add(SoundCatalog c, string name, float length, Func<float[]> make) => c.Register(name, length, make);

    /// <summary>Noise burst (brightness 0..1: how much high end survives the filter) over a falling sine thump.</summary>
    public static float[] Shot(float length, float brightness, float thumpHz, float attackHold, int seed, float gain = 0.9f, float thumpGain = 0.6f)
    {
        var rng = new Random(seed);
        int n = (int)(length * Rate);
        var s = new float[n];
        float lp = 0f;
        // The floor keeps the noise audible, since at 0 the filter would never leave silence; at 1
        // the noise passes unfiltered.
        float a = Math.Clamp(brightness, 0.02f, 1f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Full level until attackHold, then a decay scaled to the length, so short and long
            // sounds both end near silence: the pistol's last sample is at about e^-8.5, or
            // 0.0002.
            float env = t < attackHold ? 1f : MathF.Exp(-(t - attackHold) * 9f / length);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += (noise - lp) * a;
            // Starts at three times thumpHz and sinks towards it within about a tenth of a second:
            // 140 begins at 420.
            float f = thumpHz * (1f + 2f * MathF.Exp(-t * 30f));
            float thump = MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 12f);
            // Noise and thump can add up to 1.8 at the default gains, hence the clamp.
            s[i] = Math.Clamp((lp * 1.4f + thump * thumpGain) * env * gain, -1f, 1f);
        }
        return s;
    }

    private static float[] Silenced(float length, int seed)
    {
        var rng = new Random(seed);
        int n = (int)(length * Rate);
        var s = new float[n];
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            // Subtracting the previous sample removes the low end and leaves a hiss. It spans -2
            // to 2, so the mix below peaks under 0.85 and needs no clamp.
            float hp = noise - prev;
            prev = noise;
            s[i] = hp * 0.35f * MathF.Exp(-t * 40f) + MathF.Sin(2 * MathF.PI * 220f * t) * 0.15f * MathF.Exp(-t * 50f);
        }
        return s;
    }

    private static float[] Click(float length, float hz, int seed)
    {
        int n = (int)(length * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            s[i] = MathF.Sin(2 * MathF.PI * hz * t) * MathF.Exp(-t * 90f) * 0.6f;
        }
        return s;
    }

    private static float[] Reload()
    {
        int n = (int)(0.9f * Rate);
        var s = new float[n];
        void At(float start, float hz, float vol)
        {
            var click = Click(0.06f, hz, 0);
            int o = (int)(start * Rate);
            // Adds into the buffer, so overlapping clicks would mix, and the second bound cuts off
            // a click that runs past the end.
            for (int i = 0; i < click.Length && o + i < n; i++) s[o + i] += click[i] * vol;
        }
        At(0.05f, 900f, 0.7f);
        At(0.35f, 1500f, 0.6f);
        At(0.7f, 700f, 0.9f);
        return s;
    }

    private static float[] Whoosh(float length, int seed)
    {
        var rng = new Random(seed);
        int n = (int)(length * Rate);
        var s = new float[n];
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            lp += ((float)(rng.NextDouble() * 2 - 1) - lp) * 0.08f;
            // The half sine is zero at both ends and peaks midway, so the sound swells and fades
            // without a jump.
            s[i] = lp * MathF.Sin(MathF.PI * t / length) * 1.5f;
        }
        return s;
    }

    private static float[] Voice(float length, float hz, int seed)
    {
        var rng = new Random(seed);
        int n = (int)(length * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Falls from hz to 0.7 hz; since it is multiplied by t below, the momentary pitch
            // drops further, to 0.4 hz: 160 ends at 64.
            float f = hz * (1f - 0.3f * t / length);
            float v = MathF.Sin(2 * MathF.PI * f * t) + 0.5f * MathF.Sin(4 * MathF.PI * f * t) + 0.15f * (float)(rng.NextDouble() * 2 - 1);
            // The three parts sum to at most 1.65, so 0.35 keeps the peak below 0.58.
            s[i] = v * 0.35f * MathF.Sin(MathF.PI * t / length);
        }
        return s;
    }
}
