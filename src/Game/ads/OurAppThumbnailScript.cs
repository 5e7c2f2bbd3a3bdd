/*
 * Drives the thumbnail slot: the first run selects an app, a routine downloads its picture, and
 * success reveals the button and extends this slot's own shown list. Clicked apps go to a list
 * shared with the other slots, so a tap here also affects what they offer.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Ads;

/// <summary>The cross-promotion thumbnail of a scene: offers one of the studio's apps when it first runs.</summary>
public class OurAppThumbnailScript : Component
{
    public SceneObject? ourAdIcon;
    public SceneObject? adButtonIcon;
    public string appNameIc = "";
    public string appLinkIc = "";

    private string OwnName => AdsManager.instance?.APPNAME ?? "";

    public override void OnFirstRun() => ShowOurAppThumbnailIcon();

    public void ShowOurAppThumbnailIcon()
    {
        var pick = CrossPromotion.Prepare(Engine, PromoSlot.Thumbnail, OwnName);
        if (pick == null) return;
        if (pick.Value.app.Length == 0) { ourAdIcon?.SetActive(false); return; }
        // Name and link are set before the routine starts, because it reads the name when it
        // records the app, and a tap reads both.
        appNameIc = pick.Value.app;
        appLinkIc = pick.Value.link;
        StartRoutine(setOurAppThumbnailIconImage(pick.Value.picture), "setOurAppThumbnailIconImage");
    }

    public string getOurAppIcons()
    {
        var store = Engine.Store;
        var sel = CrossPromotion.Select(store.GetString(StoreKeys.ClickedApps), store.GetString(PromoSlot.Thumbnail.ShownKey),
            RemoteConfigManager.GetRemoteValue(PromoSlot.Thumbnail.OrderKey), OwnName);
        // With order "A,B", shown "A,B" and clicked "A", the rotation restarts: "A" is stored as
        // the shown list and "B" is returned.
        if (sel.RestartShownWith != null) store.SetString(PromoSlot.Thumbnail.ShownKey, sel.RestartShownWith);
        return sel.App;
    }

    public string getClickedIcons(string orderKey) =>
        CrossPromotion.Fallback(RemoteConfigManager.GetRemoteValue(orderKey), Engine.Store.GetString(StoreKeys.ClickedApps));

    public IEnumerator<Wait> setOurAppThumbnailIconImage(string url)
    {
        var op = GameServices.Web(Engine).GetTexture(url);
        while (!op.IsDone) yield return Wait.NextFrame;
        // A failed download hides the thumbnail and ends before the shown list is touched, so the
        // app stays next in line.
        if (op.IsError || op.Picture == null)
        {
            ourAdIcon?.SetActive(false);
            yield break;
        }
        ourAdIcon?.SetActive(true);
        CrossPromotion.SetPicture(adButtonIcon, op.Picture);
        Engine.Store.SetString(PromoSlot.Thumbnail.ShownKey, CrossPromotion.Append(Engine.Store.GetString(PromoSlot.Thumbnail.ShownKey), appNameIc));
    }

    public void OurIconOnClick()
    {
        GameServices.Links(Engine).OpenURL(appLinkIc);
        ourAdIcon?.SetActive(false);
        CrossPromotion.StoreClickedApps(Engine, appNameIc);
        CrossPromotion.LogTap(Engine, PromoSlot.Thumbnail, appNameIc);
    }

    /// <summary>
    /// Closing records no click, so the app can come round again when the rotation restarts.
    /// </summary>
    public void CloseOurAppIcon() => ourAdIcon?.SetActive(false);
}
