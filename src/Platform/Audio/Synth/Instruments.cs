/*
 * Synthesizes single notes sample by sample and adds them into a buffer the caller owns, so
 * overlapping notes simply sum. Play is the dispatcher that Song.Render calls with a start sample,
 * a gate in seconds and a fresh seed per note. A voice computes its length with Len, builds its
 * own oscillators, noise and filters, then runs one loop of source, filter, envelope and level.
 * Nothing is kept between calls, so notes can be rendered in any order. Peaks are not limited
 * here, and a busy mix can pass ±1.
 */
namespace ZombieSiege.Platform;

/// <summary>
/// Drone has no arm of its own in Tail or Play but is their default, so a new member sounds and
/// rings like Drone until both switches name it.
/// </summary>
public enum Instrument { Kick, Snare, Hat, OpenHat, Tom, Bass, Pad, Lead, Bell, Drone }

/// <summary>
/// One note of an instrument rendered into a buffer. Drums ignore the pitch (the tom keeps it);
/// melodic instruments hold for <c>gate</c> seconds and then release.
/// </summary>
public static class Instruments
{
    private const int Rate = SoundCatalog.SampleRate;

    /// <summary>How long the note rings after its gate closes (seconds): what the renderer must leave room for.</summary>
    public static float Tail(Instrument i) => i switch
    {
        Instrument.Kick => 0.4f,
        Instrument.Snare => 0.3f,
        Instrument.Hat => 0.08f,
        Instrument.OpenHat => 0.35f,
        Instrument.Tom => 0.5f,
        Instrument.Bass => 0.12f,
        Instrument.Pad => 0.9f,
        Instrument.Lead => 0.2f,
        Instrument.Bell => 1.6f,
        _ => 1.2f,
    };

    /// <summary>
    /// The start is a sample index and must not be negative, because Len trims only the end of a
    /// note. Velocity is a plain factor and may pass 1: Song sends 1.25 for accented notes, times
    /// the track gain.
    /// </summary>
    public static void Play(float[] dst, int at, Instrument inst, float hz, float gate, float velocity, int seed)
    {
        switch (inst)
        {
            case Instrument.Kick: Kick(dst, at, velocity); break;
            case Instrument.Snare: Snare(dst, at, velocity, seed); break;
            case Instrument.Hat: Hat(dst, at, velocity, 0.035f, seed); break;
            case Instrument.OpenHat: Hat(dst, at, velocity, 0.18f, seed); break;
            case Instrument.Tom: Tom(dst, at, hz, velocity); break;
            case Instrument.Bass: Bass(dst, at, hz, gate, velocity); break;
            case Instrument.Pad: Pad(dst, at, hz, gate, velocity, seed); break;
            case Instrument.Lead: Lead(dst, at, hz, gate, velocity); break;
            case Instrument.Bell: Bell(dst, at, hz, velocity); break;
            default: Drone(dst, at, hz, gate, velocity, seed); break;
        }
    }

    /// <summary>
    /// Cuts a note to the room left in the buffer. With 1000 samples and a start of 900 at most 100
    /// are written; a start of 1200 leaves -200, which becomes 0, and the voice's loop does not
    /// run.
    /// </summary>
    private static int Len(float[] dst, int at, float seconds) => Math.Max(0, Math.Min((int)(seconds * Rate), dst.Length - at));

