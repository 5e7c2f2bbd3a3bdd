/*
 * Runs the main menu page: enabling it plays the pop-in tweens, shows the banner, checks the
 * version if that has not happened yet, and sets up the spin button from a remote switch. The
 * button methods open other pages or links, mostly by switching scene objects on and off. The
 * version pop-up and the spin button both depend on remote values, so the menu must also work when
 * these are empty or off.
 */
using System.Numerics;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>The main menu page: pop-ins, banner, once-per-run version check, spin button, exit on the back key.</summary>
public partial class MenuScript : Component
{
    /// <summary>This build's version, compared with the remote "currentAppVersion".</summary>
    public static string AppVersion = "1.0.0";

    /// <summary>The menu component last enabled.</summary>
    public static MenuScript? insti;

    public SceneObject? Menupage;
    public SceneObject? title;
    public SceneObject? settingsbtn;
    public SceneObject? morebtn;
    public SceneObject? exitbtn;
    public SceneObject? spinBtn;
    public SceneObject? setingspage;
    public SceneObject? spinPage;
    public SceneObject? exitPage;
    public SceneObject? modeselectionpage;
    public SceneObject? VersionPage;

    /// <summary>
    /// Meant for ScaleFrom: the object starts at zero and springs to its own scale. Different
    /// delays make the buttons appear one after another.
    /// </summary>
    private static TweenArgs Pop(float delay) =>
        new() { scale = Vector3.Zero, delay = delay, speed = 0.8f, easetype = EaseType.easeOutElastic };

    /// <summary>
    /// Reads insti at call time, so one delegate stays right when a later menu replaces this one,
    /// and answers false once the menu is no longer live.
    /// </summary>
    private static readonly Func<bool> MenuShown = () => insti != null && insti.IsLive;

    public override void OnEnabled()
    {
        insti = this;
        AdHooks.IsMainMenuActive = MenuShown;
        if (title != null) Tween.ScaleTo(title, new TweenArgs { scale = new Vector3(0.9f, 0.9f, 0), delay = 0.2f, speed = 0.8f, easetype = EaseType.easeOutElastic });
        if (settingsbtn != null) Tween.ScaleFrom(settingsbtn, Pop(0.5f));
        if (morebtn != null) Tween.ScaleFrom(morebtn, Pop(0.7f));
        if (exitbtn != null) Tween.ScaleFrom(exitbtn, Pop(0.8f));
        ScreenAds.ShowBanner();
        // The flag lives outside this component, so reopening the page or reloading the scene does
        // not repeat the check. It is set even when the check was skipped.
        if (!FrontServices.VersionShowed)
        {
            CheckVersion();
            FrontServices.VersionShowed = true;
        }
        // This branch leaves the method, so setup that does not concern the spin button belongs
        // above it.
        if (!FrontServices.RemoteOn(Engine, "enableDailyRewardSpin"))
        {
            spinBtn?.SetActive(false);
            return;
        }
        if (spinBtn == null) return;
        spinBtn.SetActive(true);
        Tween.ScaleFrom(spinBtn, Pop(0.5f));
    }

    public override void OnFirstRun()
    {
        ScreenAds.ShowOurAppBanner();
        // The weapon screen and the loading overlay can leave the bottom banner showing.
        ScreenAds.HideOurAppBottomBanner();
    }

    public void CheckVersion()
    {
        var remote = FrontServices.RemoteValue(Engine, "currentAppVersion");
        var own = AppVersion;
        if (string.IsNullOrEmpty(remote) || string.IsNullOrEmpty(own)) return;
        // Null means that the two texts could not be compared, which is logged and otherwise
        // ignored. A positive result means the remote version is newer, as with 1.1.0 against
        // 1.0.0; equal or older leaves the pop-up closed.
        var order = VersionCheck.Compare(remote, own);
        if (order == null)
        {
            Engine.Log.Warn($"Version check skipped: '{remote}' or '{own}' is not a dotted version");
            return;
        }
        if (order > 0) VersionPage?.SetActive(true);
    }

    public void VersionPopUpdate()
    {
        FrontServices.OpenLink(Engine, AppLinks.StoreDetailsPrefix + AppLinks.AppIdentifier);
        FrontServices.Event(Engine, "Version_page_Update");
        VersionPage?.SetActive(false);
    }

    public void CloseVersionPop()
    {
        VersionPage?.SetActive(false);
        FrontServices.Event(Engine, "Version_page_close");
    }

    public void Play_Btn()
    {
        Log("play");
        Menupage?.SetActive(false);
        modeselectionpage?.SetActive(true);
        ScreenAds.Click();
        ScreenAds.ShowBanner();
    }

    public void Settings_Btn()
    {
        Menupage?.SetActive(false);
        setingspage?.SetActive(true);
        ScreenAds.Click();
    }

    public void More_Btn()
    {
        FrontServices.OpenLink(Engine, AppLinks.DeveloperPage);
        FrontServices.Event(Engine, "More");
        ScreenAds.Click();
    }

    public void Spin_Page() => spinPage?.SetActive(true);

    public void OnClickExitBtn() => exitPage?.SetActive(true);

    public override void OnFrame()
    {
        // A page open over the menu (spin wheel, update pop-up) takes the back key itself.
        if (Engine.Input.WentDown(Key.Escape) && !EscapeBack.AnyLive(Engine)) exitPage?.SetActive(true);
    }
}
