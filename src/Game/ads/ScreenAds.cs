using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Ads;

/// <summary>
/// The screens' one way to the persistent ads: banners, interstitials, rewarded videos and the click
/// counter. Every call is skipped when the ads are absent (a scene started on its own, a test rig).
/// </summary>
public static class ScreenAds
{
    public static AdsManager? Ads => AdsManager.instance is { } a && !a.Owner.IsGone ? a : null;

    /// <summary>The ads' static state, back to a new process (part of <c>GameSetup.ResetStatics</c>).</summary>
    public static void ResetStatics()
    {
        AdsManager.ResetStatics();
        AdNetworkManager.Inst = null;
        ClickManager.clickManager = null;
        ClickManager.clicked = 0;
        AdHooks.Reset();
    }

    /// <summary>A navigation press, counted toward the click-frequency interstitial.</summary>
    public static void Click()
    {
        if (GameServices.Engine == null) return;
        ClickManager.instance.Click();
    }

    public static void ShowBanner() => Ads?.ShowBanner();
    public static void HideBanner() => Ads?.HideBanner();
    public static void ShowRectangleBanner() => Ads?.ShowRectangleBanner();
    public static void HideRectangleBanner() => Ads?.HideRectangleBanner();
    public static void ShowOurAppBanner() => Ads?.ShowOurAppBanner();
    public static void ShowOurAppBottomBanner() => Ads?.ShowOurAppBottomBanner();
    public static void HideOurAppBottomBanner() => Ads?.HideOurAppBottomBanner();
    public static void ShowInterstitialOnLaunch() => Ads?.ShowInterstitialOnLaunch();
    public static void ShowInterstitialOnExit() => Ads?.ShowInterstitialOnExit();

    /// <summary>Asks for a rewarded video that pays <paramref name="kind"/>, with the loading overlay up meanwhile.</summary>
    public static void AskReward(Engine e, RewardKind kind, string what)
    {
        var ads = Ads;
        if (ads == null) { e.Log.Warn("No ads manager: " + what + " is not offered"); return; }
        ads.AskReward(kind);
        ads.loadingPanel?.SetActive(true);
        ads.ShowReward();
    }

    /// <summary>A requested rewarded video has loaded: show it, clear the flag, hide the loading overlay.</summary>
    public static void ShowLoadedReward()
    {
        var net = AdNetworkManager.Inst;
        if (net == null || net.Owner.IsGone || !net.isRewardedAd) return;
        net.ShowRewardedAd();
        net.isRewardedAd = false;
        Ads?.loadingPanel?.SetActive(false);
    }

    public static void HideNetworkBanner()
    {
        var net = AdNetworkManager.Inst;
        if (net != null && !net.Owner.IsGone) net.HideBanner();
    }
}

/// <summary>
/// A screen's hold on "interstitial closed": attached at most once however often the screen opens,
/// detached on every way it goes (closed, disabled, destroyed), so no handler outlives its screen.
/// </summary>
public sealed class InterstitialClosedHook
{
    private readonly Action _handler;
    private bool _attached;

    public InterstitialClosedHook(Action handler) => _handler = handler;

    public void Attach()
    {
        if (_attached) return;
        AdsManager.OnInterstitialClosedEvent += _handler;
        _attached = true;
    }

    public void Detach()
    {
        if (!_attached) return;
        AdsManager.OnInterstitialClosedEvent -= _handler;
        _attached = false;
    }
}
