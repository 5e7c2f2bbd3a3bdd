/*
 * Synthesises the interface and cue sounds as buffers of float samples. Most methods take a new
 * buffer from Mix.New, add short layers into it with Blip, Bell or the Hits helpers, and return
 * it, so layers can overlap freely. Denied and WaveHorn instead fill the buffer sample by sample
 * through a filter, while WheelPrize renders a small Song. Nothing here is kept between calls:
 * each sound makes its own oscillators and filters.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Sound;

/// <summary>Menu clicks and hovers, cash, the spin wheel, notices and small in-level cues.</summary>
internal static class UiSounds
{
    private const int Rate = SoundCatalog.SampleRate;

    /// <summary>
    /// Adds a decaying tone to whatever buf already holds. It lasts six tau or until the buffer
    /// ends, whichever is shorter: tau 0.012 gives 0.072 s. A start past the end makes n negative,
    /// so nothing is added; at must not be negative, since it becomes an array index.
    /// </summary>
    private static void Blip(float[] buf, float at, float hz, float tau, float level, Waveform w = Waveform.Sine)
    {
        int start = (int)(at * Rate);
        var osc = new Oscillator();
        int n = Math.Min(buf.Length - start, (int)(tau * 6f * Rate));
        for (int i = 0; i < n; i++) buf[start + i] += osc.Next(w, hz) * Env.Perc((float)i / Rate, 0.002f, tau) * level;
    }

    /// <summary>
    /// Goes from note name to MIDI number to Hz, and from seconds to the sample index that
    /// Instruments.Bell expects.
    /// </summary>
    private static void Bell(float[] buf, float at, string note, float level)
    {
        Song.TryParseNote(note, out float midi);
        Instruments.Bell(buf, (int)(at * Rate), WaveShape.NoteHz(midi), level);
    }

    public static float[] Click(float seconds)
    {
        var buf = Mix.New(seconds);
        Blip(buf, 0, 1750f, 0.012f, 0.8f);
        Hits.Burst(buf, 0, 0.006f, FilterKind.HighPass, 4000f, 4000f, 0.7f, 0.0002f, 0.0015f, 0.5f, 1);
        return buf;
    }

    public static float[] Hover(float seconds)
    {
        var buf = Mix.New(seconds);
        Blip(buf, 0, 2600f, 0.008f, 0.5f);
        return buf;
    }

    public static float[] Back(float seconds)
    {
        var buf = Mix.New(seconds);
        Blip(buf, 0, 1500f, 0.015f, 0.7f);
        // Enters at 0.05 s while the first blip, 0.09 s long, is still fading, so the two are
        // heard as one falling step.
        Blip(buf, 0.05f, 1000f, 0.02f, 0.6f);
        return buf;
    }

    /// <summary>Coins: two bright bells and a shimmer.</summary>
    public static float[] Cash(float seconds)
    {
        var buf = Mix.New(seconds);
        Hits.Click(buf, 0, 3500f, 0.5f, 3);
        Bell(buf, 0.02f, "B5", 0.8f);
        Bell(buf, 0.11f, "E6", 1f);
        // Starts just before the second bell and stops 0.02 s before the buffer does, so seconds
        // must exceed 0.12 for the shimmer to have any length.
        Hits.Burst(buf, (int)(0.1f * Rate), seconds - 0.12f, FilterKind.HighPass, 6000f, 8000f, 0.7f, 0.02f, 0.12f, 0.25f, 4);
        return buf;
    }

    /// <summary>A coin counted up (short, plays many times in a row).</summary>
    public static float[] Coin(float seconds)
    {
        var buf = Mix.New(seconds);
        Bell(buf, 0, "E6", 0.7f);
        return buf;
    }

    /// <summary>Not enough cash: a low double buzz.</summary>
    public static float[] Denied(float seconds)
    {
        var buf = Mix.New(seconds);
        var lp = Biquad.LowPass(1200f);
        var osc = new Oscillator();
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            // Open for 0 to 0.11 s and 0.15 to 0.27 s; the oscillator and filter keep running
            // through the gap. A buffer shorter than 0.27 s cuts the second buzz.
            float gate = (t < 0.11f || (t > 0.15f && t < 0.27f)) ? 1f : 0f;
            buf[i] = lp.Process(osc.Next(Waveform.Square, 140f)) * gate * 0.6f;
        }
        // The gate comes after the first filter and so leaves abrupt edges; this second pass
        // rounds them off, which it could not do if it ran before the gate.
        var smooth = new OnePole(900f);
        for (int i = 0; i < buf.Length; i++) buf[i] = smooth.Low(buf[i]);
        return buf;
    }

    public static float[] Unlock(float seconds)
    {
        var buf = Mix.New(seconds);
        string[] notes = { "C5", "E5", "G5", "C6" };
        // Notes enter 0.08 s apart and each is louder than the last: 0, 0.08, 0.16 and 0.24 s at
        // levels 0.7, 0.8, 0.9 and 1.
        for (int k = 0; k < notes.Length; k++) Bell(buf, k * 0.08f, notes[k], 0.7f + k * 0.1f);
        return buf;
    }

    /// <summary>The wheel's peg passing the pointer: a wooden tick.</summary>
    public static float[] WheelTick(float seconds)
    {
        var buf = Mix.New(seconds);
        Hits.Burst(buf, 0, 0.025f, FilterKind.BandPass, 2400f, 1800f, 4f, 0.0003f, 0.005f, 1.2f, 5);
        Blip(buf, 0, 950f, 0.006f, 0.4f, Waveform.Triangle);
        return buf;
    }

    /// <summary>The prize: a rising fanfare of bells over a chord.</summary>
    public static float[] WheelPrize(float seconds)
    {
        var song = new Song(150, 1) { Reverb = 0.25f, ReverbSize = 0.6f }
            .Notes(Instrument.Bell, "C5 D5 E5 G5 C6 - - - - - - - - - - -")
            .Notes(Instrument.Lead, "C4 . E4 . G4 . C5 - - - - - - - . .", 0.7f)
            .Notes(Instrument.Pad, "C3+G3+E4 - - - - - - - - - - - - - - -", 0.8f)
            .Drums(Instrument.Kick, "x...............");
        // The tail fills what the requested length leaves after the song; a request shorter than
        // the song gives a tail of zero, not a negative one.
        return song.Render(6, loop: false, tailSeconds: MathF.Max(0f, seconds - song.Seconds));
    }

    /// <summary>A two-tone chime for a notice shown to the player.</summary>
    public static float[] Notice(float seconds)
    {
        var buf = Mix.New(seconds);
        Bell(buf, 0, "A5", 0.8f);
        Bell(buf, 0.12f, "E5", 0.7f);
        return buf;
    }

    public static float[] HitMarker(float seconds)
    {
        var buf = Mix.New(seconds);
        Blip(buf, 0, 3200f, 0.01f, 0.6f, Waveform.Triangle);
        return buf;
    }

    /// <summary>Lub-dub: two low, soft thumps.</summary>
    public static float[] Heartbeat(float seconds)
    {
        var buf = Mix.New(seconds);
        Blip(buf, 0f, 55f, 0.12f, 1f, Waveform.Sine);
        // The first thump may last 0.72 s, so this one lands on its tail and adds to it. It would
        // run to about 1.01 s, and Blip trims it in a shorter buffer.
        Blip(buf, 0.17f, 48f, 0.14f, 0.75f, Waveform.Sine);
        return buf;
    }

    /// <summary>A wave is coming: a low horn swelling and falling.</summary>
    public static float[] WaveHorn(float seconds)
    {
        var buf = Mix.New(seconds);
        var a = new Oscillator();
        var b = new Oscillator(0.3);
        var lp = Biquad.LowPass(900f, 1.5f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            // The pitch wavers 2 % around 98 Hz, then over the last 30 % of the sound bends down
            // to 85 %, about 83 Hz. For 2 s the bend starts at 1.4 s, from a factor of 1, so there
            // is no jump.
            float hz = 98f * (1f + 0.02f * MathF.Sin(t * 5f)) * (t > seconds * 0.7f ? Sweep.Linear(1f, 0.85f, t - seconds * 0.7f, seconds * 0.3f) : 1f);
            float x = a.Next(Waveform.Saw, hz) + b.Next(Waveform.Saw, hz * 1.5f) * 0.5f;
            buf[i] = lp.Process(x) * Env.Trapezoid(t, 0.25f, 0.4f, seconds);
        }
        // Runs after the envelope so the echoes outlast the horn's own fade; the buffer keeps its
        // length, so echoes past its end are lost.
        Fx.Reverb(buf, 0.8f, 0.4f, 0.4f);
        return buf;
    }
}
