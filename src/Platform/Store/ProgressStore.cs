namespace ZombieSiege.Platform;

/// <summary>
/// The persistent key-value store of 32-bit integers and strings. A write is seen by every later
/// read at once; the file is written later, coalesced (end of frame, scene change, quit).
/// Keys are case-sensitive. Nothing deletes or lists keys in the game's own rules.
/// </summary>
public sealed class ProgressStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly IStoreFile? _file;
    private readonly Log? _log;
    private bool _dirty;

    /// <param name="file">Where the values live between runs; null keeps them in memory only.</param>
    public ProgressStore(IStoreFile? file, Log? log)
    {
        _file = file;
        _log = log;
        if (file == null) return;
        var loaded = file.Load(log);
        foreach (var kv in loaded.Ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in loaded.Strings) _strings[kv.Key] = kv.Value;
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        _dirty = true;
    }

    public bool HasInt(string key) => _ints.ContainsKey(key);
    public bool HasString(string key) => _strings.ContainsKey(key);

    public bool IsDirty => _dirty;

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, string> Strings => _strings;

    public void FlushIfDirty()
    {
        if (!_dirty) return;
        // After a failed save the end-of-frame writes wait a while, longer each time, so a failing
        // disk is not written every frame; scene changes and the quit still try at once.
        if (_wait > 0) { _wait--; return; }
        Flush();
    }

    // Frame-end flushes to skip before the next try, and how many the last failure set.
    private int _wait, _backoff;
    private const int MaxBackoff = 512;

    /// <summary>Writes the values to the file now. A failed write keeps them dirty for the next try.</summary>
    public void Flush()
    {
        if (_file == null) { _dirty = false; return; }
        if (!_dirty) return;
        try
        {
            _file.Save(new StoreSnapshot(new Dictionary<string, int>(_ints), new Dictionary<string, string>(_strings)));
            _dirty = false;
            _wait = _backoff = 0;
        }
        catch (Exception e)
        {
            _backoff = Math.Min(MaxBackoff, _backoff * 2 + 1);
            _wait = _backoff;
            _log?.Once("store-write:" + e.GetType().Name, $"Progress could not be saved ({e.Message}); will retry");
        }
    }
}

public sealed record StoreSnapshot(Dictionary<string, int> Ints, Dictionary<string, string> Strings)
{
    public static StoreSnapshot Empty() => new(new Dictionary<string, int>(), new Dictionary<string, string>());
}

/// <summary>Where the store's values are kept between runs.</summary>
public interface IStoreFile
{
    StoreSnapshot Load(Log? log);
    void Save(StoreSnapshot snapshot);
}
