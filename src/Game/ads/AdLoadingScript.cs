using ZombieSiege.Platform;

namespace ZombieSiege.Game.Ads;

/// <summary>The overlay shown while a rewarded video loads: gives up with a failure text after its wait.</summary>
public class AdLoadingScript : Component
{
    public SceneObject? loadingTxt;
    public SceneObject? loadFailedTxt;
    /// <summary>Seconds of game time since the overlay was shown.</summary>
    public float timer;
    /// <summary>Seconds the overlay waits before it gives up.</summary>
    public float waitTime = 60f;
    public bool canStart;

    public override void OnEnabled()
    {
        timer = 0f;
        canStart = true;
        loadingTxt?.SetActive(true);
        loadFailedTxt?.SetActive(false);
        AdsManager.instance?.HideBanner();
        AdsManager.instance?.HideRectangleBanner();
    }

    public override void OnFrame()
    {
        if (!canStart) return;
        timer += Dt;
        if (timer <= waitTime) return;
        timer -= waitTime;
        loadingTxt?.SetActive(false);
        loadFailedTxt?.SetActive(true);
        canStart = false;
        CallLater("Disable", 0.5f, Disable);
    }

    public override void OnDisabled()
    {
        timer = 0f;
        canStart = false;
    }

    public void Disable() => Owner.SetActive(false);
}
