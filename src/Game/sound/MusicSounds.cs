using ZombieSiege.Platform;

namespace ZombieSiege.Game.Sound;

/// <summary>
/// The music: three loops and two stingers, written as step patterns for the sequencer. Each loop's
/// length is its song's exact length so it repeats on the beat.
/// </summary>
internal static class MusicSounds
{
    /// <summary>Menu: slow and brooding in A minor, a bell motif over a pad.</summary>
    public static readonly Song Menu = new Song(84, 8) { Reverb = 0.28f, ReverbSize = 0.7f }
        .Drums(Instrument.Kick, "x.......x.x..... x.......x.......")
        .Drums(Instrument.Snare, "........x...............x.....o.", 0.6f)
        .Drums(Instrument.Hat, "..x...x...x...x.", 0.5f)
        .Notes(Instrument.Bass,
            "A1 - - - - - A1 . A1 - - - E1 - G1 - A1 - - - - - A1 . A1 - - - C2 - B1 - " +
            "F1 - - - - - F1 . F1 - - - C2 - E1 - F1 - - - - - F1 . F1 - - - A1 - G1 - " +
            "D1 - - - - - D1 . D1 - - - F1 - A1 - D1 - - - - - D1 . D1 - - - C2 - A1 - " +
            "E1 - - - - - E1 . E1 - - - G#1 - B1 - E1 - - - - - E1 . E1 - - - B1 - G#1 - ", 0.9f)
        .Notes(Instrument.Pad,
            "A2+C3+E3 - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - " +
            "F2+A2+C3 - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - " +
            "D2+F2+A2 - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - " +
            "E2+G#2+B2 - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - - ", 0.8f)
        .Notes(Instrument.Bell,
            "E5 . . . C5 . . . A4 . . . B4 . C5 . . . . . . . . . . . . . . . . . " +
            "F5 . . . E5 . . . C5 . . . A4 . . . . . . . . . . . . . . . . . . . " +
            "D5 . . . F5 . . . A5 . . . G5 . F5 . . . . . . . . . . . . . . . . . " +
            "E5 . . . D5 . . . B4 . . . G#4 . . . . . . . . . . . . . . . . . . . ", 0.45f);

    /// <summary>In a level: a low drone, a heartbeat pulse and a dissonant ping now and then.</summary>
    public static readonly Song Level = new Song(76, 8) { Reverb = 0.35f, ReverbSize = 0.85f }
        .Notes(Instrument.Drone, "A1 " + string.Concat(Enumerable.Repeat("- ", 63)) + "A1 " + string.Concat(Enumerable.Repeat("- ", 63)), 0.9f)
        .Drums(Instrument.Kick, "x..x............", 0.8f)
        .Drums(Instrument.Hat, "o.o.o.o.o.o.o.o.", 0.35f)
        .Notes(Instrument.Tom, ". . . . . . . . . . . . . . . . . . . . . . . . . . . . A1 . E1 . ", 0.5f)
        .Notes(Instrument.Bass, "A1 . . A1 . . A1 . Bb1 . . A1 . . . . ", 0.55f)
        .Notes(Instrument.Bell,
            ". . . . . . . . Bb4~ . . . . . . . . . . . . . . . . . . . . . . . " +
            ". . . . . . . . . . . . . . . . . . . . . . . . E5~ . . . . . . . " +
            ". . . . . . . . Bb4~ . . . . . . . . . . . . . . . . . . . . . . . " +
            ". . . . . . . . . . . . D#5~ . . . . . . . . . . . . . . . . . . . ", 0.35f);

