using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// The screens' calls into the persistent services (ads, clicks, remote switches, analytics, links,
/// reachability), gathered in one place. Each call is skipped when its service is absent.
/// </summary>
internal static class FrontServices
{
    private static AdsManager? Ads => AdsManager.instance is { } a && !a.Owner.IsGone ? a : null;

    public static string RemoteValue(Engine e, string key) => RemoteConfigManager.GetRemoteValue(key);
    public static bool RemoteOn(Engine e, string key) => RemoteConfigManager.IsRemoteValueTrue(key);

    public static bool HasInternet(Engine e) => GameServices.Reachability(e).Reachability != NetworkReachability.NotReachable;

    public static void Click(Engine e) => ClickManager.instance.Click();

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

    public static void ShowBanner(Engine e) => Ads?.ShowBanner();
    public static void HideBanner(Engine e) => Ads?.HideBanner();
    public static void ShowRectangleBanner(Engine e) => Ads?.ShowRectangleBanner();
    public static void HideRectangleBanner(Engine e) => Ads?.HideRectangleBanner();
    public static void ShowOurAppBanner(Engine e) => Ads?.ShowOurAppBanner();
    public static void ShowOurAppBottomBanner(Engine e) => Ads?.ShowOurAppBottomBanner();
    public static void HideOurAppBottomBanner(Engine e) => Ads?.HideOurAppBottomBanner();
    public static void ShowInterstitialOnLaunch(Engine e) => Ads?.ShowInterstitialOnLaunch();
    public static void ShowInterstitialOnExit(Engine e) => Ads?.ShowInterstitialOnExit();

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

    public static event Action InterstitialClosed
    {
        add => AdsManager.OnInterstitialClosedEvent += value;
        remove => AdsManager.OnInterstitialClosedEvent -= value;
    }

    public static void AskRewardForGun(Engine e)
    {
        var ads = Ads;
        if (ads == null) { e.Log.Warn("No ads manager: the video for cash is not offered"); return; }
        ads.AskReward(RewardKind.Gun);
        ads.loadingPanel?.SetActive(true);
        ads.ShowReward();
    }

    public static void AskRewardForSpinWheel(Engine e)
    {
        var ads = Ads;
        if (ads == null) { e.Log.Warn("No ads manager: the video spin is not offered"); return; }
        ads.AskReward(RewardKind.SpinWheel);
        ads.loadingPanel?.SetActive(true);
        ads.ShowReward();
    }

    /// <summary>A requested rewarded video has loaded: show it, clear the flag, hide the loading overlay.</summary>
    public static void ShowLoadedReward(Engine e)
    {
        var net = AdNetworkManager.Inst;
        if (net == null || net.Owner.IsGone || !net.isRewardedAd) return;
        net.ShowRewardedAd();
        net.isRewardedAd = false;
        Ads?.loadingPanel?.SetActive(false);
    }

    public static void HideAdBanner(Engine e)
    {
        var net = AdNetworkManager.Inst;
        if (net != null && !net.Owner.IsGone) net.HideBanner();
    }

    public static void AddCash(Engine e, int amount) => Cash.Add(e.Store, amount);
}
