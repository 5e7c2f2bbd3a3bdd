using ZombieSiege.Platform;

namespace ZombieSiege.Game.Services;

/// <summary>
/// The services of a run, made on first use from the host's <see cref="RunOptions"/> unless a test has
/// put its own in <c>engine.Services</c> first. Without run options (unit tests) nothing touches
/// files, the device counts as online, links are only recorded.
/// </summary>
public static class GameServices
{
    private static readonly RunOptions NoHost = new();

    /// <summary>The engine the game runs on; persistent components made on demand go there.</summary>
    public static Engine? Engine { get; private set; }

    /// <summary>The engine the game now runs on (the statics are reset by <c>GameSetup.Register</c> before).</summary>
    public static void Attach(Engine engine) => Engine = engine;

    /// <summary>The services' static state, back to a new process (part of <c>GameSetup.ResetStatics</c>).</summary>
    public static void ResetStatics()
    {
        RemoteConfigManager.ResetStatics();
        AnalyticsManager.instance = null;
        NotificationManager.instance = null;
        RateUsScript.instance = null;
        RateUsScript.rated = 1;
    }

    public static RunOptions Options(Engine e) => e.Services.Get<RunOptions>() ?? NoHost;
    public static bool HasHost(Engine e) => e.Services.Get<RunOptions>() != null;

    /// <summary>A file in the data folder, or null when the run keeps no files.</summary>
    public static string? DataFile(Engine e, string name)
    {
        var dir = Options(e).DataDir;
        return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name);
    }

    /// <summary>Runs of fixed frame times hold a frame while service work is in flight, so replies take no game time.</summary>
    public static MainThreadQueue MainThread(Engine e)
    {
        bool made = !e.Services.TryGet(out MainThreadQueue _);
        var q = MainThreadQueue.Of(e);
        if (made && HasHost(e) && (Options(e).Headless || Options(e).Repeatable)) q.HoldWhileWorking = true;
        return q;
    }

    public static IReachability Reachability(Engine e) => GetOrMake<IReachability>(e, () =>
        HasHost(e) ? new SystemReachability(Options(e).Offline) : new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork));

    public static IRemoteConfigService RemoteConfig(Engine e) => GetOrMake<IRemoteConfigService>(e, () =>
    {
        var o = Options(e);
        return new RemoteConfigService(RemoteConfigService.ResolveSource(o.RemoteConfigSource, o.DataDir),
            DataFile(e, RemoteConfigService.CacheFileName), e.Wall, e.Log);
    });

    public static IAdNetwork AdNetwork(Engine e)
    {
        if (e.Services.TryGet(out IAdNetwork n)) return n;
        var o = Options(e);
        return SimulatedAdNetwork.Install(e, new SimulatedAdSettings
        {
            Fill = Math.Clamp(o.AdFill, 0f, 1f),
            Latency = Math.Max(0f, o.AdLatency),
            AutoClose = o.Headless ? o.AdAutoClose : null,
        }, Reachability(e));
    }

    public static IAnalyticsService Analytics(Engine e)
    {
        if (e.Services.TryGet(out IAnalyticsService a)) return a;
        MakeAnalytics(e);
        return e.Services.Get<IAnalyticsService>()!;
    }

    public static IEngineAnalytics EngineAnalytics(Engine e)
    {
        if (e.Services.TryGet(out IEngineAnalytics a)) return a;
        MakeAnalytics(e);
        return e.Services.Get<IEngineAnalytics>()!;
    }

    private static void MakeAnalytics(Engine e)
    {
        var a = new JsonlAnalytics(DataFile(e, "analytics.jsonl"), e.Wall, e.Log);
        if (!e.Services.TryGet(out IAnalyticsService _)) e.Services.Set<IAnalyticsService>(a);
        if (!e.Services.TryGet(out IEngineAnalytics _)) e.Services.Set<IEngineAnalytics>(a);
    }

    public static INotificationService Notifications(Engine e) => GetOrMake<INotificationService>(e, () =>
        new FileNotificationService(DataFile(e, "notifications.json"), e.Wall, e.Log));

    public static IWebRequests Web(Engine e) => GetOrMake<IWebRequests>(e, () => new HttpWebRequests(MainThread(e)));

    public static ILinkOpener Links(Engine e) => GetOrMake<ILinkOpener>(e, () =>
        new LinkOpener(e.Log, recordOnly: !HasHost(e) || Options(e).Headless));

    private static T GetOrMake<T>(Engine e, Func<T> make) where T : class
    {
        if (e.Services.TryGet(out T s)) return s;
        s = make();
        e.Services.Set(s);
        return s;
    }
}