    public static void Kick(float[] dst, int at, float vel)
    {
        int n = Len(dst, at, Tail(Instrument.Kick));
        var osc = new Oscillator();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float hz = Sweep.Exp(160f, 42f, t, 0.09f);
            float body = osc.Next(Waveform.Sine, hz) * Env.Perc(t, 0.002f, 0.13f);
            // A 40-sample ramp from 0.4 down to 0 (0.2 at sample 20) gives an instant edge, which
            // the sine body lacks because it starts at phase 0.
            float click = (i < 40 ? 1f - i / 40f : 0f) * 0.4f;
            // Velocity is applied after the tanh, so a soft kick keeps the same saturation and is
            // only quieter.
            dst[at + i] += MathF.Tanh((body + click) * 1.5f) * vel;
        }
    }

    public static void Snare(float[] dst, int at, float vel, int seed)
    {
        int n = Len(dst, at, Tail(Instrument.Snare));
        var noise = new Noise(seed);
        var bp = Biquad.BandPass(2200f, 0.8f);
        var hp = new OnePole(600f);
        var osc = new Oscillator();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float rattle = bp.Process(hp.High(noise.White())) * Env.Perc(t, 0.001f, 0.07f) * 1.4f;
            float tone = osc.Next(Waveform.Triangle, Sweep.Exp(240f, 180f, t, 0.03f)) * Env.Perc(t, 0.001f, 0.04f) * 0.6f;
            dst[at + i] += (rattle + tone) * vel;
        }
    }

    public static void Hat(float[] dst, int at, float vel, float tau, int seed)
    {
        // Length follows the decay: 0.035 s renders 0.087 s, and 0.18 s renders 0.406 s.
        int n = Len(dst, at, tau * 2.2f + 0.01f);
        var noise = new Noise(seed);
        var hp = Biquad.HighPass(7000f, 0.9f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            dst[at + i] += hp.Process(noise.White()) * Env.Perc(t, 0.0005f, tau) * vel * 0.5f;
        }
    }

    public static void Tom(float[] dst, int at, float hz, float vel)
    {
        int n = Len(dst, at, Tail(Instrument.Tom));
        var osc = new Oscillator();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Starts at 1.6 times the note and settles on it within 60 ms; the 100 Hz that
            // Song.Drums passes begins at 160 Hz.
            float f = Sweep.Exp(hz * 1.6f, hz, t, 0.06f);
            dst[at + i] += osc.Next(Waveform.Sine, f) * Env.Perc(t, 0.002f, 0.18f) * vel;
        }
    }

    public static void Bass(float[] dst, int at, float hz, float gate, float vel)
    {
        // The 0.1 s release below has to fit in the 0.12 s tail, or the note is cut before it
        // fades out. Pad, Lead and Drone depend on Tail in the same way.
        int n = Len(dst, at, gate + Tail(Instrument.Bass));
        var a = new Oscillator();
        // Running at half the pitch from a quarter cycle, the square jumps at 0.5, 1.5, 2.5
        // periods of the note, midway between the saw's resets.
        var b = new Oscillator(0.25);
        var lp = Biquad.LowPass(600f, 1.2f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Runs at sample 0 too, so the 600 Hz given at construction is replaced before any
            // sound passes.
            if (i % 32 == 0) lp.Set(FilterKind.LowPass, 220f + 900f * Env.Exp(t, 0.08f), 1.2f);
            float x = a.Next(Waveform.Saw, hz) * 0.6f + b.Next(Waveform.Square, hz * 0.5f) * 0.4f;
            dst[at + i] += lp.Process(x) * Env.Adsr(t, 0.005f, 0.1f, 0.7f, 0.1f, gate) * vel;
        }
    }

    public static void Pad(float[] dst, int at, float hz, float gate, float vel, int seed)
    {
        int n = Len(dst, at, gate + Tail(Instrument.Pad));
        // The seed picks the three starting phases, so repeated notes differ slightly while the
        // same seed repeats exactly.
        var rng = new SynthRandom(seed);
        var o1 = new Oscillator(rng.NextFloat());
        var o2 = new Oscillator(rng.NextFloat());
        var o3 = new Oscillator(rng.NextFloat());
        var lp = Biquad.LowPass(1100f, 0.8f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // The two saws sit 0.4% either side of the pitch and beat slowly: at 440 Hz they run
            // at 438.24 and 441.76, about 3.5 beats a second.
            float x = o1.Next(Waveform.Saw, hz * 0.996f) + o2.Next(Waveform.Saw, hz * 1.004f) + o3.Next(Waveform.Triangle, hz * 0.5f);
            dst[at + i] += lp.Process(x) * Env.Adsr(t, 0.35f, 0.3f, 0.8f, 0.8f, gate) * vel * 0.3f;
        }
    }

    public static void Lead(float[] dst, int at, float hz, float gate, float vel)
    {
        int n = Len(dst, at, gate + Tail(Instrument.Lead));
        var osc = new Oscillator();
        var vib = new Oscillator();
        var lp = Biquad.LowPass(2600f, 0.9f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Vibrato comes in after the attack, as a player would.
            float depth = 0.006f * MathF.Min(1f, t / 0.25f);
            // At full depth the pitch swings 0.6% each way, about ±2.6 Hz at 440 Hz.
            float f = hz * (1f + depth * vib.Next(Waveform.Sine, 5.5f));
            float x = osc.Next(Waveform.Square, f, 0.3f);
            dst[at + i] += lp.Process(x) * Env.Adsr(t, 0.01f, 0.15f, 0.6f, 0.18f, gate) * vel * 0.5f;
        }
    }

    public static void Bell(float[] dst, int at, float hz, float vel)
    {
        int n = Len(dst, at, Tail(Instrument.Bell));
        double pc = 0, pm = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Two-operator phase modulation with an inharmonic ratio: a struck metal bar.
            float env = Env.Perc(t, 0.002f, 0.45f);
            // The envelope scales the modulation as well as the output, so the overtones thin out
            // as the note fades.
            float mod = MathF.Sin((float)(2 * Math.PI * pm)) * 2.2f * env;
            dst[at + i] += MathF.Sin((float)(2 * Math.PI * pc) + mod) * env * vel * 0.6f;
            // Phases count cycles and are wrapped in double, which keeps the later cast to float
            // precise through the whole ring.
            pc = WaveShape.Frac(pc + hz / (double)Rate);
            pm = WaveShape.Frac(pm + hz * 3.5 / Rate);
        }
    }

    public static void Drone(float[] dst, int at, float hz, float gate, float vel, int seed)
    {
        int n = Len(dst, at, gate + Tail(Instrument.Drone));
        var noise = new Noise(seed);
        var o1 = new Oscillator();
        var o2 = new Oscillator(0.3);
        var lfo = new Oscillator(0.1);
        var lp = Biquad.LowPass(400f, 2f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Maps the sine to 0..1, for a cutoff between 180 and 680 Hz over a cycle of about 6.7
            // s. The oscillator advances one sample per call, so it must run outside the 64-sample
            // check or the sweep would be 64 times slower.
            float sweep = 0.5f + 0.5f * lfo.Next(Waveform.Sine, 0.15f);
            if (i % 64 == 0) lp.Set(FilterKind.LowPass, 180f + 500f * sweep, 3f);
            // The second saw is just under a fifth above: for 100 Hz it runs at 149.8, and its
            // second harmonic (299.6) beats slowly against the first saw's third (300).
            float x = o1.Next(Waveform.Saw, hz) + o2.Next(Waveform.Saw, hz * 1.498f) * 0.5f + noise.Brown() * 0.3f;
            dst[at + i] += lp.Process(x) * Env.Adsr(t, 0.8f, 0.5f, 0.9f, 1.2f, gate) * vel * 0.35f;
        }
    }
}
