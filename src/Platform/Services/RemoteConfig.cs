using System.Text.Encodings.Web;
using System.Globalization;
using System.Text.Json;

namespace ZombieSiege.Platform;

public enum DependencyStatus
{
    Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission,
    UnavailableUpdating, UnavailableUpdaterequired, UnavailableOther,
}

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>What the service knows of its last fetch (wall-clock times, device local).</summary>
public sealed record RemoteConfigInfo(
    LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>
/// The remote configuration service. The tasks may complete on worker threads; reading values is safe
/// from any thread while a fetch or an activation runs.
/// </summary>
public interface IRemoteConfigService
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    /// <summary>Values are texts or integers (read back as their decimal text).</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);
    /// <summary>Fetches unless the values fetched last are younger than <paramref name="cacheExpiration"/>; faults when the fetch fails.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    RemoteConfigInfo Info { get; }
    /// <summary>Makes the fetched values the values in force; true when anything changed.</summary>
    Task<bool> ActivateAsync();
    /// <summary>The value in force, else the default, else the empty text.</summary>
    string GetValue(string key);
    /// <summary>Keys of the last fetched reply whose values were not texts and were left out.</summary>
    IReadOnlyList<string> SkippedKeys => Array.Empty<string>();
}

public sealed class RemoteFetchException : Exception
{
    public RemoteFetchException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The desktop's remote configuration: a JSON object of key → text read from a "file://" path or an
/// "http(s)://" address (or no source at all: every fetch fails and the defaults stay). Fetched and
/// activated values and the fetch time are kept in a cache file between runs. Fetches that reach
/// the source more often than <see cref="MinimumFetchInterval"/> are throttled.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService
{
    private readonly IWallClock _wall;
    private readonly Log? _log;
    private readonly BackgroundFile? _cacheFile;
    private readonly Func<string, CancellationToken, Task<string>> _read;
    private volatile IReadOnlyDictionary<string, string> _defaults = new Dictionary<string, string>();
    private volatile IReadOnlyDictionary<string, string> _active = new Dictionary<string, string>();
    private volatile IReadOnlyDictionary<string, string>? _fetched;
    private DateTime _fetchTime;
    private DateTime _lastRequest;
    private int _fetching;
    // A reference swapped whole, so a reader on another thread never sees half an update.
    private volatile RemoteConfigInfo _info;

    public const string CacheFileName = "remote-config-cache.json";
    public const string DefaultSourceFileName = "remote-config.json";

    /// <param name="source">"file://…" or "http(s)://…"; null or empty: none.</param>
    /// <param name="cachePath">Cache file between runs; null keeps everything in memory.</param>
    public RemoteConfigService(string? source, string? cachePath, IWallClock wall, Log? log = null,
        Func<string, CancellationToken, Task<string>>? httpGet = null)
    {
        Source = string.IsNullOrWhiteSpace(source) ? null : source;
        _wall = wall;
        _log = log;
        _read = httpGet ?? ((url, ct) => Http.GetTextAsync(url, MaxReplyBytes, ct));
        _info = new RemoteConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
        if (!string.IsNullOrEmpty(cachePath))
        {
            _cacheFile = new BackgroundFile(cachePath, log);
            LoadCache(cachePath);
        }
    }

    /// <summary>The source of a run: the option, else remote-config.json in the data folder when it exists, else none.</summary>
    public static string? ResolveSource(string? option, string? dataDir)
    {
        if (!string.IsNullOrWhiteSpace(option)) return option;
        if (string.IsNullOrEmpty(dataDir)) return null;
        var file = Path.Combine(dataDir, DefaultSourceFileName);
        return File.Exists(file) ? new Uri(Path.GetFullPath(file)).AbsoluteUri : null;
    }

    public string? Source { get; }
    public DependencyStatus Dependencies { get; init; } = DependencyStatus.Available;
    /// <summary>Fetches that reach the source closer together than this are throttled (zero: never).</summary>
    public TimeSpan MinimumFetchInterval { get; init; } = TimeSpan.Zero;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    public int MaxReplyBytes { get; init; } = 256 * 1024;

    public RemoteConfigInfo Info => _info;

    private volatile string[] _skipped = Array.Empty<string>();
    public IReadOnlyList<string> SkippedKeys => _skipped;

    /// <summary>Waits until the cache file holds what is known (end of a run, tests).</summary>
    public void Flush() => _cacheFile?.Flush();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Dependencies);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kv in defaults)
            d[kv.Key] = kv.Value switch
            {
                int i => i.ToString(CultureInfo.InvariantCulture),
                long l => l.ToString(CultureInfo.InvariantCulture),
                bool b => b ? "true" : "false",
                null => "",
                var o => Convert.ToString(o, CultureInfo.InvariantCulture) ?? "",
            };
        _defaults = d;
        return Task.CompletedTask;
    }

    public string GetValue(string key)
    {
        if (key == null) return "";
        if (_active.TryGetValue(key, out var v)) return v;
        return _defaults.TryGetValue(key, out var d) ? d : "";
    }

    public Task<bool> ActivateAsync()
    {
        var fetched = _fetched;
        if (fetched == null || ReferenceEquals(fetched, _active)) return Task.FromResult(false);
        bool changed = !SameValues(fetched, _active);
        _active = fetched;
        SaveCache();
        return Task.FromResult(changed);
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        if (Interlocked.CompareExchange(ref _fetching, 1, 0) != 0)
        {
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
            return Task.CompletedTask;
        }
        return Task.Run(async () =>
        {
            try { await Fetch(cacheExpiration).ConfigureAwait(false); }
            finally { Volatile.Write(ref _fetching, 0); }
        });
    }

    private async Task Fetch(TimeSpan cacheExpiration)
    {
        var now = _wall.Now;
        if (cacheExpiration > TimeSpan.Zero && _fetched != null && now >= _fetchTime && now - _fetchTime < cacheExpiration)
        {
            _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = _fetchTime };
            return;
        }
        if (MinimumFetchInterval > TimeSpan.Zero && _lastRequest != default && now >= _lastRequest && now - _lastRequest < MinimumFetchInterval)
        {
            var until = _lastRequest + MinimumFetchInterval;
            _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = until };
            throw new RemoteFetchException("fetch throttled");
        }
        if (Source == null)
        {
            Fail();
            throw new RemoteFetchException("no remote configuration source");
        }
        _lastRequest = now;
        Dictionary<string, string> values;
        var skipped = new List<string>();
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            var text = await ReadSource(Source, cts.Token).ConfigureAwait(false);
            values = ParseValues(text, skipped);
        }
        catch (OperationCanceledException e) when (cts.IsCancellationRequested)
        {
            Fail();
            SaveCache();
            throw new RemoteFetchException($"remote configuration fetch timed out after {Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s", e);
        }
        catch (Exception e)
        {
            Fail();
            SaveCache();
            throw new RemoteFetchException("remote configuration fetch failed: " + e.Message, e);
        }
        _skipped = skipped.ToArray();
        _fetched = values;
        _fetchTime = now;
        _info = _info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = now };
        SaveCache();
    }

    private void Fail() =>
        _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };

    private async Task<string> ReadSource(string source, CancellationToken ct)
    {
        if (!Uri.TryCreate(source, UriKind.Absolute, out var uri)) throw new FormatException("source is not an address");
        if (uri.IsFile) return await Http.ReadFileCappedAsync(uri.LocalPath, MaxReplyBytes, ct).ConfigureAwait(false);
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            // A byte-order mark that reached the text is not part of the JSON.
            var text = await _read(uri.AbsoluteUri, ct).ConfigureAwait(false);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        throw new FormatException("source must be file://, http:// or https://");
    }

    /// <summary>
    /// The text values of a JSON object. A value of another shape (a number, a switch, a list) is left
    /// out and its key added to <paramref name="skipped"/>: one bad value must not cost the whole reply.
    /// A reply that is not an object is refused.
    /// </summary>
    public static Dictionary<string, string> ParseValues(string json, List<string>? skipped = null)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("reply is not a JSON object");
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String) d[p.Name] = p.Value.GetString() ?? "";
            else skipped?.Add(p.Name);
        }
        return d;
    }

    private static bool SameValues(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var kv in a)
            if (!b.TryGetValue(kv.Key, out var v) || v != kv.Value) return false;
        return true;
    }

    // ---------------- cache between runs ----------------

    private const string TimeFormat = "o";

    private void SaveCache()
    {
        if (_cacheFile == null) return;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("fetchTime", _fetchTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
            w.WriteString("lastRequest", _lastRequest.ToString(TimeFormat, CultureInfo.InvariantCulture));
            WriteValues(w, "active", _active);
            if (_fetched != null) WriteValues(w, "fetched", _fetched);
            w.WriteEndObject();
        }
        _cacheFile.Replace(System.Text.Encoding.UTF8.GetString(ms.ToArray()));
    }

    private static void WriteValues(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, string> values)
    {
        w.WriteStartObject(name);
        foreach (var kv in values) w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
    }

    private void LoadCache(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("cache is not an object");
            _fetchTime = ReadTime(root, "fetchTime");
            _lastRequest = ReadTime(root, "lastRequest");
            if (root.TryGetProperty("active", out var a)) _active = ParseValues(a.GetRawText());
            if (root.TryGetProperty("fetched", out var f)) _fetched = ParseValues(f.GetRawText());
            _info = _info with { FetchTime = _fetchTime };
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidOperationException)
        {
            _log?.Warn($"Remote configuration cache unreadable ({e.Message}); starting without it");
            _active = new Dictionary<string, string>();
            _fetched = null;
            _fetchTime = _lastRequest = default;
        }
    }

    private static DateTime ReadTime(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String &&
        DateTime.TryParse(v.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : default;
}
