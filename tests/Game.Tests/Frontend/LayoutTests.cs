/*
 * Opens each front-end page at several window sizes, collects the live buttons a player could
 * press, and checks that they fit the screen, are tall enough and do not overlap. Cases supplies
 * the page and size pairs; OnTop drops buttons covered by something else.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class LayoutTests
{
    public static IEnumerable<object[]> Cases()
    {
        var sizes = new[] { new Vector2(1280, 720), new Vector2(1920, 1080), new Vector2(1024, 768), new Vector2(800, 600), new Vector2(2560, 1080) };
        foreach (var page in new[] { "menu", "mode", "levels", "settings", "spin", "guns" })
            foreach (var s in sizes) yield return new object[] { page, (int)s.X, (int)s.Y };
    }

    private static bool OnTop(Harness h, UiBox box)
    {
        // The hit may land on a child of the button, so the parents are climbed until the button
        // itself is met; a hit on nothing or on another branch means it is covered.
        for (var o = h.Engine.Ui.HitTest(box.Rect.Center)?.Owner; o != null; o = o.Parent)
            if (o == box.Owner) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_button_is_on_screen_and_clear_of_the_others_at_any_window_size(string page, int width, int height)
    {
        var h = Front.Boot(Front.Remote(("enableDailyRewardSpin", "true")));
        h.Engine.ScreenSize = new Vector2(width, height);
        h.Store.SetString(StoreKeys.SpinTimer, SpinTime.Format(Front.Noon.AddHours(5)));
        h.Load(page == "guns" ? SceneNames.GunSelection : SceneNames.Menu).Tick(3f);
        switch (page)
        {
            case "mode": h.Press("Play_Btn"); break;
            case "levels": h.Press("Play_Btn").Frame().Press("Career_Btn"); break;
            case "settings": h.Press("Settings_Btn"); break;
            case "spin": h.Press("Spin_Btn"); break;
        }
        h.Tick(3f);
        h.Engine.Ui.Layout();
        var boxes = new List<UiBox>();
        foreach (var box in h.Engine.Ui.DrawList)
        {
            // Boxes without a live button and those on the services canvas or above are skipped; a
            // box with no canvas passes the order test, since comparing null gives false.
            if (box.Owner.Get<UiButton>() is not { IsLive: true } || box.Canvas?.Order >= ServicesObject.CanvasOrder) continue;
            // The level page glides: the one off screen is out of play; buttons under an open page too.
            if (box.Owner.Path.Contains("LevelSetup2") || !OnTop(h, box)) continue;
            boxes.Add(box);
        }
        // Guards against passing with nothing checked, should the filter reject all boxes.
        Assert.NotEmpty(boxes);
        foreach (var b in boxes)
        {
            var r = b.Rect;
            // Half a pixel of slack absorbs rounding. The height floor below is 3% of the window,
            // 21.6 px at 720.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f, $"{b.Owner.Path} at {r} is off a {width}×{height} screen");
            Assert.True(r.H * 1f >= 0.03f * height, $"{b.Owner.Path} is too small to read");
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i].Rect;
                var o = a.Intersect(boxes[j].Rect);
                // Area is tested, not mere contact: buttons that share an edge pass, and so does a
                // sliver under one square pixel.
                Assert.True(o.W * o.H < 1f, $"{boxes[i].Owner.Path} overlaps {boxes[j].Owner.Path}");
            }
    }
}
