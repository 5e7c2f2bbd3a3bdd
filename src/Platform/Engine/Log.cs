namespace ZombieSiege.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The one log sink. Lines are kept (bounded) so tests and the dump can read them.</summary>
public sealed class Log
{
    private readonly List<string> _lines = new();
    private readonly HashSet<string> _once = new();
    private readonly List<Action<LogLevel, string>> _sinks = new();

    /// <summary>Most lines kept in memory; older ones are dropped first.</summary>
    public int Capacity { get; set; } = 20000;

    public IReadOnlyList<string> Lines => _lines;

    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Warn(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Writes the line only the first time this key is seen.</summary>
    public void Once(string key, string line, LogLevel level = LogLevel.Warning)
    {
        if (_once.Add(key)) Write(level, line);
    }

    public void Write(LogLevel level, string line)
    {
        if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 10 + 1);
        _lines.Add(line);
        foreach (var s in _sinks)
        {
            try { s(level, line); } catch { /* a broken sink must not break the game */ }
        }
    }

    public bool Contains(string line)
    {
        foreach (var l in _lines) if (l == line) return true;
        return false;
    }

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in _lines) if (l == line) n++;
        return n;
    }

    public void Clear() => _lines.Clear();
}
