using System.Diagnostics;

namespace ZombieSiege.Platform;

/// <summary>
/// Where the frames' time goes while it is set on <see cref="Engine.Profile"/>: each phase of
/// <see cref="Engine.Step"/>, each frame system, and the frame hooks and routines by type and name.
/// For tuning only: the timers themselves cost a little, and the first sight of a name allocates.
/// </summary>
public sealed class StepProfile
{
    private readonly Dictionary<(string, string), int> _index = new();
    private readonly Dictionary<string, int> _byName = new();
    private readonly List<(string Name, long Ticks, long Calls)> _entries = new();

    public int Frames { get; internal set; }

    /// <summary>Entries as (name, total milliseconds, calls), in the order first seen.</summary>
    public IEnumerable<(string Name, double Ms, long Calls)> Entries
    {
        get
        {
            foreach (var e in _entries) yield return (e.Name, e.Ticks * 1000.0 / Stopwatch.Frequency, e.Calls);
        }
    }

    /// <summary>Milliseconds per frame spent under the name (0 when never seen).</summary>
    public double MsPerFrame(string name) =>
        _byName.TryGetValue(name, out int i) && Frames > 0 ? _entries[i].Ticks * 1000.0 / Stopwatch.Frequency / Frames : 0;

    public void Clear()
    {
        _index.Clear();
        _byName.Clear();
        _entries.Clear();
        Frames = 0;
    }

    public static long Now() => Stopwatch.GetTimestamp();

    public void Add(string name, long since) => Add(name, "", since);

    /// <summary>Adds time measured elsewhere (a library's own timings), in milliseconds.</summary>
    public void AddMs(string prefix, string name, double ms) =>
        Add(prefix, name, Stopwatch.GetTimestamp() - (long)(ms * Stopwatch.Frequency / 1000.0));

    /// <summary>Adds the time since <paramref name="since"/> under the name <paramref name="prefix"/> + <paramref name="name"/>, joined only the first time.</summary>
    public void Add(string prefix, string name, long since)
    {
        long ticks = Stopwatch.GetTimestamp() - since;
        if (!_index.TryGetValue((prefix, name), out int i))
        {
            i = _entries.Count;
            _index[(prefix, name)] = i;
            string full = prefix + name;
            _byName[full] = i;
            _entries.Add((full, 0, 0));
        }
        var e = _entries[i];
        _entries[i] = (e.Name, e.Ticks + ticks, e.Calls + 1);
    }
}
