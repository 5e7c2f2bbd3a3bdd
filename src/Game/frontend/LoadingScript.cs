using ZombieSiege.Game.Ads;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>A loading overlay: swaps the own-app bottom banner for the rectangle banner while it shows.</summary>
public partial class LoadingScript : Component
{
    public bool isInGame;

    public override void OnEnabled()
    {
        ScreenAds.HideOurAppBottomBanner();
        ScreenAds.ShowRectangleBanner();
    }

    public override void OnDisabled()
    {
        ScreenAds.HideRectangleBanner();
        if (isInGame) ScreenAds.HideOurAppBottomBanner();
        else ScreenAds.ShowOurAppBottomBanner();
    }
}
