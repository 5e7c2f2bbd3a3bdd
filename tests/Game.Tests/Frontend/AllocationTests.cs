using ZombieSiege.Game;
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
        h.Load(scene).Tick(4f);
        if (spinPage) h.Press("Spin_Btn").Tick(1f);
        h.Frame(10);
        // Frame by frame: a one-off (the runtime finishing a method's compilation) is not a per-frame cost.
        int allocating = 0;
        long total = 0;
        for (int i = 0; i < 120; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) { allocating++; total += bytes; }
        }
        Assert.True(allocating <= 2, $"{allocating} of 120 frames allocated, {total} bytes in all");
    }
}
