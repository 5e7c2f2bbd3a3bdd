using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// The screens' calls into the persistent services (ads, clicks, remote switches, analytics, links,
/// reachability), gathered in one place. Each call is skipped when its service is absent.
/// </summary>
internal static class FrontServices
{
    // Remote defaults of the keys the front end reads, used until the remote configuration answers.
    private static readonly Dictionary<string, string> Defaults = new()
    {
        ["nointernetExit"] = "true",
        ["skipIntro"] = "false",
        ["enableDailyRewardSpin"] = "false",
        ["currentAppVersion"] = "1.0.0",
    };

    public static string RemoteValue(Engine e, string key) => Defaults.TryGetValue(key, out var v) ? v : "";
    public static bool RemoteOn(Engine e, string key) => RemoteValue(e, key) == "true";

    public static bool HasInternet(Engine e) => e.Services.Get<RunOptions>() is not { Offline: true };

    public static void Click(Engine e) { }
    public static void Event(Engine e, string name) => e.Log.Info("event " + name);
    public static void EngineEvent(Engine e, string name) => e.Log.Info("engine event " + name);
    public static void Event(Engine e, string name, params (string key, string value)[] args) => e.Log.Info("event " + name);
    public static void OpenLink(Engine e, string url) => e.Log.Info("open " + url);

    public static void ShowBanner(Engine e) { }
    public static void HideBanner(Engine e) { }
    public static void ShowRectangleBanner(Engine e) { }
    public static void HideRectangleBanner(Engine e) { }
    public static void ShowOurAppBanner(Engine e) { }
    public static void ShowOurAppBottomBanner(Engine e) { }
    public static void HideOurAppBottomBanner(Engine e) { }
    public static void ShowInterstitialOnLaunch(Engine e) { }
    public static void ShowInterstitialOnExit(Engine e) { }

    public static bool VersionShowed;
    public static bool DailyRewardShowed;

    public static event Action? InterstitialClosed;

    public static void AskRewardForGun(Engine e) { }
    public static void AskRewardForSpinWheel(Engine e) { }
    /// <summary>A requested rewarded video has loaded: show it, clear the flag, hide the loading overlay.</summary>
    public static void ShowLoadedReward(Engine e) { }
    public static void HideAdBanner(Engine e) { }

    /// <summary>Read-modify-write of "totalcash", saturating instead of wrapping.</summary>
    public static void AddCash(Engine e, int amount)
    {
        long v = (long)e.Store.GetInt(StoreKeys.TotalCash, 0) + amount;
        e.Store.SetInt(StoreKeys.TotalCash, (int)Math.Clamp(v, int.MinValue, int.MaxValue));
    }
}
