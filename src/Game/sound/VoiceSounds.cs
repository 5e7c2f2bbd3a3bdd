/*
 * Builds every voice in the game from syllables: each method lays out a line of vowel glides with
 * pitches and gaps, and VoiceSynth.Render turns it into samples in a given VoiceStyle. Some then
 * add Hits layers and effects to the rendered buffer. Variants are numbers, not random picks: they
 * set the seeds, and often the pitch or the shape, so the same arguments ask for the same sound.
 * For the ally, Line supplies the syllables of a named call and Bark renders them, while Joke
 * makes up its own line and passes it to Bark.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Sound;

/// <summary>
/// Voices: zombie moans, alerts, snarls, hurts and deaths, the player's pain, and the ally's short
/// radio barks. Stylised syllables through vowel formants, not words.
/// </summary>
internal static class VoiceSounds
{
    /// <summary>
    /// Shorthand for one syllable gliding from one vowel to another and from pitch p0 to p1 in Hz.
    /// The gap is the silence after it, in seconds, and the onset is the consonant before it.
    /// </summary>
    private static Syllable S(Vowel from, Vowel to, float seconds, float p0, float p1, float loud = 1f, Onset onset = Onset.None, float gap = 0.04f) =>
        new(from, to, seconds, p0, p1, loud, onset, gap);

    // ---- zombies ----

    /// <summary>A slow idle moan: low, gliding through dark vowels, <paramref name="variant"/> picks the shape.</summary>
    public static float[] Groan(float seconds, int variant)
    {
        var rng = new SynthRandom(100 + variant);
        // Drawn from the full variant while the shape uses variant % 4, so variants 0 and 4 share
        // a shape but have separate pitch draws and render seeds.
        float p = rng.Range(68f, 95f);
        // Lengths are fractions of seconds that add up to less than 1, leaving room for the gaps,
        // which are fixed times. In the first shape a 2 s groan uses 1.1 + 0.02 + 0.7 + 0.04 =
        // 1.86 s.
        Syllable[] line = (variant % 4) switch
        {
            0 => new[] { S(Vowel.U, Vowel.A, seconds * 0.55f, p, p * 1.15f, 1f, Onset.M, 0.02f), S(Vowel.A, Vowel.O, seconds * 0.35f, p * 1.1f, p * 0.8f, 0.8f) },
            1 => new[] { S(Vowel.Uh, Vowel.O, seconds * 0.85f, p * 1.05f, p * 0.75f, 1f, Onset.H) },
            2 => new[] { S(Vowel.O, Vowel.U, seconds * 0.4f, p, p * 1.2f, 0.9f, Onset.None, 0.08f), S(Vowel.U, Vowel.Er, seconds * 0.4f, p * 1.15f, p * 0.85f, 1f, Onset.H) },
            _ => new[] { S(Vowel.Er, Vowel.A, seconds * 0.3f, p * 0.95f, p * 1.25f, 0.9f, Onset.G, 0.03f), S(Vowel.A, Vowel.U, seconds * 0.55f, p * 1.2f, p * 0.7f, 1f) },
        };
        return VoiceSynth.Render(line, VoiceStyle.Zombie, 200 + variant, seconds);
    }

    /// <summary>The shriek when a zombie spots its prey: higher, rising then breaking down.</summary>
    public static float[] Alert(float seconds, int variant)
    {
        var rng = new SynthRandom(300 + variant);
        float p = rng.Range(170f, 230f);
        // The with expression makes a changed copy, so the Zombie style used by the other voices
        // stays as it is.
        var style = VoiceStyle.Zombie with { Rasp = 0.7f, Growl = 0.35f, FormantScale = 0.9f };
        // Pitches are multiples of p, which is 170 to 230 Hz, so the highest point, p * 1.6 in the
        // last shape, can reach about 368 Hz.
        Syllable[] line = (variant % 3) switch
        {
            0 => new[] { S(Vowel.A, Vowel.Ae, seconds * 0.8f, p, p * 1.5f, 1f, Onset.H) },
            1 => new[] { S(Vowel.Uh, Vowel.A, seconds * 0.25f, p * 0.7f, p * 1.2f, 0.8f, Onset.G, 0.02f), S(Vowel.A, Vowel.E, seconds * 0.6f, p * 1.3f, p * 0.9f, 1f) },
            _ => new[] { S(Vowel.E, Vowel.A, seconds * 0.5f, p * 1.2f, p * 1.6f, 1f, Onset.H, 0.03f), S(Vowel.A, Vowel.Uh, seconds * 0.35f, p * 1.3f, p * 0.6f, 0.9f) },
        };
        var buf = VoiceSynth.Render(line, style, 400 + variant, seconds);
        Fx.Drive(buf, 2.5f);
        return buf;
    }

    /// <summary>Snarls and growls in short bursts during an attack.</summary>
    public static float[] Taunt(float seconds, int variant)
    {
        var rng = new SynthRandom(500 + variant);
        float p = rng.Range(80f, 120f);
        var style = VoiceStyle.Zombie with { Growl = 0.95f, Rasp = 0.6f };
        // Two to four bursts for a variant of 0 or more: variants 0, 1 and 2 give 2, 3 and 4, then
        // the count repeats.
        int bursts = 2 + variant % 3;
        var line = new Syllable[bursts];
        // The bursts share 85 % of the time, each split into 75 % voice and 25 % gap. With 1.2 s
        // and three bursts, each gets 0.34 s: 0.255 s of voice and 0.085 s of silence.
        float each = seconds * 0.85f / bursts;
        for (int k = 0; k < bursts; k++)
        {
            // Steps through A, Er, Uh from a start set by the variant, so neighbouring bursts
            // differ: variant 1 gives Er, Uh, A.
            var v = (Vowel)((variant + k) % 3 == 0 ? (int)Vowel.A : (variant + k) % 3 == 1 ? (int)Vowel.Er : (int)Vowel.Uh);
            // The three random draws happen in argument order: start pitch, end pitch, loudness.
            // Reordering them, or adding a draw before them, changes every taunt.
            line[k] = S(v, Vowel.Uh, each * 0.75f, p * rng.Range(0.9f, 1.3f), p * rng.Range(0.7f, 1f), rng.Range(0.7f, 1f),
                k == 0 ? Onset.G : Onset.H, each * 0.25f);
        }
        var buf = VoiceSynth.Render(line, style, 600 + variant, seconds);
        Fx.Drive(buf, 2f);
        return buf;
    }

    /// <summary>The lunge: a swipe of air under a short snarl.</summary>
    public static float[] Attack(float seconds, int variant)
    {
        var style = VoiceStyle.Zombie with { Growl = 0.8f };
        // Higher variants start higher but all fall to 100 Hz, so the drop grows: variant 0 falls
        // from 150 Hz, variant 2 from 190 Hz.
        var buf = VoiceSynth.Render(new[] { S(Vowel.A, Vowel.Uh, seconds * 0.5f, 150f + variant * 20f, 100f, 1f, Onset.H) }, style, 700 + variant, seconds);
        // The swipe is laid over the snarl from 0.05 s on, and its rising band, 600 to 2200 Hz,
        // moves against the falling voice.
        Hits.Burst(buf, (int)(0.05f * Mix.Rate), seconds * 0.45f, FilterKind.BandPass, 600f, 2200f, 1.2f, 0.06f, 0.08f, 0.8f, 710 + variant);
        return buf;
    }

    public static float[] ZombieHurt(float seconds, int variant)
    {
        var style = VoiceStyle.Zombie with { Growl = 0.5f };
        // Each variant is 25 Hz higher and falls to 70 % of its start: variant 2 goes from 170 to
        // 119 Hz.
        float p = 120f + variant * 25f;
        return VoiceSynth.Render(new[] { S(Vowel.Uh, Vowel.A, seconds * 0.7f, p, p * 0.7f, 1f, Onset.G) }, style, 800 + variant, seconds);
    }

    /// <summary>The last groan, falling and gurgling away.</summary>
    public static float[] ZombieDeath(float seconds, int variant)
    {
        var style = VoiceStyle.Zombie with { Growl = 0.8f, Rasp = 0.65f };
        float p = 110f + variant * 15f;
        // The second syllable takes up the vowel and pitch where the first ends, so the two join
        // into one fall. For variant 0 that is 143 to 110 Hz, then on down to 49.5 Hz.
        var line = new[]
        {
            S(Vowel.A, Vowel.A, seconds * 0.25f, p * 1.3f, p, 1f, Onset.G, 0.02f),
            S(Vowel.A, Vowel.U, seconds * 0.55f, p, p * 0.45f, 0.8f),
        };
        var buf = VoiceSynth.Render(line, style, 900 + variant, seconds);
        // The syllables take 25 % + 55 % of the time, so this thump at 80 % lands about where the
        // voice gives out. Change those shares and this position together.
        Hits.Thump(buf, (int)(seconds * 0.8f * Mix.Rate), 140f, 60f, 0.03f, 0.05f, 0.6f);
        return buf;
    }

    public static float[] BossRoar(float seconds)
    {
        // Pitch climbs from 50 to 75 Hz and then sinks to 45 Hz; the second syllable starts at the
        // pitch and vowel the first one reached.
        var line = new[]
        {
            S(Vowel.Uh, Vowel.A, seconds * 0.25f, 50f, 75f, 0.8f, Onset.G, 0.01f),
            S(Vowel.A, Vowel.O, seconds * 0.6f, 75f, 45f, 1f),
        };
        var buf = VoiceSynth.Render(line, VoiceStyle.Brute, 1000, seconds);
        Hits.Burst(buf, 0, seconds * 0.9f, FilterKind.LowPass, 300f, 120f, 0.8f, 0.2f, seconds * 0.4f, 0.6f, 1001, NoiseColour.Brown);
        // Voice and rumble are mixed before this, so they saturate together. Reverb comes last so
        // that its echoes are not distorted in turn.
        Fx.Drive(buf, 3f);
        Fx.Reverb(buf, 0.7f, 0.4f, 0.3f);
        return buf;
    }

    // ---- the player ----

    public static float[] PlayerPain(float seconds, int variant)
    {
        // The cry starts at 1.2 p and drops to 0.85 p: variant 0 falls from 180 to 127.5 Hz, and
        // each further variant moves the base up 18 Hz.
        float p = 150f + variant * 18f;
        return VoiceSynth.Render(new[] { S(Vowel.Uh, Vowel.Uh, seconds * 0.6f, p * 1.2f, p * 0.85f, 1f, Onset.H) },
            VoiceStyle.Man with { Rasp = 0.3f }, 1100 + variant, seconds);
    }

    public static float[] PlayerDeath(float seconds)
    {
        // A short rise to 220 Hz, then a longer, quieter fall to 90 Hz. Together they take 80 % of
        // the time, and the thump below follows at 82 %, once the voice is ending.
        var line = new[]
        {
            S(Vowel.A, Vowel.A, seconds * 0.35f, 190f, 220f, 1f, Onset.H, 0.02f),
            S(Vowel.A, Vowel.Uh, seconds * 0.45f, 200f, 90f, 0.75f),
        };
        var buf = VoiceSynth.Render(line, VoiceStyle.Man with { Rasp = 0.35f, Jitter = 0.03f, Room = 0.2f }, 1200, seconds);
        Hits.Thump(buf, (int)(seconds * 0.82f * Mix.Rate), 120f, 50f, 0.03f, 0.06f, 0.8f);
        return buf;
    }

    // ---- the ally: short radio barks ----

    /// <summary>An ally's answer or shout: syllables read as a bark over a handset.</summary>
    public static float[] Bark(float seconds, int seed, params Syllable[] line)
    {
        var buf = VoiceSynth.Render(line, VoiceStyle.Soldier, seed, seconds, 0.06f);
        // Squelch of the handset before and after.
        Hits.Burst(buf, 0, 0.05f, FilterKind.BandPass, 2500f, 2500f, 1f, 0.002f, 0.02f, 0.15f, seed + 1);
        // Measured back from the end of the rendered buffer: the closing squelch starts 0.07 s
        // before it and lasts 0.05 s. The clamp keeps the index at 0 or more for a buffer shorter
        // than that.
        int end = Math.Max(0, buf.Length - (int)(0.07f * Mix.Rate));
        Hits.Burst(buf, end, 0.05f, FilterKind.BandPass, 2500f, 2500f, 1f, 0.002f, 0.02f, 0.12f, seed + 2);
        return buf;
    }

    /// <summary>
    /// Gives the syllables for a named call, to be passed to Bark; an unknown name gives an empty
    /// array, not an exception. Since an onset can only open a syllable, a consonant that closes a
    /// word is written as a quiet 0.02 s syllable, like the last T of alert1. The caller's length
    /// must hold the whole line: alert1 adds up to 0.41 s with its gaps.
    /// </summary>
    public static Syllable[] Line(string name) => name switch
    {
        // "On me!" / "Let's go!"
        "follow1" => new[] { S(Vowel.O, Vowel.O, 0.16f, 140f, 150f), S(Vowel.I, Vowel.I, 0.22f, 165f, 135f, 1f, Onset.M) },
        "follow2" => new[] { S(Vowel.E, Vowel.E, 0.12f, 145f, 150f, 0.9f, Onset.None, 0.0f), S(Vowel.Uh, Vowel.Uh, 0.02f, 150f, 150f, 0.2f, Onset.S, 0.01f), S(Vowel.O, Vowel.U, 0.26f, 170f, 135f, 1f, Onset.G) },
        // "Holding." / "Stay here."
        "stay1" => new[] { S(Vowel.O, Vowel.O, 0.18f, 135f, 140f, 1f, Onset.H), S(Vowel.I, Vowel.I, 0.18f, 130f, 115f, 0.8f, Onset.T) },
        "stay2" => new[] { S(Vowel.E, Vowel.I, 0.22f, 150f, 140f, 1f, Onset.S), S(Vowel.I, Vowel.Er, 0.24f, 135f, 115f, 0.85f, Onset.H) },
        // "Moving!" / "On it!"
        "move1" => new[] { S(Vowel.U, Vowel.U, 0.16f, 150f, 160f, 1f, Onset.M), S(Vowel.I, Vowel.I, 0.2f, 165f, 140f, 0.9f, Onset.None) },
        "move2" => new[] { S(Vowel.O, Vowel.O, 0.14f, 145f, 150f), S(Vowel.I, Vowel.I, 0.16f, 150f, 135f, 0.9f, Onset.None, 0.02f), S(Vowel.Uh, Vowel.Uh, 0.02f, 130f, 130f, 0.3f, Onset.T) },
        // "Contact!" / "Over there!"
        "alert1" => new[] { S(Vowel.O, Vowel.O, 0.13f, 190f, 200f, 1f, Onset.K, 0.01f), S(Vowel.Ae, Vowel.Ae, 0.2f, 210f, 175f, 1f, Onset.T, 0.01f), S(Vowel.Uh, Vowel.Uh, 0.02f, 170f, 170f, 0.3f, Onset.T) },
        "alert2" => new[] { S(Vowel.O, Vowel.O, 0.12f, 185f, 195f), S(Vowel.Er, Vowel.Er, 0.1f, 190f, 190f, 0.9f, Onset.F, 0.01f), S(Vowel.E, Vowel.Er, 0.26f, 215f, 170f, 1f, Onset.T) },
        "hurt" => new[] { S(Vowel.Uh, Vowel.Uh, 0.22f, 170f, 130f, 1f, Onset.H) },
        "death" => new[] { S(Vowel.A, Vowel.Uh, 0.7f, 180f, 85f, 1f, Onset.H) },
        _ => Array.Empty<Syllable>(),
    };

    /// <summary>
    /// A joke: a run of chatter with a rising punch line, then a laugh. Seeded, so each joke is the
    /// same every time.
    /// </summary>
    public static float[] Joke(float seconds, int variant)
    {
        // Every choice below comes from this one generator, so the number and order of draws is
        // part of each joke: adding or moving one changes all that follow.
        var rng = new SynthRandom(1300 + variant);
        var line = new List<Syllable>();
        float t = 0.1f;
        float talk = seconds * 0.62f;
        var vowels = new[] { Vowel.A, Vowel.E, Vowel.I, Vowel.O, Vowel.U, Vowel.Uh, Vowel.Ae, Vowel.Er };
        var onsets = new[] { Onset.None, Onset.T, Onset.K, Onset.S, Onset.M, Onset.B, Onset.H, Onset.F };
        // Here t is a running estimate of the time used. The test comes before a syllable is
        // added, so the chatter can overrun talk by up to 0.37 s (0.18 + 0.14 + 0.05), which the
        // remaining 38 % must absorb along with the laugh.
        while (t < talk)
        {
            float len = rng.Range(0.08f, 0.18f);
            float p = 135f + rng.Range(-12f, 18f) + (t / talk) * 30f; // up toward the punch line
            var v = vowels[rng.Below(vowels.Length)];
            // About one syllable in five is followed by a longer break, which splits the chatter
            // into groups like words.
            float gap = rng.NextFloat() < 0.2f ? 0.14f : 0.03f;
            line.Add(S(v, vowels[rng.Below(vowels.Length)], len, p, p * rng.Range(0.92f, 1.08f), rng.Range(0.7f, 1f), onsets[rng.Below(onsets.Length)], gap));
            t += len + gap + 0.05f;
        }
        line.Add(S(Vowel.A, Vowel.A, 0.1f, 200f, 200f, 0.1f, Onset.None, 0.25f)); // the pause before the laugh
        // Four laughs, each 12 Hz lower and 0.15 quieter: the first falls from 190 to 170 Hz at
        // loudness 1, the last from 154 to 134 Hz at 0.55. With the pause they need about 1 s.
        for (int k = 0; k < 4; k++)
            line.Add(S(Vowel.A, Vowel.Uh, 0.11f, 190f - k * 12f, 170f - k * 12f, 1f - k * 0.15f, Onset.H, 0.05f));
        // Going through Bark gives the joke the same soldier voice and handset squelch as the
        // short calls.
        return Bark(seconds, 1400 + variant, line.ToArray());
    }
}
