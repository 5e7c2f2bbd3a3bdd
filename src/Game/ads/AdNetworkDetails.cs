/*
 * Groups the ad-unit ids by format and platform for AdsManager to pass to AdNetworkManager.Ready,
 * which keeps the object and takes the android field from it when it creates a banner,
 * interstitial or rewarded ad.
 */
namespace ZombieSiege.Game.Ads;

public sealed class AppId
{
    public string android = "sim-test-app~android";
    public string IOS = "sim-test-app~ios";
    public string other = "unexpected_platform";
}

public sealed class BannerAdId
{
    public string android = "sim-test/banner/android";
    public string IOS = "sim-test/banner/ios";
    public string editor = "unused";
}

public sealed class InterstitialAdId
{
    public string android = "sim-test/interstitial/android";
    public string IOS = "sim-test/interstitial/ios";
    public string editor = "unused";
}

public sealed class NativeAdId
{
    public string android = "sim-test/native/android";
    public string IOS = "sim-test/native/ios";
    public string editor = "unused";
}

public sealed class RewardVideoAdId
{
    public string android = "sim-test/rewarded/android";
    public string IOS = "sim-test/rewarded/ios";
    public string editor = "unused";
}

/// <summary>The ad-unit ids handed to the ad adapter (the simulated network's test units by default).</summary>
public sealed class AdNetworkDetails
{
    public AppId appId = new();
    public BannerAdId bannerAdId = new();
    /// <summary>
    /// The initializer runs after BannerAdId's own defaults, so it replaces android and IOS and
    /// leaves editor at "unused". The rectangle banner shares the type but loads under its own unit
    /// ids.
    /// </summary>
    public BannerAdId recbannerAdId = new() { android = "sim-test/rectangle/android", IOS = "sim-test/rectangle/ios" };
    public InterstitialAdId interstitialAdId = new();
    public NativeAdId nativeAdId = new();
    public RewardVideoAdId rewardVideoAdId = new();
}
