using System.Numerics;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// The intro fly-through: marks the intro as played, pops in the last zombie and the logo as the
/// camera passes the two trigger volumes, then covers the screen and loads the menu.
/// </summary>
public partial class Introscript : Component
{
    public const string IntroTrigTag = "introtrig";
    public const string CoLogoTag = "introtri_CoLogo";

    /// <summary>Seconds between the "introtrig" volume and the loading page.</summary>
    public int val = 3;
    public SceneObject? FinalZombie;
    public SceneObject? loadingpage;
    public SceneObject? tutorpage;
    public SceneObject? co_logo;
    public SceneObject? Bgm;

    public override void OnFirstRun() => Engine.Store.SetString(StoreKeys.Intro, "true");

    public override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag == IntroTrigTag)
        {
            if (FinalZombie != null)
                Tween.ScaleTo(FinalZombie, new TweenArgs { scale = new Vector3(0.8f, 0.8f, 0.78f), delay = 0.2f, speed = 0.8f, easetype = EaseType.easeOutElastic });
            CallLater(nameof(turningOff), val, turningOff);
        }
        if (other.Tag == CoLogoTag && co_logo != null)
            Tween.ScaleTo(co_logo, new TweenArgs { scale = new Vector3(0.165f, 0.165f, 0.165f), delay = 0.6f, speed = 0.5f, easetype = EaseType.easeOutElastic });
    }

    public void turningOff()
    {
        loadingpage?.SetActive(true);
        CallLater(nameof(loadingScreen), 2f, loadingScreen);
    }

    public void loadingScreen()
    {
        ScreenAds.ShowInterstitialOnLaunch();
        StartRoutine(LoadYourAsyncScene(SceneNames.Menu), nameof(LoadYourAsyncScene));
    }

    public IEnumerator<Wait> LoadYourAsyncScene(string name)
    {
        yield return Wait.NextFrame;
        var op = Engine.LoadSceneAsync(name);
        while (!op.IsDone) yield return Wait.NextFrame;
    }

    public void animatorOn()
    {
        Bgm?.SetActive(true);
        var animator = Owner.Get<Animator>();
        if (animator != null) animator.Enabled = true;
        tutorpage?.SetActive(false);
    }
}
