using ZombieSiege.Game.Core;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Ads;

/// <summary>One kind of cross-promotion slot: its remote switch, lists and analytics name.</summary>
public sealed record PromoSlot(string Switch, string OrderKey, string ShownKey, string PerAppSuffix, string TapParameter, bool FiltersOwnName)
{
    public static readonly PromoSlot Interstitial = new(Constants.OUR_APP_INTERSTITIAL, Constants.PRIORAPP, StoreKeys.ShownInt, "", "Interstitial", false);
    public static readonly PromoSlot TopBanner = new(Constants.OUR_APP_BANNER, Constants.PRIORBANNERAPP, StoreKeys.ShownBanners, "Banner", "Banner", false);
    public static readonly PromoSlot BottomBanner = new(Constants.OUR_APP_BOTTOM_BANNER, Constants.PRIORBOTTOMBANNERAPP, StoreKeys.ShownBottomBanners, "BottomBanner", "BottomBanner", false);
    public static readonly PromoSlot Icon = new(Constants.OUR_APP_ICON, Constants.PRIORICONAPP, StoreKeys.ShownIcons, "Icon", "Icon", true);
    public static readonly PromoSlot Thumbnail = new(Constants.OUR_APP_THUMBNAIL_BANNER, Constants.PRIORTHUMBICONAPP, StoreKeys.ShownThumbnailIcons, "ThumbnailIcon", "Thumbnail_Icon", true);
}

/// <summary>
/// Which of the studio's apps a slot offers. Pure: texts in, a name out, plus the new shown list when
/// the rotation restarts. Matching is by substring, case-sensitive: a clicked "Zom" also covers "Zombie2".
/// </summary>
public static class CrossPromotion
{
    public readonly record struct Selection(string App, string? RestartShownWith);

    /// <param name="clicked">"clickedApps"</param>
    /// <param name="shown">the slot's shown list</param>
    /// <param name="order">the slot's order list (remote)</param>
    /// <param name="ownName">this game's name, filtered out of the candidates; null for no filter</param>
    public static Selection Select(string clicked, string shown, string order, string? ownName)
    {
        var c = Split(clicked);
        var s = Split(shown);
        var p = SplitOrder(order);
        if (ownName != null) p = RemoveAppName(p, ownName);
        if (s[0].Length == 0) return new Selection(Fallback(order, clicked), null);
        for (int i = 0; i < p.Length; i++)
        {
            var candidate = p[i];
            if (ContainsAny(candidate, s))
            {
                if (i < p.Length - 1) continue;
                // Every candidate was shown: start over, still skipping what was clicked.
                return new Selection(Fallback(order, clicked), clicked);
            }
            if (c[0].Length == 0) return new Selection(candidate, null);
            if (ContainsAny(candidate, c)) continue;
            return new Selection(candidate, null);
        }
        return new Selection("", null);
    }

    /// <summary>The first app of the order list that was not clicked; the first of all when nothing was clicked.</summary>
    public static string Fallback(string order, string clicked)
    {
        var l = SplitOrder(order);
        var c = Split(clicked);
        if (l.Length == 0) return "";
        if (c[0].Length == 0) return l[0];
        foreach (var app in l)
            if (!ContainsAny(app, c)) return app;
        return "";
    }

    /// <summary>The entries that differ from <paramref name="ownName"/>, in order; one empty entry when none remains.</summary>
    public static string[] RemoveAppName(string[] names, string ownName)
    {
        var kept = new List<string>(names.Length);
        foreach (var n in names) if (n != ownName) kept.Add(n);
        return kept.Count == 0 ? new[] { "" } : kept.ToArray();
    }

    /// <summary>The list with the name appended ("," between names, none before the first).</summary>
    public static string Append(string list, string name) => string.IsNullOrEmpty(list) ? name : list + "," + name;

    /// <summary>Picture address and link of a per-app value "picture$link"; false when it has no "$".</summary>
    public static bool TrySplitValue(string value, out string picture, out string link)
    {
        var parts = (value ?? "").Split('$');
        picture = parts[0];
        link = parts.Length > 1 ? parts[1] : "";
        return parts.Length > 1;
    }

    private static string[] Split(string? text) => (text ?? "").Split(',');

    // An empty entry ("A,B,") is no app: offered, it would show nothing and record nothing, for ever.
    private static string[] SplitOrder(string? order) => (order ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The order list has an empty entry between, before or after its names.</summary>
    public static bool HasEmptyEntry(string? order) =>
        !string.IsNullOrEmpty(order) && Array.IndexOf(order.Split(','), "") >= 0;

    private static bool ContainsAny(string candidate, string[] entries)
    {
        foreach (var e in entries)
            if (candidate.Contains(e, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Steps 1 to 3 of showing a slot: switch, selection (restarting the rotation in the store when due)
    /// and the per-app value. Null when the slot stays as it is.
    /// </summary>
    internal static (string app, string picture, string link)? Prepare(Engine engine, PromoSlot slot, string? ownName)
    {
        if (!RemoteConfigManager.IsRemoteValueTrue(slot.Switch)) return null;
        var store = engine.Store;
        var order = RemoteConfigManager.GetRemoteValue(slot.OrderKey);
        if (HasEmptyEntry(order))
            engine.Log.Once("promo-empty:" + slot.OrderKey + order, $"Cross-promotion order list {slot.OrderKey} \"{order}\" has empty entries; they are dropped");
        var sel = Select(store.GetString(StoreKeys.ClickedApps), store.GetString(slot.ShownKey), order, slot.FiltersOwnName ? ownName : null);
        if (sel.RestartShownWith != null) store.SetString(slot.ShownKey, sel.RestartShownWith);
        if (sel.App.Length == 0) return null;
        var value = RemoteConfigManager.GetRemoteValue(sel.App + slot.PerAppSuffix);
        if (!TrySplitValue(value, out var picture, out var link))
        {
            engine.Log.Warn($"Cross-promotion value of {sel.App}{slot.PerAppSuffix} has no \"$\" link; slot stays hidden");
            return ("", "", "");
        }
        return (sel.App, picture, link);
    }

    /// <summary>Appends a click to "clickedApps" with the log lines of the click record.</summary>
    internal static void StoreClickedApps(Engine engine, string app)
    {
        var store = engine.Store;
        var old = store.GetString(StoreKeys.ClickedApps);
        engine.Log.Info("first String" + old);
        if (old.Length == 0) store.SetString(StoreKeys.ClickedApps, app);
        else
        {
            var now = old + "," + app;
            store.SetString(StoreKeys.ClickedApps, now);
            engine.Log.Info("second String" + now);
        }
    }

    internal static void LogTap(Engine engine, PromoSlot slot, string app) =>
        GameServices.Analytics(engine).LogEvent("OUR_APPS", new AnalyticsParameter(slot.TapParameter, "Clicked_" + app));

    internal static void SetPicture(SceneObject? button, PictureData picture)
    {
        if (button == null) return;
        var img = button.Get<UiImage>() ?? button.Add(new UiImage());
        img.Picture = picture;
        img.Color = ColorRgba.White;
    }
}
