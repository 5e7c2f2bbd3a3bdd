using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// The screens' calls into the persistent services (remote switches, analytics, links, reachability,
/// cash), gathered in one place; ads go through <see cref="ScreenAds"/>. Each call is skipped when its
/// service is absent.
/// </summary>
internal static class FrontServices
{
    public static string RemoteValue(Engine e, string key) => RemoteConfigManager.GetRemoteValue(key);
    public static bool RemoteOn(Engine e, string key) => RemoteConfigManager.IsRemoteValueTrue(key);

    public static bool HasInternet(Engine e) => GameServices.Reachability(e).Reachability != NetworkReachability.NotReachable;

    /// <summary>A name-only event through the analytics manager (logged directly when it has not run).</summary>
    public static void Event(Engine e, string name)
    {
        if (AnalyticsManager.instance is { } a && !a.Owner.IsGone) a.EventTrigger(name);
        else GameServices.Analytics(e).LogEvent(name);
    }

    public static void Event(Engine e, string name, params (string key, string value)[] args)
    {
        var list = new AnalyticsParameter[args.Length];
        for (int i = 0; i < args.Length; i++) list[i] = new AnalyticsParameter(args[i].key, args[i].value);
        AnalyticsManager.LogEvent(e, name, list);
    }

    public static void EngineEvent(Engine e, string name) => AnalyticsManager.CustomEvent(e, name);

    public static void OpenLink(Engine e, string url) => GameServices.Links(e).OpenURL(url);

    public static bool VersionShowed
    {
        get => AdsManager.isVersionShowed;
        set => AdsManager.isVersionShowed = value;
    }

    public static bool DailyRewardShowed
    {
        get => AdsManager.isDailyRewardShowed;
        set => AdsManager.isDailyRewardShowed = value;
    }

    public static void AddCash(Engine e, int amount) => Cash.Add(e.Store, amount);
}
