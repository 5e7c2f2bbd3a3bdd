/*
 * Sets up runs for the front-end tests. Front.Boot makes a harness with a fixed clock, a
 * remote-config service that answers from memory and a network state chosen by the test, then
 * builds the persistent services object; Menu goes on to load the menu scene. The remaining
 * helpers prepare remote values beforehand or read results back afterwards from the engine, the
 * recent analytics events and the log.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

/// <summary>Remote values fixed by the test: defaults registered by the manager, overridden by the test's values.</summary>
internal sealed class FixedRemoteConfig : IRemoteConfigService
{
    private readonly Dictionary<string, string> _values;
    private readonly Dictionary<string, string> _defaults = new();

    /// <summary>
    /// The caller's dictionary is kept, not copied, so Set also changes it; null starts an empty
    /// one.
    /// </summary>
    public FixedRemoteConfig(Dictionary<string, string>? values) { _values = values ?? new(); }

    public void Set(string key, string value) => _values[key] = value;

    // Never answers: the test sets the manager ready itself, so no worker-thread continuation lands mid-test.
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => new TaskCompletionSource<DependencyStatus>().Task;

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_defaults) foreach (var kv in defaults) _defaults[kv.Key] = Convert.ToString(kv.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
    public RemoteConfigInfo Info => new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    public Task<bool> ActivateAsync() => Task.FromResult(false);

    public string GetValue(string key)
    {
        // The test's value wins, then the manager's static DefaultTable, then an empty string.
        // Reading the static table means a default is found even before SetDefaultsAsync has run.
        if (_values.TryGetValue(key, out var v)) return v;
        foreach (var kv in RemoteConfigManager.DefaultTable)
            if (kv.Key == key) return Convert.ToString(kv.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return "";
    }
}

/// <summary>A run with the persistent services object in place, remote values and network as the test says.</summary>
internal static class Front
{
    public static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    public static Harness Boot(Dictionary<string, string>? remote = null, bool online = true, float dt = 0.05f,
        ProgressStore? store = null, ManualWallClock? wall = null)
    {
        var h = new Harness(store: store, wall: wall ?? new ManualWallClock(Noon), dt: dt);
        var e = h.Engine;
        // Remote config and reachability are registered before ServicesObject.Build, so these
        // fakes are in place when its components start.
        e.Services.Set<IRemoteConfigService>(new FixedRemoteConfig(remote));
        e.Services.Set<IReachability>(new FixedReachability(online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable));
        var root = ServicesObject.Build(e, active: true);
        // Values are readable from the first frame.
        root.Get<RemoteConfigManager>()!.dependencyStatus = DependencyStatus.Available;
        // The scene loads that follow must not remove the services object, since tests go on using
        // AdsManager after them.
        e.KeepAcrossLoads(root);
        h.Frame();
        return h;
    }

    public static Harness Menu(Dictionary<string, string>? remote = null, ProgressStore? store = null, ManualWallClock? wall = null) =>
        Boot(remote, store: store, wall: wall).Load(SceneNames.Menu).Frame();

    public static Dictionary<string, string> Remote(params (string key, string value)[] pairs)
    {
        var d = new Dictionary<string, string>();
        foreach (var (k, v) in pairs) d[k] = v;
        return d;
    }

    /// <summary>
    /// Inactive objects are searched too, because pages such as the exit page are looked up while
    /// still hidden. A missing component throws with its type name instead of returning null.
    /// </summary>
    public static T In<T>(Harness h) where T : class => h.Engine.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public static JsonlAnalytics Analytics(Harness h) => (JsonlAnalytics)GameServices.Analytics(h.Engine);

    public static int Events(Harness h, string name)
    {
        int n = 0;
        foreach (var ev in Analytics(h).Recent) if (ev.Name == name) n++;
        return n;
    }

    /// <summary>Navigation clicks counted so far (the click counter logs "frequency_count" on each).</summary>
    public static int Clicks(Harness h) => h.Log.Lines.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d+_\d+$"));

    public static int Loads(Harness h, string scene) => h.Log.Count("Scene loaded: " + scene);
}
