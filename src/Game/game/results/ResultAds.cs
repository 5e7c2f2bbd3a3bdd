using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>The result pages' way to the persistent ads, skipping every call when there are none.</summary>
internal static class ResultAds
{
    public static AdsManager? Ads => AdsManager.instance is { } a && !a.Owner.IsGone ? a : null;

    public static void Click()
    {
        if (GameServices.Engine == null) return;
        ClickManager.instance.Click();
    }

    public static void ShowBanner() => Ads?.ShowBanner();
    public static void ShowRectangleBanner() => Ads?.ShowRectangleBanner();
    public static void HideRectangleBanner() => Ads?.HideRectangleBanner();

    private static readonly List<SceneObject> s_waves = new();

    /// <summary>Hides every active object tagged "Wave", so no further wave shows behind a result.</summary>
    public static void HideWaves(Engine engine)
    {
        s_waves.Clear();
        engine.FindAllWithTag("Wave", s_waves);
        foreach (var w in s_waves) w.SetActive(false);
        s_waves.Clear();
    }
}
