using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>A loading overlay: swaps the own-app bottom banner for the rectangle banner while it shows.</summary>
public partial class LoadingScript : Component
{
    public bool isInGame;

    public override void OnEnabled()
    {
        FrontServices.HideOurAppBottomBanner(Engine);
        FrontServices.ShowRectangleBanner(Engine);
    }

    public override void OnDisabled()
    {
        FrontServices.HideRectangleBanner(Engine);
        if (isInGame) FrontServices.HideOurAppBottomBanner(Engine);
        else FrontServices.ShowOurAppBottomBanner(Engine);
    }
}
