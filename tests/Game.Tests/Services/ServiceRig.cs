/*
 * Builds a complete game harness whose outside services are scripted, so that service tests need
 * no network. ServiceRig creates the engine, registers the scripted services and only then builds
 * the scene that uses them. ScriptedRemoteConfig keeps defaults, remote values and active values
 * apart: a fetch only sets the status and the task result, and activation is what copies remote
 * values into force. ScriptedWeb answers from a table of replies. Tests adjust the remote
 * configuration through a callback before start-up, then advance game time through H or Started.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Services;

/// <summary>
/// Never has no case of its own in FetchAsync: it takes the default branch, whose task stays open
/// until the test completes Held.
/// </summary>
public enum FetchOutcome { Success, Error, Throttled, Pending, Cancelled, Never }

/// <summary>A remote configuration whose fetch outcome and values the test chooses.</summary>
public sealed class ScriptedRemoteConfig : IRemoteConfigService
{
    private Dictionary<string, string> _defaults = new();
    private Dictionary<string, string> _active = new();
    /// <summary>
    /// Values on the simulated server. A change here cannot be read until ActivateAsync copies it.
    /// </summary>
    public Dictionary<string, string> Remote = new();
    public FetchOutcome Outcome = FetchOutcome.Success;
    public DependencyStatus Dependency = DependencyStatus.Available;
    /// <summary>
    /// Null until a fetch with the outcome Never; each such fetch replaces it with a new source.
    /// </summary>
    public TaskCompletionSource? Held;
    public int Fetches;
    public TimeSpan? LastExpiration;
    public RemoteConfigInfo Info { get; private set; } =
        new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    /// <summary>
    /// Fixed times let tests compare whole log lines, such as a throttle that ends at 13:00:00.
    /// </summary>
    public static readonly DateTime ThrottleEnd = new(2026, 12, 23, 13, 0, 0);
    public static readonly DateTime FetchTime = new(2026, 12, 23, 12, 0, 0);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Dependency);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        // Replaces all earlier defaults. Values become text in the invariant culture, so the
        // integer 8 reads as "8" on every machine, and null becomes an empty text.
        _defaults = defaults.ToDictionary(kv => kv.Key, kv => Convert.ToString(kv.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        DefaultOrder = defaults.Keys.ToList();
        return Task.CompletedTask;
    }

    public List<string> DefaultOrder { get; private set; } = new();
    public IReadOnlyList<string> SkippedKeys { get; set; } = Array.Empty<string>();

    public Action? OnFetch;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        // Runs after the count is raised but before Outcome is read, so the callback can still
        // change how this very fetch ends. LastExpiration holds the previous fetch's value at that
        // moment.
        OnFetch?.Invoke();
        LastExpiration = cacheExpiration;
        // Each case updates Info before it returns the task, so a continuation finds the matching
        // status. Failures come back as faulted tasks and are not thrown from the call.
        switch (Outcome)
        {
            case FetchOutcome.Success:
                Info = Info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = FetchTime };
                return Task.CompletedTask;
            case FetchOutcome.Error:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                return Task.FromException(new RemoteFetchException("scripted failure"));
            case FetchOutcome.Throttled:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = ThrottleEnd };
                return Task.FromException(new RemoteFetchException("throttled"));
            case FetchOutcome.Pending:
                Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
                // The task is complete although the status says pending, which lets a test tell
                // the two sources apart.
                return Task.CompletedTask;
            case FetchOutcome.Cancelled:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                // Task.FromCanceled accepts only a token that is already cancelled, hence the
                // true.
                return Task.FromCanceled(new CancellationToken(true));
            default:
                Held = new TaskCompletionSource();
                // Info already reports success while the task is open; only the task shows that
                // the fetch has not ended.
                Info = Info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = FetchTime };
                return Held.Task;
        }
    }

    public Task<bool> ActivateAsync()
    {
        // A copy, so later edits of Remote stay hidden until the next activation. Keys missing
        // from Remote drop out of force and fall back to their defaults.
        _active = new Dictionary<string, string>(Remote);
        return Task.FromResult(true);
    }

    /// <summary>
    /// An active value wins over a default, even when it is empty; a key in neither table reads as
    /// an empty text.
    /// </summary>
    public string GetValue(string key) =>
        _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : "";

    /// <summary>Values in force at once, as if a fetch had been activated before.</summary>
    public void Force(string key, string value)
    {
        // Writing only to _active would not last, because activation rebuilds that table from
        // Remote.
        Remote[key] = value;
        _active[key] = value;
    }
}

/// <summary>Web replies chosen by the test, finished at once.</summary>
public sealed class ScriptedWeb : IWebRequests
{
    public readonly Dictionary<string, WebOperation> Replies = new();
    public readonly List<string> Asked = new();

    public WebOperation GetTexture(string url)
    {
        Asked.Add(url);
        // An address without a scripted reply fails like an unresolved host. A scripted operation
        // is handed out as the same object on each request.
        return Replies.TryGetValue(url, out var op) ? op : WebOperation.Failed(url, "Cannot resolve destination host");
    }

    public WebOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        // The form fields are not recorded; a reply depends on the address alone.
        Asked.Add(url);
        return Replies.TryGetValue(url, out var op) ? op : WebOperation.Failed(url, "Cannot resolve destination host");
    }

    /// <summary>
    /// Two by two pixels at four bytes each give the 16 bytes.
    /// </summary>
    public static PictureData Picture() => new(2, 2, new byte[16]);
}

/// <summary>
/// A harness with the services object of the first scene, scripted remote values, the simulated ad
/// network and in-memory analytics; service replies take no game time.
/// </summary>
public sealed class ServiceRig
{
    public ServiceRig(float fill = 1f, float latency = 0.5f, bool online = true, FetchOutcome outcome = FetchOutcome.Success,
        float dt = 0.05f, Action<ScriptedRemoteConfig>? remote = null, bool launchScene = false, float? autoClose = null, bool hold = true)
    {
        H = new Harness(dt: dt);
        var e = H.Engine;
        Remote = new ScriptedRemoteConfig { Outcome = outcome };
        // Runs after the outcome is set, so the callback may override it, and before the scene
        // exists, so its values are there for the first fetch.
        remote?.Invoke(Remote);
        // The same object is registered as IReachability and given to the ad network, so both see
        // one connection state.
        Net = new FixedReachability(online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
        e.Services.Set<IRemoteConfigService>(Remote);
        e.Services.Set<IReachability>(Net);
        Analytics = new JsonlAnalytics(null, e.Wall);
        // One object serves both analytics interfaces, so Events sees what is sent through either.
        e.Services.Set<IAnalyticsService>(Analytics);
        e.Services.Set<IEngineAnalytics>(Analytics);
        e.Services.Set<IWebRequests>(Web);
        Links = new LinkOpener(e.Log, recordOnly: true);
        e.Services.Set<ILinkOpener>(Links);
        Notifications = new FileNotificationService(null, e.Wall);
        e.Services.Set<INotificationService>(Notifications);
        Ads = SimulatedAdNetwork.Install(e, new SimulatedAdSettings { Fill = fill, Latency = latency, AutoClose = autoClose }, Net);
        MainThreadQueue.Of(e).HoldWhileWorking = hold;
        // The scene comes last because its services start working against whatever is registered
        // by then.
        if (launchScene) H.Load(SceneNames.Launch);
        else H.Scene("Rig", s => ServicesObject.Build(s.Engine, active: true));
    }

    public Harness H { get; }
    public Engine E => H.Engine;
    public ScriptedRemoteConfig Remote { get; }
    public FixedReachability Net { get; }
    public JsonlAnalytics Analytics { get; }
    public ScriptedWeb Web { get; } = new();
    public LinkOpener Links { get; }
    public FileNotificationService Notifications { get; }
    public SimulatedAdNetwork Ads { get; }
    public AdsManager AdsManager => ZombieSiege.Game.Ads.AdsManager.instance!;

    /// <summary>Steps past the start-up of the services and the first ad loads (2 s + latency).</summary>
    public ServiceRig Started(float seconds = 3f)
    {
        // The default of 3 s covers 2 s of start-up plus the default latency of 0.5 s; a rig with
        // a higher latency may need more.
        H.Tick(seconds);
        return this;
    }

    /// <summary>
    /// Evaluated on enumeration, so a stored result also shows events recorded later.
    /// </summary>
    public IEnumerable<AnalyticsEvent> Events(string name) => Analytics.Recent.Where(ev => ev.Name == name);
}
