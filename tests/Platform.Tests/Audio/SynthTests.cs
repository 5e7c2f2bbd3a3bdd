/*
 * Tests the sound synthesis from the bottom up: oscillators, filters and noise, then envelopes,
 * mixing and effects, then voices, songs and the WAV writer. Little is compared with stored audio;
 * the tests measure a property such as zero crossings, RMS level, the strength of one frequency or
 * the index of the first loud sample. Tone, ZeroCrossings and LevelDb are the shared measuring
 * tools, and all of them work at the catalog's sample rate.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Platform.Tests.Audio;

public class SynthTests
{
    private const int Rate = SoundCatalog.SampleRate;

    /// <summary>
    /// Counts sign changes between neighbouring samples. Zero counts as positive, so a wave that
    /// touches zero and goes back up adds nothing.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    private static float[] Tone(float hz, float seconds = 1f)
    {
        var buf = Mix.New(seconds);
        var osc = new Oscillator();
        for (int i = 0; i < buf.Length; i++) buf[i] = osc.Next(Waveform.Sine, hz);
        return buf;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_run_at_their_frequency_and_stay_in_range(Waveform w)
    {
        var buf = new float[Rate];
        var osc = new Oscillator(0.1);
        for (int i = 0; i < buf.Length; i++) buf[i] = osc.Next(w, 441f);
        // One second at 441 Hz has two crossings per cycle, so 882, with two either way for where
        // the wave starts and ends.
        Assert.InRange(ZeroCrossings(buf), 880, 884);
        // The softened jumps may overshoot a hair, never more.
        Assert.InRange(Mix.Peak(buf), 0.9f, 1.05f);
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 1000f, 100f, true)]
    [InlineData(FilterKind.LowPass, 1000f, 6000f, false)]
    [InlineData(FilterKind.HighPass, 1000f, 6000f, true)]
    [InlineData(FilterKind.HighPass, 1000f, 100f, false)]
    [InlineData(FilterKind.BandPass, 1000f, 1000f, true)]
    [InlineData(FilterKind.BandPass, 1000f, 6000f, false)]
    [InlineData(FilterKind.BandPass, 1000f, 120f, false)]
    public void Filters_pass_and_block_the_right_band(FilterKind kind, float cutoff, float probe, bool passes)
    {
        // The filter is a struct started from its default, so Set has to supply the coefficients
        // before Run, which filters the buffer in place.
        var f = default(Biquad);
        f.Set(kind, cutoff, kind == FilterKind.BandPass ? 4f : 0.707f);
        var tone = Tone(probe);
        f.Run(tone);
        // The first half second is skipped so the filter's settling does not count. A full-scale
        // sine has an RMS of 0.7071, so dividing by it makes 1 mean passed unchanged.
        float rms = Mix.Rms(tone.AsSpan(Rate / 2)) / 0.7071f; // against the input's own level
        if (passes) Assert.InRange(rms, 0.8f, 1.2f);
        else Assert.True(rms < 0.1f, $"{kind} at {cutoff} Hz lets {probe} Hz through at {rms:0.000}");
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_bounded_and_differs_between_seeds()
    {
        float[] Run(int seed)
        {
            var n = new Noise(seed);
            // The three colours are interleaved: sample i of white, pink and brown sits at 3i, 3i
            // + 1 and 3i + 2. Drawing them in turn also tests them sharing one generator.
            var s = new float[3 * 200_000];
            for (int i = 0; i < 200_000; i++) { s[3 * i] = n.White(); s[3 * i + 1] = n.Pink(); s[3 * i + 2] = n.Brown(); }
            return s;
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        Assert.All(a, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) < 2f));
        // Brown noise is a leaky walk: it must not drift away over a long clip.
        var brown = Enumerable.Range(0, 200_000).Select(i => a[3 * i + 2]).ToArray();
        Assert.True(Mix.Rms(brown) is > 0.05f and < 1f);
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.05f, 0.5f)]   // half way up the attack
    [InlineData(0.1f, 1f)]      // top of the attack
    [InlineData(0.3f, 0.5f)]    // sustain while the gate is open
    [InlineData(0.9f, 0.5f)]
    [InlineData(1.0f, 0.5f)]    // gate closes
    [InlineData(1.5f, 0f)]      // released
    public void Adsr_rises_holds_and_releases(float t, float expected)
    {
        // The attack ends at 0.1 s and the decay at 0.2 s, leaving 0.5 until the gate closes at 1
        // s. The release takes 0.4 s, so by 1.5 s the level is zero; before time zero it is zero
        // too.
        Assert.Equal(expected, Env.Adsr(t, attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.4f, gate: 1f), 3);
    }

    [Fact]
    public void Finish_cleans_levels_and_clamps_and_leaves_silence_silent()
    {
        var buf = new float[1000];
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Sin(i * 0.1f) * 3f;
        // Unless the bad samples are removed before the peak is measured, one NaN or infinity
        // would spoil the scale for the whole buffer.
        buf[10] = float.NaN;
        buf[20] = float.PositiveInfinity;
        Mix.Finish(buf, 0.8f);
        Assert.All(buf, v => Assert.True(float.IsFinite(v)));
        Assert.Equal(0.8f, Mix.Peak(buf), 3);
        Assert.Equal(0f, buf[10]);
        // The end is brought down to exactly zero, so a clip does not stop with a click.
        Assert.Equal(0f, buf[^1]);

        // Silence has a peak of zero, so scaling to the wanted peak would divide by zero; the
        // buffer must come back as zeros.
        var silence = Mix.Finish(new float[500], 0.9f);
        Assert.All(silence, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_wrapped_loop_carries_the_ringing_tail_onto_its_start()
    {
        var buf = new float[150];
        buf[95] = 1f;
        buf[120] = 0.5f; // rings past the loop's end
        // The loop is 100 samples long, so the sample at 120 lands on 120 - 100 = 20, while the
        // one at 95 stays where it is.
        var loop = Mix.WrapTail(buf, 100);
        Assert.Equal(100, loop.Length);
        Assert.Equal(1f, loop[95]);
        Assert.Equal(0.5f, loop[20]);
    }

    [Fact]
    public void Echo_repeats_after_its_delay_and_reverb_rings_on_after_the_sound()
    {
        var buf = new float[Rate];
        buf[0] = 1f;
        Fx.Echo(buf, 0.1f, 0.5f, 0.5f);
        int d = (int)(0.1f * Rate);
        // The first repeat has half the impulse's level and the second half of that again, 0.5 x
        // 0.5 = 0.25.
        Assert.Equal(0.5f, buf[d], 4);
        Assert.Equal(0.25f, buf[2 * d], 4);

        var clap = new float[Rate];
        for (int i = 0; i < 200; i++) clap[i] = 1f - i / 200f;
        Fx.Reverb(clap, 0.6f, 0.4f, 0.5f);
        Assert.All(clap, v => Assert.True(float.IsFinite(v)));
        // The clap lasts 200 samples, so anything heard from a quarter second on is the reverb's
        // tail.
        Assert.True(Mix.Rms(clap.AsSpan(Rate / 4, Rate / 4)) > 1e-4f);
    }

    // Level in dB of one frequency over the steady middle of a clip (a single-bin Fourier sum).
    private static double LevelDb(float[] s, float hz)
    {
        double re = 0, im = 0;
        // Using the middle half keeps the attack and the fade at the ends out of the measurement.
        int from = s.Length / 4, n = s.Length / 2;
        for (int i = from; i < from + n; i++)
        {
            double w = 2 * Math.PI * hz * i / Rate;
            re += s[i] * Math.Cos(w);
            im += s[i] * Math.Sin(w);
        }
        // A full-scale sine reads about -6 dB, since its sum comes to half of n. That offset
        // cancels because callers compare two levels. The tiny constant keeps the logarithm finite
        // when the sum is zero.
        return 20 * Math.Log10(Math.Sqrt(re * re + im * im) / n + 1e-12);
    }

    [Theory]
    [InlineData(Vowel.I, 2280f, 1320f, 5)]   // "ee": a second formant high above a deep valley
    [InlineData(Vowel.U, 840f, 2280f, 20)]   // "oo": dark, nothing up top
    [InlineData(Vowel.A, 720f, 2040f, 20)]   // "ah": an open first formant
    public void Each_vowel_is_loud_where_its_formants_are(Vowel v, float strongHz, float weakHz, double byDb)
    {
        // A 120 Hz buzz has harmonics on every probe frequency.
        var s = VoiceSynth.Render(new[] { new Syllable(v, v, 0.5f, 120f, 120f) }, VoiceStyle.Man with { Rasp = 0f, Jitter = 0f }, 1, 0.6f);
        // Rasp and jitter are switched off above so the pitch holds at 120 Hz and its harmonics
        // stay on the probes, for example 2280 = 19 x 120.
        double strong = LevelDb(s, strongHz), weak = LevelDb(s, weakHz);
        Assert.True(strong - weak >= byDb, $"{v}: {strongHz} Hz at {strong:0} dB, {weakHz} Hz at {weak:0} dB");
    }

    [Theory]
    [InlineData("A4", 69f)]
    [InlineData("C4", 60f)]
    [InlineData("C#4", 61f)]
    [InlineData("Eb3", 51f)]
    [InlineData("B0", 23f)]
    public void Note_names_give_midi_numbers(string name, float midi)
    {
        Assert.True(Song.TryParseNote(name, out float m));
        Assert.Equal(midi, m);
    }

    [Theory]
    [InlineData("H2")]
    [InlineData("A")]
    [InlineData("A9")]
    [InlineData("C#")]
    [InlineData("x4")]
    public void Bad_note_names_are_refused(string name)
    {
        Assert.False(Song.TryParseNote(name, out _));
        // The valid C4 in front shows that one bad name refuses the whole line instead of being
        // skipped.
        Assert.Throws<FormatException>(() => new Song(120, 1).Notes(Instrument.Lead, "C4 " + name));
    }

    [Fact]
    public void A_song_loop_is_its_exact_length_and_plays_its_hits_on_their_steps()
    {
        // At 120 beats a minute a bar lasts 2 s, so each of its 16 steps is 0.125 s and the hit on
        // step 4 falls at 0.5 s. Reverb is off so that nothing blurs the onset.
        var song = new Song(120, 2) { Reverb = 0 }.Drums(Instrument.Kick, "....x...........");
        Assert.Equal(4f, song.Seconds, 4); // two bars of four beats at 120
        var loop = song.Render(1);
        Assert.Equal(Mix.Samples(song.Seconds), loop.Length);
        int first = Array.FindIndex(loop, v => MathF.Abs(v) > 0.05f);
        int step = (int)(song.StepSeconds * Rate);
        // The few samples of slack let the kick rise above the 0.05 threshold.
        Assert.InRange(first, 4 * step, 4 * step + 10);
        // The pattern repeats in the second bar.
        int second = Array.FindIndex(loop, 4 * step + (int)(0.5f * Rate), v => MathF.Abs(v) > 0.05f);
        // The second bar starts at step 16, so its hit is on step 20. The search began half a
        // second after the first hit, to get past that kick's ringing.
        Assert.InRange(second, 20 * step, 20 * step + 10);
    }

    [Fact]
    public void Held_notes_and_chords_sound_for_their_steps()
    {
        // The plus sign joins notes into a chord, each dash holds it one more step and each dot is
        // a rest, so this chord lasts four steps.
        var song = new Song(120, 1) { Reverb = 0 }.Notes(Instrument.Lead, "A4+E5 - - - . . . . . . . . . . . .");
        var s = song.Render(1, loop: false, tailSeconds: 0);
        int step = (int)(song.StepSeconds * Rate);
        Assert.True(Mix.Rms(s.AsSpan(2 * step, step)) > 0.05f, "held through its fourth step");
        Assert.True(Mix.Rms(s.AsSpan(8 * step, 4 * step)) < 0.001f, "silent after the release");
    }

    [Fact]
    public void Wav_files_carry_the_samples_as_16_bit_mono()
    {
        var bytes = Wav.Encode(new[] { 0f, 1f, -1f, 2f, float.NaN }, 22050);
        // The header takes 44 bytes and five 16-bit samples take 10. In the standard layout the
        // sample rate is at byte 24 and the data size at byte 40.
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(10, BitConverter.ToInt32(bytes, 40));
        short At(int i) => BitConverter.ToInt16(bytes, 44 + 2 * i);
        // Full scale maps to 32767 both ways, so -32768 is not used for -1. The 2 is clamped to
        // full scale and NaN becomes 0.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0 }, Enumerable.Range(0, 5).Select(At).ToArray());
    }
}
