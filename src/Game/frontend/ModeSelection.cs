/*
 * Takes the player from the mode page into career or survival, or back to the menu. Career stays
 * in the scene: it hides this page and shows the level page. Survival and the back button leave
 * the scene, both through LoadYourAsyncScene, which passes the scene name to one HeldSceneLoad
 * made on first use.
 */
using System.Numerics;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>Mode selection page: career opens the level page, survival goes to the weapon screen.</summary>
public partial class ModeSelection : Component
{
    public SceneObject? LevelSectionPage;
    public SceneObject? Loadingpage;
    public SceneObject? careermodeBtn;
    public SceneObject? SurvivalModeBtn;
    public SceneObject? HomeBtn;
    public SceneObject? Lock;
    public SceneObject? PopObj;
    /// <summary>The back button may still load the menu (one load per page instance).</summary>
    public bool temp = true;

    public override void OnFirstRun()
    {
        Engine.Store.SetInt(StoreKeys.Mode, 1);
        Lock?.SetActive(Engine.Store.GetInt(StoreKeys.Mode, 0) == 0);
        var pop = new TweenArgs { scale = Vector3.Zero, speed = 1.0f, easetype = EaseType.easeOutElastic };
        if (careermodeBtn != null) Tween.ScaleFrom(careermodeBtn, pop);
        if (SurvivalModeBtn != null) Tween.ScaleFrom(SurvivalModeBtn, pop);
        if (HomeBtn != null) Tween.ScaleFrom(HomeBtn, pop);
    }

    public void CareerMode()
    {
        // SetSurvival leaves 1 under this key, so career has to write 0, or a career run after a
        // survival one would still be stored as survival.
        Engine.Store.SetInt(StoreKeys.SurvivalMode, 0);
        LevelSectionPage?.SetActive(true);
        Owner.SetActive(false);
        ScreenAds.Click();
    }

    public void SurvivalMode()
    {
        // With the flag at 0, a press only opens the pop-up and stores 1. The next press finds 1
        // and goes to SetSurvival, also after a restart if the store was kept.
        if (Engine.Store.GetInt(StoreKeys.IsSurvival, 0) != 0)
        {
            SetSurvival();
            return;
        }
        PopObj?.SetActive(true);
        Engine.Store.SetInt(StoreKeys.IsSurvival, 1);
    }

    public void SetSurvival()
    {
        Engine.Store.SetInt(StoreKeys.SurvivalMode, 1);
        Loadingpage?.SetActive(true);
        StartRoutine(LoadYourAsyncScene(SceneNames.GunSelection), nameof(LoadYourAsyncScene));
        MainScript.isFromSurvival = true;
        ScreenAds.Click();
    }

    public void BackBtn()
    {
        if (temp)
        {
            StartRoutine(LoadYourAsyncScene(SceneNames.Menu), nameof(LoadYourAsyncScene));
            temp = false;
        }
        // Runs on each press, including those that no longer start a load.
        ScreenAds.Click();
    }

    private HeldSceneLoad? _exit;

    /// <summary>The held load: the scene is let in one frame and 1 s after the press.</summary>
    public IEnumerator<Wait> LoadYourAsyncScene(string name)
    {
        (_exit ??= new HeldSceneLoad(this)).Start(name, 1f);
        yield break;
    }
}
