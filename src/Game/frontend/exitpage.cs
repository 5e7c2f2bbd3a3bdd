using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>The exit confirmation over the menu; holds the interstitial-closed subscription while shown.</summary>
public partial class exitpage : Component
{
    private bool _subscribed;

    public override void OnEnabled()
    {
        Subscribe();
        FrontServices.ShowBanner(Engine);
        FrontServices.ShowRectangleBanner(Engine);
        FrontServices.ShowInterstitialOnExit(Engine);
    }

    public void OnInterstitialClosed() => FrontServices.ShowRectangleBanner(Engine);

    public void Yes() => Engine.Quit();

    public void No()
    {
        Owner.SetActive(false);
        Unsubscribe();
        FrontServices.HideRectangleBanner(Engine);
    }

    public override void OnDisabled()
    {
        Unsubscribe();
        FrontServices.HideRectangleBanner(Engine);
    }

    public override void OnDestroyed() => FrontServices.HideRectangleBanner(Engine);

    private void Subscribe()
    {
        if (_subscribed) return;
        FrontServices.InterstitialClosed += OnInterstitialClosed;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        FrontServices.InterstitialClosed -= OnInterstitialClosed;
        _subscribed = false;
    }
}
