using ZombieSiege.Game.Ads;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>The menu's prize wheel with the game's spin operations: the free spin, the video spin and the spin it pays.</summary>
public partial class SpinWheel : PrizeWheel
{
    public void StartSpinning()
    {
        Spin();
        TimerCount.insti?.TimeBegun();
    }

    public void StartSpinningFreeAds() => ScreenAds.AskReward(Engine, RewardKind.SpinWheel, "the video spin");

    public void StartSpinning2()
    {
        Spin();
        TimerCount.insti?.TimeBegun2();
    }

    public override void OnFrame()
    {
        base.OnFrame();
        ScreenAds.ShowLoadedReward();
        ScreenAds.HideNetworkBanner();
    }
}
