using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// The level run: arms the chosen gun, shows the goal and the live kill count, starts the waves,
/// offers the first-play page, pause and reload, and decides when a career level is won.
/// </summary>
public class GameManager : Component, ILevelRun
{
    /// <summary>Carries the wave director; waves run while it is active.</summary>
    public SceneObject? Wavemanager1;
    public SceneObject? WaveText;
    /// <summary>The first-play instruction page.</summary>
    public SceneObject? tutorialPage;
    public UiText? EnemyCountTxt;
    public UiText? DeadCountTxt;
    public SceneObject? PreComplete;
    public SceneObject? prefailPage;
    public SceneObject? pausePage;
    /// <summary>The enemy goal of this level.</summary>
    public int Level_EnemyCount;

    public static GameManager? instance;

    // Once the win is scheduled the run is over: a death in the seconds before the result page starts no failure.
    SceneObject? ILevelRun.prefailPage => _winScheduled ? null : prefailPage;

    private bool _winScheduled;
    private readonly List<SceneObject> _endPages = new();

    public override void OnFirstRun()
    {
        instance = this;
        ShooterKit.LevelRun = this;
        ShooterKit.KillCounter = 0;

        var weapons = Engine.FindComponent<WeaponSet>();
        weapons?.SelectWeapon(Car_Selection.SelectedCar - 1);

        if (EnemyCountTxt != null) EnemyCountTxt.Text = "/" + Level_EnemyCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (tutorialPage == null) CallLater("WaveStart", 4f, WaveStart);
        else if (Engine.Store.GetInt(StoreKeys.IsFirst) != 0) CallLater("WaveStart", 8f, WaveStart);
        else
        {
            tutorialPage.SetActive(true);
            Engine.Store.SetInt(StoreKeys.IsFirst, 1);
        }

        ShooterKit.HeadshotCounter = 0;

        LevelStartAds();
    }

    /// <summary>In-level ads: the cross-promotion bottom banner goes, the banner shows, the in-game interstitial is asked for.</summary>
    private void LevelStartAds()
    {
        var ads = AdsManager.instance;
        if (ads == null || ads.Owner.IsGone) return;
        ads.HideOurAppBottomBanner();
        ads.ShowBanner();
        ads.ShowInterstitialInGame();
    }

    public override void OnFrame()
    {
        DeadCountTxt?.SetNumber(ShooterKit.KillCounter);
    }

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
        if (ShooterKit.LevelRun == this) ShooterKit.LevelRun = null;
    }

    /// <summary>The win test, run by the kit after every counted kill.</summary>
    public void Call_CompletePage()
    {
        if (Level_EnemyCount != ShooterKit.KillCounter) return;
        Log("deadcount and enemycounts are equal");
        _winScheduled = true;
        CallLater("Precomp_Call", 2f, Precomp_Call);
    }

    public void Precomp_Call() => PreComplete?.SetActive(true);

    public void WaveStart() => Wavemanager1?.SetActive(true);

    public void nextWave_Text()
    {
        Wavemanager1?.SetActive(false);
        WaveText?.SetActive(true);
    }

    /// <summary>The instruction page's button.</summary>
    public void touchToContinue()
    {
        CallLater("WaveStart", 8f, WaveStart);
        tutorialPage?.SetActive(false);
    }

    public void PauseBtn() => Pause(askForInterstitial: true);

    /// <summary>
    /// Freezes the level under the pause page, unless the level is over or already paused: a pause under
    /// a result, failure, pre-result or out-of-time page would freeze that page's own timed steps.
    /// </summary>
    public bool Pause(bool askForInterstitial)
    {
        if (!CanPause()) return false;
        if (!askForInterstitial && pausePage?.Get<Pause_Page>() is { } quiet) quiet.skipInterstitialOnce = true;
        pausePage?.SetActive(true);
        Engine.Clock.TimeScale = 0f;
        return true;
    }

    public bool CanPause()
    {
        if (Shown(pausePage) || Shown(tutorialPage)) return false;
        if (_endPages.Count == 0) CollectEndPages(_endPages);
        foreach (var page in _endPages) if (page.ActiveInHierarchy) return false;
        return OutOfTime_Page.instance is not { } t || t.Owner.IsGone || !t.Owner.ActiveInHierarchy;
    }

    /// <summary>The pages that end a run: the two pre-result pages and the pages they open.</summary>
    public void CollectEndPages(List<SceneObject> into)
    {
        if (PreComplete != null)
        {
            into.Add(PreComplete);
            if (PreComplete.Get<PreComplete_Hndlr>()?.CompletePage is { } complete) into.Add(complete);
        }
        if (prefailPage != null)
        {
            into.Add(prefailPage);
            if (prefailPage.Get<PreFail_Hndlr>()?.FailPage is { } fail) into.Add(fail);
        }
    }

    private static bool Shown(SceneObject? page) => page != null && page.ActiveInHierarchy;

    public void Reload()
    {
        var w = ActiveWeapon.Current;
        if (w == null) return;
        Log(w.Name);
        w.doReload = true;
    }
}

/// <summary>The level run's static references, back to a fresh process (tests, a new run).</summary>
public static class LevelRunState
{
    public static void Reset()
    {
        ShooterKit.Reset();
        GameManager.instance = null;
        Timer.instance = null;
        OutOfTime_Page.instance = null;
    }
}
