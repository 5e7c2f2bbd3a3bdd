using System.Globalization;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Ads;

/// <summary>Counts navigation presses across every screen and asks for an interstitial on every n-th one.</summary>
public class ClickManager : Component
{
    public static ClickManager? clickManager;
    /// <summary>Presses since the last reset; lives for the run, never stored.</summary>
    public static int clicked;

    public const int DefaultFrequency = 3;

    /// <summary>The single counter, made (and kept across scene loads) on first use.</summary>
    public static ClickManager instance
    {
        get
        {
            if (clickManager != null && !clickManager.Owner.IsGone) return clickManager;
            var engine = GameServices.Engine ?? throw new InvalidOperationException("no engine attached to the game");
            var o = engine.Create("ClickManager");
            clickManager = o.AddComponent<ClickManager>();
            engine.KeepAcrossLoads(o);
            return clickManager;
        }
    }

    public void Click()
    {
        int n = Frequency(RemoteConfigManager.GetRemoteValue(Constants.BTN_CLICK_FREQUENCY), Engine.Log);
        clicked++;
        Log(n.ToString(CultureInfo.InvariantCulture) + "_" + clicked.ToString(CultureInfo.InvariantCulture));
        if (clicked % n == 0)
        {
            Log(clicked.ToString(CultureInfo.InvariantCulture));
            AdsManager.instance?.ShowInterstitial();
        }
        if (clicked >= n) clicked = 0;
    }

    /// <summary>Presses per interstitial: empty means 3; a value that is not a whole number above 0 also gives 3.</summary>
    public static int Frequency(string text, Log? log = null)
    {
        if (string.IsNullOrEmpty(text)) return DefaultFrequency;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
        log?.Warn($"interstitial_ad_frequency \"{text}\" is not a whole number above 0; using {DefaultFrequency}");
        return DefaultFrequency;
    }
}
