/*
 * Exercises the prize wheel in a small scene: how weights pick a sector, how a spin runs and pays,
 * and how WheelPainter draws the result. Setup builds one sector per weight, and each handler adds
 * its sector's index to the paid list, so the tests read payouts from there. Time moves only when
 * a test steps the harness, 0.05 s a frame.
 */
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Packages;

public class PrizeWheelTests
{
    private static (Harness h, PrizeWheel w, List<int> paid) Setup(params float[] weights)
    {
        PrizeWheel? wheel = null;
        var paid = new List<int>();
        var h = new Harness(registerGame: false, dt: 0.05f).Scene("T", s =>
        {
            wheel = s.Engine.Create("Wheel").AddComponent<PrizeWheel>();
            for (int i = 0; i < weights.Length; i++)
            {
                // A copy per pass is needed: a handler capturing i itself would see its final
                // value, weights.Length, whichever sector won.
                int n = i;
                wheel.Sectors.Add(new WheelSector { Weight = weights[i], Handler = () => paid.Add(n) });
            }
        });
        h.Frame();
        return (h, wheel!, paid);
    }

    /// <summary>
    /// Weights 1, 2, 0, 1 add up to 4, so the sectors own the draws 0 to 0.25, 0.25 to 0.75,
    /// nothing, and 0.75 to 1. A draw of 0.76 is 3.04 on the weight scale and falls in sector 3.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.24f, 0)]
    [InlineData(0.26f, 1)]
    [InlineData(0.74f, 1)]
    [InlineData(0.76f, 3)]
    [InlineData(0.9999f, 3)]
    public void Weights_decide_the_sector_and_zero_weights_never_win(float draw, int sector)
    {
        var (_, w, _) = Setup(1, 2, 0, 1);
        Assert.Equal(sector, w.Choose(draw));
    }

    [Fact]
    public void A_spin_eases_out_lands_under_the_pointer_and_pays_once()
    {
        var (h, w, paid) = Setup(1, 1, 1, 1, 1, 1, 1, 1, 1, 1);
        Assert.Same(w, PrizeWheel.Instance);
        w.SpinTo(6);
        float last = 0, lastStep = float.MaxValue, travelled = 0;
        int slowdowns = 0;
        while (w.IsSpinning)
        {
            h.Frame();
            // Adding 360 before the remainder keeps the step positive across the wrap: from 350 to
            // 10 degrees gives 20, not -340.
            float step = (w.Angle - last + 360f) % 360f;
            travelled += step;
            if (step < lastStep) slowdowns++;
            lastStep = step;
            last = w.Angle;
        }
        Assert.Equal(new[] { 6 }, paid);
        Assert.Equal(6, w.SectorAt(w.Angle));
        Assert.True(travelled > 5 * 360f, $"travelled {travelled}");
        Assert.True(slowdowns > 50, "the wheel slows down frame after frame");
        // The wheel is left running for longer after it has stopped, to show that the handler is
        // not called again.
        h.Tick(3f);
        Assert.Single(paid);
    }

    [Fact]
    public void A_spin_asked_for_during_a_spin_runs_after_it()
    {
        var (h, w, paid) = Setup(1, 1, 1);
        w.Spin();
        w.Spin();
        Assert.Equal(1, w.QueuedSpins);
        h.Until(() => paid.Count == 2, 20f);
        Assert.False(w.IsSpinning);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_wheel_stops_cleanly()
    {
        var (h, w, _) = Setup(1, 1);
        w.Sectors[1].Handler = () => throw new InvalidOperationException("boom");
        w.SpinTo(1);
        h.Tick(6f);
        Assert.False(w.IsSpinning);
        Assert.Contains(h.Log.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void The_painter_colours_the_sector_under_the_pointer()
    {
        var sectors = new List<WheelSector> { new() { Color = new ColorRgba(255, 0, 0) }, new() { Color = new ColorRgba(0, 0, 255) } };
        var p = new WheelPainter(64);
        p.Paint(sectors, 0f);
        // Byte index of pixel x in row 12 of the 64-wide picture, at four bytes a pixel; offset 0
        // is red and offset 2 is blue.
        int Top(int x) => (12 * 64 + x) * 4;
        // Just right of the top is sector 0, just left of it the last sector.
        Assert.True(p.Picture.Rgba[Top(40)] > p.Picture.Rgba[Top(40) + 2]);
        Assert.True(p.Picture.Rgba[Top(23) + 2] > p.Picture.Rgba[Top(23)]);
        int v = p.Picture.Version;
        // Half a turn swaps the two equal halves, so x = 40 goes from red to blue.
        p.Paint(sectors, 180f);
        Assert.True(p.Picture.Rgba[Top(40) + 2] > p.Picture.Rgba[Top(40)]);
        Assert.Equal(v + 1, p.Picture.Version);
    }
}