    /// <summary>Survival: fast and driving in E minor.</summary>
    public static readonly Song Survival = new Song(136, 8) { Reverb = 0.12f, ReverbSize = 0.5f }
        .Drums(Instrument.Kick, "x...x...x...x.x.")
        .Drums(Instrument.Snare, "....x.......x...", 0.8f)
        .Drums(Instrument.Hat, "xoxoxoxoxoxoxoxo", 0.45f)
        .Drums(Instrument.OpenHat, "..............x.", 0.35f)
        .Notes(Instrument.Bass,
            "E1 E1 E2 E1 E1 E1 D2 E1 E1 E1 E2 E1 G1 . A1 . " +
            "C2 C2 C3 C2 C2 C2 B1 C2 D2 D2 D3 D2 B1 . A1 . ", 0.85f)
        .Notes(Instrument.Lead,
            "E4 - . G4 . A4 - . B4 - . A4 . G4 . . " +
            "E4 - . G4 . A4 - . D5 - - - B4 - . . " +
            "C5 - . B4 . A4 - . G4 - . A4 . B4 . . " +
            "D5 - - - C5 - B4 - A4 - - - . . . . ", 0.5f)
        .Notes(Instrument.Pad,
            "E3+G3+B3 - - - - - - - - - - - - - - - C3+E3+G3 - - - - - - - D3+F#3+A3 - - - - - - - ", 0.5f);

    /// <summary>Level complete: a rising fanfare that resolves in C major.</summary>
    public static readonly Song Complete = new Song(120, 2) { Reverb = 0.3f, ReverbSize = 0.7f }
        .Drums(Instrument.Kick, "x.......x...x.x.x...............")
        .Drums(Instrument.Snare, "....x.......xxxx................", 0.6f)
        .Notes(Instrument.Lead, "G4 . C5 . E5 . G5 - - . E5 . G5 - - - C6 - - - - - - - - - - - . . . .", 0.8f)
        .Notes(Instrument.Bell, ". . . . . . . . . . . . . . . . C6 . . . G5 . . . C6 . . . . . . .", 0.5f)
        .Notes(Instrument.Pad, "C3+E3+G3 - - - - - - - F3+A3+C4 - - - G3+B3+D4 - - - C3+E3+G3+C4 - - - - - - - - - - - - - - -", 0.8f)
        .Notes(Instrument.Bass, "C2 - - - - - - - F1 - - - G1 - - - C2 - - - - - - - - - - - . . . .", 0.8f);

    /// <summary>Failed: a falling minor line that trails off.</summary>
    public static readonly Song Failed = new Song(84, 2) { Reverb = 0.4f, ReverbSize = 0.8f }
        .Drums(Instrument.Kick, "x...............x...............", 0.7f)
        .Notes(Instrument.Lead, "E4 - - - D4 - - - C4 - - - B3 - - - A3 - - - - - - - - - - - . . . .", 0.6f)
        .Notes(Instrument.Pad, "A2+C3+E3 - - - - - - - F2+A2+C3 - - - - - - - E2+G#2+B2 - - - - - - - A2+C3+E3 - - - - - - -", 0.7f)
        .Notes(Instrument.Bass, "A1 - - - - - - - F1 - - - - - - - E1 - - - - - - - A1 - - - - - - -", 0.7f);

    /// <summary>The intro: wind gusting over a low drone, a steady bed for the story to play on.</summary>
    public static float[] IntroAmbience(float seconds)
    {
        const int Rate = SoundCatalog.SampleRate;
        int loop = Mix.Samples(seconds);
        int fade = Rate / 2, pre = Rate;
        var buf = new float[pre + loop + fade];
        var noise = new Noise(80);
        var bp = default(Biquad);
        var lp = new OnePole(900f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            // Gusts repeat with the loop so its seam falls on the same shape.
            float gust = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * t * 2f / seconds) * MathF.Sin(2f * MathF.PI * t * 3f / seconds + 1f);
            if (i % 32 == 0) bp.Set(FilterKind.BandPass, 250f + 700f * gust, 1.4f);
            buf[i] = lp.Low(bp.Process(noise.Pink())) * (0.35f + gust) * 2.2f;
        }
        Instruments.Drone(buf, 0, WaveShape.NoteHz(33), seconds + 2f, 0.9f, 81);
        Instruments.Drone(buf, 0, WaveShape.NoteHz(40), seconds + 2f, 0.45f, 82);
        // The drone swells in at first: the loop starts a second later, where it has settled.
        return Mix.LoopCrossfade(buf[pre..], loop);
    }
}
