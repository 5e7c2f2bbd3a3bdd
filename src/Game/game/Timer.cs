using System.Globalization;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>The level clock: elapsed game time as minutes:seconds on the HUD. It sets no limit.</summary>
public class Timer : Component
{
    /// <summary>Elapsed seconds of game time.</summary>
    public float runningTimer;
    public bool canCount = true;
    public bool doOnce;
    public UiText? timerText;
    public string Minits = "";
    public string Seconds = "";

    public static Timer? instance;

    private int _shownWhole = -1;

    public override void OnFirstRun() => instance = this;

    public override void OnDestroyed() { if (instance == this) instance = null; }

    public override void OnFrame()
    {
        if (runningTimer >= 0f && canCount)
        {
            runningTimer += Dt;
            int whole = (int)runningTimer;
            // Texts change once a second; rebuilding them every frame would allocate.
            if (whole != _shownWhole)
            {
                _shownWhole = whole;
                (Minits, Seconds) = Texts(runningTimer);
                if (timerText != null) timerText.Text = Minits + ":" + Seconds;
            }
        }
        else if (runningTimer <= 0f && !doOnce)
        {
            canCount = false;
            doOnce = true;
            if (timerText != null) timerText.Text = "00:00:00";
            runningTimer = 0f;
        }
    }

    /// <summary>Minutes without a leading zero, seconds always two digits.</summary>
    public static (string minutes, string seconds) Texts(float time)
    {
        int minutes = (int)time / 60;
        int secs = (int)(time % 60f);
        var s = secs.ToString(CultureInfo.InvariantCulture);
        return (minutes.ToString(CultureInfo.InvariantCulture), secs < 10 ? "0" + s : s);
    }
}

/// <summary>A small page that resumes or closes; nothing in the game opens it by itself.</summary>
public class OutOfTime_Page : Component
{
    public static OutOfTime_Page? instance;

    public override void OnEnabled() => instance = this;

    public void rewardAded()
    {
        Log("Retry");
        Engine.Clock.TimeScale = 1f;
        var w = PhysicsWorld.Of(Engine);
        if (w != null) w.AutoSimulation = true;
        Owner.SetActive(false);
    }

    public void CloseBtn()
    {
        Engine.Clock.TimeScale = 1f;
        Log("closebtn");
        Owner.SetActive(false);
    }

    public void ReWatchvid() { }
}
