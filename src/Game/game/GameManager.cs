using ZombieSiege.Game.Ads;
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

    SceneObject? ILevelRun.prefailPage => prefailPage;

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

    public void PauseBtn()
    {
        pausePage?.SetActive(true);
        Engine.Clock.TimeScale = 0f;
    }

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
