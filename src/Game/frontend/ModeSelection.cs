using System.Numerics;
using ZombieSiege.Game.Play;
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
        Engine.Store.SetInt(StoreKeys.SurvivalMode, 0);
        LevelSectionPage?.SetActive(true);
        Owner.SetActive(false);
        FrontServices.Click(Engine);
    }

    public void SurvivalMode()
    {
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
        FrontServices.Click(Engine);
    }

    public void BackBtn()
    {
        if (temp)
        {
            StartRoutine(LoadYourAsyncScene(SceneNames.Menu), nameof(LoadYourAsyncScene));
            temp = false;
        }
        FrontServices.Click(Engine);
    }

    private SceneLoad? _pending;

    public IEnumerator<Wait> LoadYourAsyncScene(string name)
    {
        // One scene load per page: a second held load would outlive this page and block later loads.
        if (_pending != null) yield break;
        var op = Engine.LoadSceneAsync(name);
        _pending = op;
        op.AllowActivation = false;
        yield return Wait.NextFrame;
        StartRoutine(loaded(op), nameof(loaded));
    }

    public IEnumerator<Wait> loaded(SceneLoad operation)
    {
        yield return Wait.ForSeconds(1f);
        operation.AllowActivation = true;
    }
}
