using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>The failure page after the player's death in a career level. It pays nothing and stores nothing.</summary>
public class failed_page : Component
{
    public const string LevelFailed = "level_failed";

    public SceneObject? loadingPage;
    public audiocontrol? audiocontrol;

    private bool _subscribed;
    private bool _leaving;

    public override void OnEnabled()
    {
        if (!_subscribed)
        {
            AdsManager.OnInterstitialClosedEvent += OnInterstitialClosed;
            _subscribed = true;
        }
        AnalyticsManager.LogEvent(Engine, LevelFailed, AnalyticsManager.LevelParameter(Engine));
        ResultAds.HideWaves(Engine);
        audiocontrol?.PlayIsComplete();
        var ads = ResultAds.Ads;
        if (ads != null) ads.ShowInterstitialOnResult();
        else OnInterstitialClosed();
    }

    public override void OnDisabled()
    {
        Engine.Audio.ListenerVolume = 1f;
        Unsubscribe();
        ResultAds.HideRectangleBanner();
    }

    public override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        AdsManager.OnInterstitialClosedEvent -= OnInterstitialClosed;
        _subscribed = false;
    }

    public void OnInterstitialClosed()
    {
        ResultAds.ShowBanner();
        ResultAds.ShowRectangleBanner();
    }

    public void Retry() => Leave(Engine.ActiveScene.Name);

    public void Home() => Leave(SceneNames.Menu);

    private void Leave(string scene)
    {
        // A second press while the scene loads would queue a second load.
        if (_leaving) return;
        _leaving = true;
        Engine.Clock.TimeScale = 1f;
        loadingPage?.SetActive(true);
        ResultAds.HideRectangleBanner();
        var load = Engine.LoadSceneAsync(scene);
        load.AllowActivation = false;
        StartRoutine(completePage.ReleaseAfter(load, 1f), "LoadScene");
    }
}
