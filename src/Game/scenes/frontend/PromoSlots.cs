/*
 * Builds two hidden promotion panels of different sizes and wires each to its own script
 * component. Icon and Thumbnail create the script first, because the tap and close lambdas given
 * to Slot call into it, then copy the panel and button that Slot returns onto the script. The
 * script goes on a separate object under the same parent, not on the panel, which starts inactive.
 */
using System.Numerics;
using ZombieSiege.Game.Ads;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The cross-promotion icon and thumbnail placed in a page: a hidden panel with the app's picture as
/// its button and a close control. The slot component fills and shows it when it first runs.
/// </summary>
public static class PromoSlots
{
    public static OurAppIconScript Icon(SceneObject parent, Vector2 pos, float ax, float ay, SceneObject? completeObj)
    {
        var icon = new OurAppIconScript { isLevelComplete = completeObj != null, completeObj = completeObj };
        var (panel, button) = Slot(parent, "OurAppIcon", pos, new Vector2(180, 180), ax, ay, () => icon.OurIconOnClick(), () => icon.CloseOurAppIcon());
        icon.ourAdIcon = panel;
        icon.adButtonIcon = button;
        parent.Engine.Create("OurAppIconScript", parent).Add(icon);
        return icon;
    }

    public static OurAppThumbnailScript Thumbnail(SceneObject parent, Vector2 pos, float ax, float ay)
    {
        var thumb = new OurAppThumbnailScript();
        var (panel, button) = Slot(parent, "OurAppThumbnail", pos, new Vector2(260, 146), ax, ay, () => thumb.OurIconOnClick(), () => thumb.CloseOurAppIcon());
        thumb.ourAdIcon = panel;
        thumb.adButtonIcon = button;
        parent.Engine.Create("OurAppThumbnailScript", parent).Add(thumb);
        return thumb;
    }

    private static (SceneObject panel, SceneObject button) Slot(SceneObject parent, string name, Vector2 pos, Vector2 size, float ax, float ay,
        Action onTap, Action onClose)
    {
        var panel = UiKit.Panel(parent, name, new ColorRgba(0, 0, 0, 160), pos, size, ax, ay, active: false);
        // Pivot equals anchor, so pos is the gap between matching corners: with ax = 1 and ay = 0
        // the panel's top right corner is placed from the parent's.
        panel.Get<UiBox>()!.Pivot = new Vector2(ax, ay);
        var button = UiKit.Panel(panel, name + "Button", UiTheme.PanelLight, Vector2.Zero, size - new Vector2(12, 12), shape: ImageShape.Rect);
        button.Add(new UiButton()).Bind(name + "OnClick", onTap);
        // Created after the picture button so that it draws over that button's corner.
        UiKit.Button(panel, "Close" + name, "X", new Vector2(-4, 4), new Vector2(40, 40), "CloseOurAppIcon", onClose, ax: 1f, ay: 0f,
            color: UiTheme.PanelLight, fontSize: 20);
        return (panel, button);
    }
}
