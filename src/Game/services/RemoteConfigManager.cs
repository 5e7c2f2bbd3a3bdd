using System.Globalization;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Services;

/// <summary>
/// The one reader of the remote configuration: registers the defaults, fetches, activates, and answers
/// reads of single keys as text. Lives on the persistent services object for the whole run.
/// </summary>
public class RemoteConfigManager : Component
{
    public static RemoteConfigManager? instance;

    private static Action<bool>? s_fetchCompleted;

    /// <summary>
    /// A fetch came to an outcome (always true). May be raised on a worker thread: handlers only set a flag.
    /// </summary>
    public static event Action<bool> ActionFetchCompleted
    {
        add => s_fetchCompleted += value;
        remove => s_fetchCompleted -= value;
    }

    /// <summary>Zero cache expiration (always ask the source) when true, 12 hours otherwise.</summary>
    public bool isDevelopment = true;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    private IRemoteConfigService? _service;
    private MainThreadQueue? _main;
    private Log? _log;
    private int _mainThreadId;
    // Offline at start: no fetch, so no values of an earlier run's cache either; the defaults hold all run.
    private bool _defaultsOnly;

    internal static void ResetStatics()
    {
        instance = null;
        s_fetchCompleted = null;
    }

    /// <summary>The key table, in the order it is registered.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> DefaultTable { get; } = new KeyValuePair<string, object>[]
    {
        new(Constants.OUR_APP_BANNER, "false"),
        new(Constants.OUR_APP_ICON, "false"),
        new(Constants.BANNER_NETWORK_B, "false"),
        new(Constants.BANNER_NETWORK_A, "true"),
        new(Constants.OUR_APP_INTERSTITIAL, "false"),
        new(Constants.SHOW_INTERSTITIAL, "true"),
        new(Constants.AD_ROTATION_POLICY, "false"),
        new(Constants.AD_ROTATION_POLICY_REWARD, "false"),
        new(Constants.INTERSTITIAL_NETWORK_B, "true"),
        new(Constants.INTERSTITIAL_NETWORK_A, "true"),
        new(Constants.INTERSTITIAL_ON_PAUSE, "true"),
        new(Constants.INTERSTITIAL_ON_LEVEL_RESULT, "true"),
        new(Constants.DIRECTNEXTLEVEL, "true"),
        new(Constants.REWARD_DIALOG, "false"),
        new(Constants.INTERSTITIAL_ON_EXIT, "false"),
        new(Constants.INTERSTITIAL_NETWORK_C, "true"),
        new(Constants.REWARD_NETWORK_B, "true"),
        new(Constants.REWARD_NETWORK_A, "true"),
        new(Constants.REWARD_NETWORK_C, "true"),
        new(Constants.PRIORAPP, ""),
        new(Constants.PRIORBANNERAPP, ""),
        new(Constants.PRIORBOTTOMBANNERAPP, ""),
        new(Constants.PRIORICONAPP, ""),
        new(Constants.PRIORTHUMBICONAPP, ""),
        new(Constants.INTERSTITIAL_ONLAUNCH, "false"),
        new(Constants.INTERSTITIAL_ONLAUNCH_NETWORK_B, "false"),
        new(Constants.INTERSTITIAL_ON_LEVEL_SELECTION, "true"),
        new(Constants.RATING_FREQUENCY, 1),
        new(Constants.RATING_CLOSE_BTN, "true"),
        new(Constants.ENABLE_CUSTOM_RATNG, "false"),
        new(Constants.BANNER_REC_NETWORK_A, "false"),
        new(Constants.DISABLE_RATING, "false"),
        new(Constants.ENABLE_DAILY_SPIN, "false"),
        new(Constants.SKIP_INTRO, "false"),
        new(Constants.NoInternetCheck, "true"),
        new(Constants.CURRENT_VERSION, "1.0.0"),
        new(Constants.LOGO_TIME_FREQUENCY, 8),
    };

