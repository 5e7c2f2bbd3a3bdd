/*
 * Enabling the page attaches the interstitial hook before asking for the exit interstitial, so
 * closing that ad can bring the rectangle banner back. No and disabling the page both detach the
 * hook and hide that banner, while Yes quits the engine.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>The exit confirmation over the menu; holds the interstitial-closed subscription while shown.</summary>
public partial class exitpage : Component
{
    private InterstitialClosedHook? _closed;
    /// <summary>
    /// Built on first use and then kept, so Attach and Detach act on the same hook object.
    /// </summary>
    private InterstitialClosedHook Closed => _closed ??= new InterstitialClosedHook(OnInterstitialClosed);

    public override void OnEnabled()
    {
        Closed.Attach();
        ScreenAds.ShowBanner();
        ScreenAds.ShowRectangleBanner();
        ScreenAds.ShowInterstitialOnExit();
    }

    public void OnInterstitialClosed() => ScreenAds.ShowRectangleBanner();

    public void Yes() => Engine.Quit();

    public void No()
    {
        Owner.SetActive(false);
        Closed.Detach();
        ScreenAds.HideRectangleBanner();
    }

    public override void OnDisabled()
    {
        Closed.Detach();
        ScreenAds.HideRectangleBanner();
    }

    public override void OnDestroyed() => ScreenAds.HideRectangleBanner();
}
