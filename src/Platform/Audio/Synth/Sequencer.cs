namespace ZombieSiege.Platform;

/// <summary>
/// A tiny step sequencer for music loops. A song has a tempo, a grid of steps (sixteenths by
/// default) and tracks; each track is one instrument with a pattern written as text, one token per
/// step, repeated to fill the song:
///   drums:   "x" full hit, "o" soft hit, "." rest — e.g. "x...x...x...x..." (or without spaces);
///   melodic: a note name ("A2", "C#4", "Eb3"), or notes joined by "+" for a chord ("A3+C4+E4"),
///            "-" holds the note before, "." rests — tokens separated by spaces.
/// Rendering a loop folds the ringing tails back onto the start, so the loop repeats without a seam.
/// </summary>
public sealed class Song
{
    private readonly List<Track> _tracks = new();

    public Song(float bpm, int bars, int beatsPerBar = 4, int stepsPerBeat = 4)
    {
        Bpm = bpm;
        Bars = Math.Max(1, bars);
        BeatsPerBar = Math.Max(1, beatsPerBar);
        StepsPerBeat = Math.Max(1, stepsPerBeat);
    }

    public float Bpm { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public int StepsPerBeat { get; }
    public int Steps => Bars * BeatsPerBar * StepsPerBeat;
    public float StepSeconds => 60f / Bpm / StepsPerBeat;
    /// <summary>Length of one pass in seconds.</summary>
    public float Seconds => Steps * StepSeconds;
    /// <summary>Reverb on the whole mix (0: dry).</summary>
    public float Reverb { get; set; } = 0.15f;
    public float ReverbSize { get; set; } = 0.5f;

    private sealed record Track(Instrument Instrument, Note[] Notes, int PatternSteps, float Gain);
    private readonly record struct Note(int Step, int Length, float Hz, float Velocity);

    public Song Drums(Instrument instrument, string pattern, float gain = 1f)
    {
        var notes = new List<Note>();
        int step = 0;
        foreach (char c in pattern)
        {
            if (c == ' ' || c == '|') continue;
            if (c == 'x' || c == 'X') notes.Add(new Note(step, 1, 100f, 1f));
            else if (c == 'o') notes.Add(new Note(step, 1, 100f, 0.55f));
            step++;
        }
        _tracks.Add(new Track(instrument, notes.ToArray(), Math.Max(1, step), gain));
        return this;
    }

    public Song Notes(Instrument instrument, string pattern, float gain = 1f)
    {
        var notes = new List<Note>();
        var tokens = pattern.Split(new[] { ' ', '\n', '\t', '|' }, StringSplitOptions.RemoveEmptyEntries);
        int open = -1; // index in notes where the sounding chord starts
        for (int step = 0; step < tokens.Length; step++)
        {
            string tok = tokens[step];
            if (tok == "-")
            {
                for (int k = Math.Max(0, open); open >= 0 && k < notes.Count; k++) notes[k] = notes[k] with { Length = notes[k].Length + 1 };
                continue;
            }
            open = -1;
            if (tok == ".") continue;
            open = notes.Count;
            float vel = 1f;
            if (tok.EndsWith('!')) { vel = 1.25f; tok = tok[..^1]; }
            else if (tok.EndsWith('~')) { vel = 0.6f; tok = tok[..^1]; }
            foreach (var name in tok.Split('+'))
            {
                if (!TryParseNote(name, out float midi)) throw new FormatException($"not a note: '{name}'");
                notes.Add(new Note(step, 1, WaveShape.NoteHz(midi), vel));
            }
        }
        _tracks.Add(new Track(instrument, notes.ToArray(), Math.Max(1, tokens.Length), gain));
        return this;
    }

    /// <summary>A note name to its MIDI number: letter, optional # or b, octave ("A4" = 69, "C4" = 60).</summary>
    public static bool TryParseNote(string s, out float midi)
    {
        midi = 0;
        if (s.Length < 2) return false;
        int semis = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
        };
        if (semis < 0) return false;
        int i = 1;
        if (s[i] == '#') { semis++; i++; }
        else if (s[i] == 'b') { semis--; i++; }
        if (!int.TryParse(s.AsSpan(i), out int octave) || octave < 0 || octave > 8) return false;
        midi = 12 * (octave + 1) + semis;
        return true;
    }

    /// <summary>
    /// Renders <paramref name="passes"/> passes of the song. As a loop, the buffer is exactly
    /// <see cref="Seconds"/> × passes long with the tails wrapped to the start; otherwise it keeps
    /// <paramref name="tailSeconds"/> of ringing at the end.
    /// </summary>
    public float[] Render(int seed, bool loop = true, int passes = 1, float tailSeconds = 2f)
    {
        // Step positions in double: long loops stay on the beat.
        double stepLen = StepSeconds * SoundCatalog.SampleRate;
        int total = (int)(Seconds * passes * SoundCatalog.SampleRate);
        var buf = new float[total + (int)(tailSeconds * SoundCatalog.SampleRate)];
        int noteSeed = seed;
        int songSteps = Steps * passes;
        foreach (var track in _tracks)
        {
            for (int rep = 0; rep * track.PatternSteps < songSteps; rep++)
            {
                foreach (var n in track.Notes)
                {
                    int step = rep * track.PatternSteps + n.Step;
                    if (step >= songSteps) break;
                    float gate = (float)(n.Length * stepLen / SoundCatalog.SampleRate) * 0.92f;
                    Instruments.Play(buf, (int)(step * stepLen), track.Instrument, n.Hz, gate, n.Velocity * track.Gain, noteSeed++);
                }
            }
        }
        if (Reverb > 0) Fx.Reverb(buf, ReverbSize, 0.45f, Reverb);
        return loop ? Mix.WrapTail(buf, total) : buf;
    }
}
