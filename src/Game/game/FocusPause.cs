using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>When the window loses focus, a level in play pauses as if its pause button were pressed.</summary>
public static class FocusPause
{
    public static bool TryPause(Engine engine)
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.IsLive || gm.pausePage == null || engine.Clock.TimeScale <= 0f) return false;
        // A dead player has nothing to pause; the level refuses under its own end pages.
        if (engine.FindComponent<PlayerVitals>() is { dead: true }) return false;
        if (!gm.Pause(askForInterstitial: false)) return false;
        engine.Log.Info("Paused: the window lost focus");
        return true;
    }
}