    public override void OnFirstRun()
    {
        instance = this;
        Engine.KeepAcrossLoads(Owner);
        _log = Engine.Log;
        _mainThreadId = Environment.CurrentManagedThreadId;
        _main = GameServices.MainThread(Engine);
        _service = GameServices.RemoteConfig(Engine);
        ContinueOnMain(_service.CheckAndFixDependenciesAsync(), t =>
        {
            dependencyStatus = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus == DependencyStatus.Available)
            {
                InitializeRemoteConfig();
                if (!CheckInternet())
                {
                    _defaultsOnly = true;
                    OnFetch(true);
                    return;
                }
                Log("ADSFas");
                FetchData();
            }
            else
            {
                OnFetch(true);
                Engine.Log.Error("Could not resolve all remote configuration dependencies: " + dependencyStatus);
            }
        });
    }

    public void InitializeRemoteConfig()
    {
        if (_service == null) return;
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in DefaultTable) defaults[kv.Key] = kv.Value;
        ContinueOnMain(_service.SetDefaultsAsync(defaults), _ => Log("RemoteConfig configured and ready!"));
    }

    /// <summary>Starts a fetch; its continuation <see cref="FetchComplete"/> runs on a worker thread.</summary>
    public Task FetchData()
    {
        if (_service == null) return Task.CompletedTask;
        var expiration = isDevelopment ? TimeSpan.Zero : TimeSpan.FromHours(12);
        var continuation = _service.FetchAsync(expiration).ContinueWith(FetchComplete, CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
        _main?.Track(continuation);
        LastFetch = continuation;
        return continuation;
    }

    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) { OnFetch(true); LogAnyThread("Fetch canceled."); }
        else if (fetchTask.IsFaulted)
        {
            OnFetch(true);
            LogAnyThread("Fetch encountered an error.");
            LogAnyThread("Fetch failure cause: " + (fetchTask.Exception?.GetBaseException().Message ?? "unknown"));
        }
        else if (fetchTask.IsCompleted) { OnFetch(true); LogAnyThread("Fetch completed successfully!"); }

        var service = _service!;
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                OnFetch(true);
                // Values change on the main thread, between frames, never under a reader.
                var skipped = service.SkippedKeys;
                _main!.Post(() =>
                {
                    if (skipped.Count > 0) Engine.Log.Warn("Remote values that are not texts were skipped: " + string.Join(", ", skipped));
                    ContinueOnMain(service.ActivateAsync(), _ =>
                        Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", service.Info.FetchTime)));
                });
                break;
            case LastFetchStatus.Failure:
                OnFetch(true);
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        LogAnyThread("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        LogAnyThread("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                LogAnyThread("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>Signals a fetch outcome; every outcome, good or bad, is reported as true.</summary>
    public void OnFetch(bool isFetched)
    {
        LogAnyThread("ISFDASFsa");
        var handlers = s_fetchCompleted;
        handlers?.Invoke(true);
    }

    /// <summary>The text in force for the key (logged); the empty text without a value or a manager.</summary>
    public static string GetRemoteValue(string key)
    {
        var m = instance;
        if (m == null || m._service == null || m.Owner.IsGone) return "";
        m.Log(key);
        if (m.dependencyStatus != DependencyStatus.Available) return "";
        if (m._defaultsOnly) return DefaultText(key);
        return m._service.GetValue(key) ?? "";
    }

    /// <summary>The registered default of a key as text; empty for a key without one.</summary>
    public static string DefaultText(string key)
    {
        foreach (var kv in DefaultTable)
            if (kv.Key == key) return Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "";
        return "";
    }

    /// <summary>Only the exact, case-sensitive text "true" is on.</summary>
    public static bool IsRemoteValueTrue(string key) => GetRemoteValue(key) == "true";

    public bool CheckInternet() => GameServices.Reachability(Engine).Reachability != NetworkReachability.NotReachable;

    public void SubScribeToTopic(string topic) { }
    public void UnSubScribeToTopic(string topic) { }

    // The engine's log is a main-thread object: lines from the worker travel through the queue, in order.
    private void LogAnyThread(string line)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId) _log?.Info(line);
        else _main?.Post(() => _log?.Info(line));
    }

    private void ContinueOnMain<T>(T task, Action<T> then) where T : Task
    {
        var main = _main!;
        main.Track(task.ContinueWith(t => main.Post(() => then((T)t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
    }

    /// <summary>The continuation of the latest fetch (tests wait on it).</summary>
    internal Task? LastFetch { get; private set; }
}
