namespace ZombieSiege.Platform;

/// <summary>Vowel colours for the formant voice (rough adult-male formant frequencies).</summary>
public enum Vowel { A, E, I, O, U, Uh, Er, Ae }

/// <summary>The consonant that opens a syllable: a short noise burst of a given colour.</summary>
public enum Onset { None, H, K, T, S, Sh, F, G, B, M }

/// <summary>
/// One syllable of a voice line: a glide from one vowel to another, a pitch glide, a loudness, and
/// an optional consonant before it. <see cref="Gap"/> is silence after it, in seconds.
/// </summary>
public readonly record struct Syllable(
    Vowel From, Vowel To, float Seconds, float PitchStart, float PitchEnd,
    float Loudness = 1f, Onset Onset = Onset.None, float Gap = 0.04f);

/// <summary>
/// The speaker: <see cref="FormantScale"/> below 1 makes a bigger throat (zombies, the boss);
/// <see cref="Rasp"/> mixes breath noise into the source; <see cref="Growl"/> adds a rough
/// subharmonic flutter; <see cref="Jitter"/> lets the pitch wander; <see cref="Radio"/> gives the
/// clipped, ring-modulated edge of a voice over a handset; <see cref="Brightness"/> is the low-pass
/// (Hz) that takes the hiss off the top.
/// </summary>
public sealed record VoiceStyle(
    float FormantScale = 1f, float Rasp = 0.1f, float Growl = 0f, float Jitter = 0.01f,
    float Radio = 0f, float Room = 0f, float Brightness = 4500f)
{
    public static readonly VoiceStyle Man = new();
    public static readonly VoiceStyle Soldier = new(FormantScale: 1f, Rasp: 0.12f, Jitter: 0.012f, Radio: 0.6f, Room: 0.1f);
    public static readonly VoiceStyle Zombie = new(FormantScale: 0.82f, Rasp: 0.55f, Growl: 0.6f, Jitter: 0.05f, Room: 0.15f, Brightness: 3200f);
    public static readonly VoiceStyle Brute = new(FormantScale: 0.7f, Rasp: 0.45f, Growl: 0.9f, Jitter: 0.04f, Room: 0.3f, Brightness: 2400f);
}

/// <summary>
/// A source-filter voice: a buzzing glottal source (band-limited saw plus breath) through three
/// band-pass formant filters that glide between vowels, shaped into syllables. It gives groans,
/// shouts and barks with a human (or nearly human) colour, not words.
/// </summary>
public static class VoiceSynth
{
    private const int Rate = SoundCatalog.SampleRate;
    // Coefficients are refreshed this often (samples): smooth enough for glides, cheap.
    private const int ControlStep = 32;

    /// <summary>Formant centres (Hz) of a vowel.</summary>
    public static (float f1, float f2, float f3) Formants(Vowel v) => v switch
    {
        Vowel.A => (750f, 1200f, 2500f),
        Vowel.E => (500f, 1750f, 2500f),
        Vowel.I => (300f, 2250f, 2950f),
        Vowel.O => (480f, 850f, 2450f),
        Vowel.U => (330f, 800f, 2300f),
        Vowel.Er => (480f, 1350f, 1700f),
        Vowel.Ae => (650f, 1650f, 2450f),
        _ => (600f, 1150f, 2400f), // Uh
    };

    /// <summary>Length in seconds of the syllables with their gaps.</summary>
    public static float LengthOf(ReadOnlySpan<Syllable> line)
    {
        float t = 0;
        foreach (var s in line) t += OnsetSeconds(s.Onset) + s.Seconds + s.Gap;
        return t;
    }

