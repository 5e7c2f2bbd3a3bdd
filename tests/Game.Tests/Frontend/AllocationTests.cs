/*
 * Boots a front-end screen, lets it settle, then measures the bytes allocated per frame, which
 * must be exactly zero.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class AllocationTests
{
    [Theory]
    [InlineData("Menu", false)]
    [InlineData("Menu", true)]
    [InlineData("GunSelection", false)]
    public void A_settled_screen_allocates_nothing_per_frame(string scene, bool spinPage)
    {
        var h = Front.Boot(Front.Remote(("enableDailyRewardSpin", "true")));
        h.Store.SetString(StoreKeys.SpinTimer, SpinTime.Format(Front.Noon.AddHours(5)));
        // Allocations made while the screen loads and opens are not the subject, so four seconds
        // pass before measuring.
        h.Load(scene).Tick(4f);
        if (spinPage) h.Press("Spin_Btn").Tick(1f);
        long perFrame = Allocations.PerFrame(() => h.Frame(), framesPerWindow: 60);
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
}
