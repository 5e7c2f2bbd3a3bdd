/*
 * Runs one icon slot from selection to tap. The first run asks CrossPromotion for an app, keeps
 * its name and link in fields, and starts a routine that fetches the picture, shows the icon and
 * records the app as shown. Once the picture is in, the frame step can shift the level-complete
 * object. A tap uses the kept name and link, so it relies on a selection having filled them.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Ads;

/// <summary>The cross-promotion icon of a scene: offers one of the studio's apps when it first runs.</summary>
public class OurAppIconScript : Component
{
    public SceneObject? ourAdIcon;
    public SceneObject? adButtonIcon;
    public string appNameIc = "";
    public string appLinkIc = "";
    /// <summary>The icon's picture has arrived.</summary>
    public bool isOurAppLoaded;
    /// <summary>Set in the scene where the icon sits on the level-complete page.</summary>
    public bool isLevelComplete;
    /// <summary>Moved aside once the icon has arrived, to make room for it.</summary>
    public SceneObject? completeObj;

    private static readonly Vector3 CompleteObjPlace = new(-230, 0, 0);

    private string OwnName => AdsManager.instance?.APPNAME ?? "";

    public override void OnFirstRun() => ShowOurAppIcon();

    public override void OnFrame()
    {
        // Waits for both flags; clearing isLevelComplete below makes the move happen once, not on
        // each frame.
        if (!isOurAppLoaded || !isLevelComplete) return;
        if (completeObj != null)
        {
            completeObj.Transform.LocalPosition = CompleteObjPlace;
            // A page element is placed by its box: the same move, in its own units.
            if (completeObj.Get<UiBox>() is { } box) box.Position = new Vector2(CompleteObjPlace.X, CompleteObjPlace.Y);
        }
        isLevelComplete = false;
    }

    public void ShowOurAppIcon()
    {
        var pick = CrossPromotion.Prepare(Engine, PromoSlot.Icon, OwnName);
        // Null (switch off, or no app left to offer) leaves the icon as it stands, while an empty
        // name means the app's value had no link part and hides it.
        if (pick == null) return;
        if (pick.Value.app.Length == 0) { ourAdIcon?.SetActive(false); return; }
        appNameIc = pick.Value.app;
        appLinkIc = pick.Value.link;
        StartRoutine(setOurAppIconImage(pick.Value.picture), "setOurAppIconImage");
    }

    public string getOurAppIcons()
    {
        var store = Engine.Store;
        var sel = CrossPromotion.Select(store.GetString(StoreKeys.ClickedApps), store.GetString(PromoSlot.Icon.ShownKey),
            RemoteConfigManager.GetRemoteValue(PromoSlot.Icon.OrderKey), OwnName);
        // This lookup can write: when the rotation restarts, the shown list is replaced by the
        // clicked one. The returned app is not marked as shown here.
        if (sel.RestartShownWith != null) store.SetString(PromoSlot.Icon.ShownKey, sel.RestartShownWith);
        return sel.App;
    }

    /// <summary>
    /// Returns the first app not yet clicked: order "A,B" with "A" clicked gives "B", and "" when
    /// all are clicked.
    /// </summary>
    public string getClickedIcons(string orderKey) =>
        CrossPromotion.Fallback(RemoteConfigManager.GetRemoteValue(orderKey), Engine.Store.GetString(StoreKeys.ClickedApps));

    public IEnumerator<Wait> setOurAppIconImage(string url)
    {
        var op = GameServices.Web(Engine).GetTexture(url);
        while (!op.IsDone) yield return Wait.NextFrame;
        if (op.IsError || op.Picture == null)
        {
            ourAdIcon?.SetActive(false);
            isOurAppLoaded = false;
            yield break;
        }
        ourAdIcon?.SetActive(true);
        CrossPromotion.SetPicture(adButtonIcon, op.Picture);
        isOurAppLoaded = true;
        // Recorded only after the picture has arrived, so a failed download does not use up the
        // app's turn.
        Engine.Store.SetString(PromoSlot.Icon.ShownKey, CrossPromotion.Append(Engine.Store.GetString(PromoSlot.Icon.ShownKey), appNameIc));
    }

    public void OurIconOnClick()
    {
        GameServices.Links(Engine).OpenURL(appLinkIc);
        ourAdIcon?.SetActive(false);
        CrossPromotion.StoreClickedApps(Engine, appNameIc);
        CrossPromotion.LogTap(Engine, PromoSlot.Icon, appNameIc);
    }

    public void CloseOurAppIcon() => ourAdIcon?.SetActive(false);
}
