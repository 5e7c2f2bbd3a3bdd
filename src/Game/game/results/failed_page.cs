using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>The failure page after the player's death in a career level. It pays nothing and stores nothing.</summary>
public class failed_page : Component
{
    public const string LevelFailed = "level_failed";
    /// <summary>Name of the page object the result pages build it on.</summary>
    public const string PageName = "FailPage";

    public SceneObject? loadingPage;
    public audiocontrol? audiocontrol;

    private InterstitialClosedHook? _closed;
    private InterstitialClosedHook Closed => _closed ??= new InterstitialClosedHook(OnInterstitialClosed);
    private HeldSceneLoad? _exit;
    private HeldSceneLoad Exit => _exit ??= new HeldSceneLoad(this);

    public override void OnEnabled()
    {
        Closed.Attach();
        AnalyticsManager.LogEvent(Engine, LevelFailed, AnalyticsManager.LevelParameter(Engine, LevelSelection.selectedLevel));
        WaveObjects.HideAll(Engine);
        audiocontrol?.PlayIsComplete();
        var ads = ScreenAds.Ads;
        if (ads != null) ads.ShowInterstitialOnResult();
        else OnInterstitialClosed();
    }

    public override void OnDisabled()
    {
        Engine.Audio.ListenerVolume = 1f;
        Closed.Detach();
        ScreenAds.HideRectangleBanner();
    }

    public override void OnDestroyed() => Closed.Detach();

    public void OnInterstitialClosed()
    {
        ScreenAds.ShowBanner();
        ScreenAds.ShowRectangleBanner();
    }

    public void Retry() => Leave(Engine.ActiveScene.Name);

    public void Home() => Leave(SceneNames.Menu);

    private void Leave(string scene)
    {
        // A second press while the scene loads would queue a second load.
        if (!Exit.Begin()) return;
        Engine.Clock.TimeScale = 1f;
        loadingPage?.SetActive(true);
        ScreenAds.HideRectangleBanner();
        Exit.Load(scene, 1f);
    }
}
