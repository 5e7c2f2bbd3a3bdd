/*
 * Runs the banners and the ways out of a paused level. Enabling the page attaches the interstitial
 * hook and either asks for an interstitial, whose closing then brings up the banners, or brings
 * them up directly. Continue resumes in place by disabling the page object, while restart and Home
 * latch _leaving, restore the time scale and load a scene from a routine.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>The pause page over a frozen level (the level's pause button set the time scale to 0).</summary>
public class Pause_Page : Component
{
    public SceneObject? loadingPage;

    /// <summary>Set by a pause the player did not ask for (the window lost focus): this opening asks for no interstitial.</summary>
    public bool skipInterstitialOnce;

    private InterstitialClosedHook? _closed;
    private InterstitialClosedHook Closed => _closed ??= new InterstitialClosedHook(OnInterstitialClosed);
    /// <summary>
    /// Set by restart and Home so that a further press, Continue included, is ignored while the
    /// scene loads; cleared on enabling.
    /// </summary>
    private bool _leaving;

    public override void OnEnabled()
    {
        _leaving = false;
        Closed.Attach();
        var ads = ScreenAds.Ads;
        bool quiet = skipInterstitialOnce;
        // Consumed here, so one request silences one opening; the next opening asks for an
        // interstitial again unless the flag is set anew.
        skipInterstitialOnce = false;
        if (ads != null && !quiet) ads.ShowInterstitialOnPause();
        else OnInterstitialClosed();
    }

    public override void OnDisabled()
    {
        Closed.Detach();
        ScreenAds.HideRectangleBanner();
    }

    public override void OnDestroyed()
    {
        Closed.Detach();
        ScreenAds.HideRectangleBanner();
    }

    public void OnInterstitialClosed()
    {
        ScreenAds.ShowBanner();
        ScreenAds.ShowRectangleBanner();
    }

    public void Continue()
    {
        if (_leaving) return;
        Engine.Clock.TimeScale = 1f;
        Owner.SetActive(false);
        ScreenAds.HideRectangleBanner();
    }

    public void restart()
    {
        if (_leaving) return;
        _leaving = true;
        Engine.Clock.TimeScale = 1f;
        ScreenAds.Click();
        loadingPage?.SetActive(true);
        ScreenAds.HideRectangleBanner();
        StartRoutine(LoadScene(Engine.ActiveScene.Name), "LoadScene");
    }

    public void Home()
    {
        if (_leaving) return;
        _leaving = true;
        Engine.Clock.TimeScale = 1f;
        ScreenAds.Click();
        ScreenAds.HideRectangleBanner();
        StartRoutine(LoadScene(SceneNames.Menu), "LoadScene");
    }

    public void moregames()
    {
        ScreenAds.Click();
        GameServices.Links(Engine).OpenURL(AppLinks.DeveloperPage);
    }

    private IEnumerator<Wait> LoadScene(string scene)
    {
        // The load starts a frame after the press, so the loading page shown by restart can appear
        // first.
        yield return Wait.NextFrame;
        var load = Engine.LoadSceneAsync(scene);
        while (!load.IsDone) yield return Wait.NextFrame;
    }
}
