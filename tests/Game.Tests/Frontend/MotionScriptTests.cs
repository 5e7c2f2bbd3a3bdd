/*
 * Tests the small motion and visibility components one by one, on bare scenes built inside each
 * test. The harness's dt fixes the length of a frame, so the expected values follow from simple
 * sums of seconds or frames. Objects are created inside the scene callback and captured in outer
 * variables, which are filled by the time Scene returns.
 */
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class MotionScriptTests
{
    [Fact]
    public void Set_Tween_pops_in_on_every_showing_and_scalingBG_only_once()
    {
        SceneObject? a = null, b = null;
        var h = new Harness(dt: 0.05f).Scene("T", s =>
        {
            a = s.Engine.Create("A");
            a.Add(new Set_Tween());
            b = s.Engine.Create("B");
            b.Add(new scalingBG());
        });
        // Set_Tween shrinks its object as soon as it is shown, so this holds before the first
        // frame; scalingBG is only checked after one.
        Assert.Equal(Vector3.Zero, a!.Transform.LocalScale);
        h.Frame();
        Assert.Equal(Vector3.Zero, b!.Transform.LocalScale);
        h.Tick(3f);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        // Hiding and showing again restarts Set_Tween from zero, while scalingBG has had its one
        // run and stays at full size.
        a.SetActive(false); a.SetActive(true);
        b.SetActive(false); b.SetActive(true);
        Assert.Equal(Vector3.Zero, a.Transform.LocalScale);
        h.Frame();
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void ScrollScript_makes_nineteen_items_and_scrolls_to_the_right_end()
    {
        UiScrollView? view = null;
        SceneObject? content = null;
        var h = new Harness().Scene("T", s =>
        {
            var e = s.Engine;
            var canvas = UiKit.Canvas(e, "Canvas");
            var v = UiKit.Panel(canvas, "View", ColorRgba.Gray, Vector2.Zero, new Vector2(400, 100));
            content = e.Create("Content", v);
            // Nineteen items of 110 make the content 2090 wide. In a view of 400 the furthest
            // scroll is 2090 - 400 = 1690, the offset expected at the end.
            content.Add(new UiBox { Size = new Vector2(19 * 110, 100) });
            view = v.Add(new UiScrollView { Content = content, Horizontal = true, Vertical = false });
            v.Add(new ScrollScript
            {
                scrollView = view,
                scrollContent = content,
                scrollItemPrefab = parent =>
                {
                    var item = e.Create("Item", parent);
                    // An offset other than zero shows that the script leaves the position set by
                    // the prefab callback alone.
                    item.Transform.LocalPosition = new Vector3(5, 0, 0);
                    return item;
                },
            });
        });
        h.Frame();
        Assert.Equal(ScrollScript.Count, content!.Transform.ChildCount);
        Assert.Equal(19, content.Transform.ChildCount);
        Assert.All(content.Transform.Children, c => Assert.Equal(new Vector3(5, 0, 0), c.LocalPosition));
        Assert.Equal(19 * 110 - 400, view!.Offset.X);
    }

    [Fact]
    public void setActiveOnAwake_false_hides_its_object_and_Load_Info_closes_its_pop_up()
    {
        SceneObject? a = null, b = null;
        var h = new Harness().Scene("T", s =>
        {
            a = s.Engine.Create("A");
            a.Add(new setActiveOnAwake { active = false });
            b = s.Engine.Create("B");
        });
        // Added after the scene is built, and closed by calling its button handler directly; the
        // handler hides the object that the component sits on.
        var info = b!.Add(new Load_Info());
        h.Frame();
        Assert.False(a!.ActiveSelf);
        info.Ok_Btn();
        Assert.False(b.ActiveSelf);
    }

    /// <summary>
    /// The steps are 30, 144 and 4 frames per second. At 0.25 s, one second is four turns of 22.5
    /// degrees, which must add up to the same 90.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    [InlineData(0.25f)]
    public void Jun_RotateObject_turns_a_quarter_per_second_at_any_frame_rate(float dt)
    {
        SceneObject? o = null;
        var h = new Harness(dt: dt).Scene("T", s =>
        {
            o = s.Engine.Create("Spinner");
            o.Add(new Jun_RotateObject { rotateSpeed = new Vector3(0, 90, 0) });
        });
        h.Frame();
        // Measured after a first frame, so the starting angle drops out. Wrap180 handles a turn
        // past the full circle: from 350 to 80 the plain difference is -270, which wraps to 90.
        float before = o!.Transform.Euler.Y;
        h.Tick(1f);
        Assert.Equal(90f, Rotation3.Wrap180(o.Transform.Euler.Y - before), 1);
    }

    [Fact]
    public void The_per_frame_rotators_turn_by_degrees_per_frame_about_their_axes()
    {
        SceneObject? z = null, y = null;
        // The long half-second frame tells the two kinds of speed apart: 10 degrees per frame
        // gives 30 after three frames, while 10 per second would give 15.
        var h = new Harness(dt: 0.5f).Scene("T", s =>
        {
            z = s.Engine.Create("Z");
            z.Add(new rotate_ { speed = 10 });
            y = s.Engine.Create("Y");
            y.Add(new Auto_rotate());
        });
        h.Frame(3);
        Assert.Equal(30f, z!.Transform.LocalEuler.Z, 2);
        Assert.Equal(3f, y!.Transform.LocalEuler.Y, 2);
    }
}