    /// <summary>Renders the line into <paramref name="seconds"/> of samples (cut or padded), starting at <paramref name="start"/> s.</summary>
    public static float[] Render(ReadOnlySpan<Syllable> line, VoiceStyle style, int seed, float seconds, float start = 0.01f)
    {
        var buf = Mix.New(seconds);
        var noise = new Noise(seed);
        var rng = new SynthRandom(seed ^ 0x5bd1e995);
        var osc = new Oscillator();
        var growlOsc = new Oscillator();
        Resonator f1 = default, f2 = default, f3 = default, f4 = default;
        f4.Set(3500f * style.FormantScale, 250f);
        var voiced = new float[buf.Length];
        var onsetFilter = default(Biquad);
        var breathLp = new OnePole(3500f);
        float wander = 0;
        int pos = (int)(start * Rate);

        foreach (var s in line)
        {
            // Consonant: a noise burst coloured by a band pass, then the voiced part.
            float onsetLen = OnsetSeconds(s.Onset);
            if (onsetLen > 0)
            {
                var (hz, q, level) = OnsetColour(s.Onset);
                onsetFilter.Set(FilterKind.BandPass, hz * style.FormantScale, q);
                int n = (int)(onsetLen * Rate);
                bool voicedStop = s.Onset is Onset.G or Onset.B or Onset.M;
                for (int i = 0; i < n && pos + i < buf.Length; i++)
                {
                    float t = (float)i / n;
                    float env = s.Onset is Onset.K or Onset.T or Onset.G or Onset.B ? MathF.Exp(-t * 6f) : Env.Swell(t, 1f);
                    float x = onsetFilter.Process(noise.White()) * level * env;
                    if (voicedStop) x += MathF.Sin(2f * MathF.PI * s.PitchStart * i / Rate) * 0.25f * env;
                    buf[pos + i] += x * s.Loudness;
                }
                pos += n;
            }

            int len = (int)(s.Seconds * Rate);
            var (a1, a2, a3) = Formants(s.From);
            var (b1, b2, b3) = Formants(s.To);
            float attack = MathF.Min(0.03f, s.Seconds * 0.25f), release = MathF.Min(0.08f, s.Seconds * 0.4f);
            for (int i = 0; i < len && pos + i < buf.Length; i++)
            {
                float t = (float)i / Rate;
                float u = len > 1 ? (float)i / (len - 1) : 0f;
                if (i % ControlStep == 0)
                {
                    float g = u * u * (3 - 2 * u);
                    float fs = style.FormantScale;
                    f1.Set(Lerp(a1, b1, g) * fs, 90f);
                    f2.Set(Lerp(a2, b2, g) * fs, 110f);
                    f3.Set(Lerp(a3, b3, g) * fs, 170f);
                    wander += (rng.NextSigned() * 0.5f - wander * 0.05f) * style.Jitter;
                    wander = Math.Clamp(wander, -3f * style.Jitter - 0.001f, 3f * style.Jitter + 0.001f);
                }
                float pitch = Sweep.Exp(s.PitchStart, s.PitchEnd, t, s.Seconds) * (1f + wander);
                float src = osc.Next(Waveform.Saw, pitch);
                if (style.Growl > 0)
                {
                    // Flutter at a fraction of the pitch: the throat rattles.
                    float flutter = 0.5f + 0.5f * growlOsc.Next(Waveform.Sine, pitch * 0.5f + 7f);
                    src *= 1f - style.Growl * 0.8f * flutter;
                    src += style.Growl * 0.3f * noise.White() * flutter;
                }
                src += breathLp.Low(noise.White()) * style.Rasp * 2f;
                float v = f4.Process(f3.Process(f2.Process(f1.Process(src))));
                float env = Env.Trapezoid(t, attack, release, s.Seconds);
                voiced[pos + i] += v * env * s.Loudness;
            }
            pos += len + (int)(s.Gap * Rate);
        }

        // The resonances' gain depends on the vowels; level the voice before the consonants join it.
        Mix.Normalize(voiced, 0.8f);
        Mix.Add(buf, voiced, 0);
        var top = Biquad.LowPass(style.Brightness, 0.6f);
        top.Run(buf);
        if (style.Radio > 0)
        {
            var hp = Biquad.HighPass(350f);
            var lp = Biquad.LowPass(3200f);
            for (int i = 0; i < buf.Length; i++) buf[i] = lp.Process(hp.Process(buf[i]));
            Fx.RingMod(buf, 60f, style.Radio * 0.35f);
            Fx.Drive(buf, 1f + style.Radio * 4f);
        }
        if (style.Room > 0) Fx.Reverb(buf, 0.35f, 0.4f, style.Room);
        return buf;
    }

    private static float OnsetSeconds(Onset o) => o switch
    {
        Onset.None => 0f,
        Onset.S or Onset.Sh => 0.09f,
        Onset.H or Onset.F => 0.06f,
        Onset.M => 0.07f,
        _ => 0.035f,
    };

    // Band-pass centre (Hz), resonance and level of each consonant's noise.
    private static (float hz, float q, float level) OnsetColour(Onset o) => o switch
    {
        Onset.S => (5500f, 2f, 0.5f),
        Onset.Sh => (2800f, 1.5f, 0.6f),
        Onset.F => (4500f, 0.7f, 0.3f),
        Onset.K => (1800f, 1.5f, 1.0f),
        Onset.T => (3800f, 1.5f, 0.9f),
        Onset.G => (1200f, 1.5f, 0.7f),
        Onset.B => (400f, 1f, 0.6f),
        Onset.M => (300f, 2f, 0.4f),
        _ => (1500f, 0.6f, 0.35f), // H
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
