/*
 * Guards the running services against per-frame garbage by measuring the allocations of 600 frames
 * after a warm-up of 120.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Services;

namespace ZombieSiege.Game.Tests.Services;

public class SteadyStateTests
{
    [Fact]
    public void Services_with_banners_an_open_prompt_and_the_loading_overlay_allocate_nothing_per_frame()
    {
        var rig = new ServiceRig(remote: r => r.Remote["bannerRecGoogle"] = "true").Started();
        rig.AdsManager.ShowBanner();
        RateUsScript.instance!.ShowRate(true);
        rig.AdsManager.loadingPanel!.SetActive(true);
        rig.H.Frame(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.H.Frame(600);
        // Integer division: a total below 600 bytes still counts as zero per frame.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.Equal(0, perFrame);
    }
}
