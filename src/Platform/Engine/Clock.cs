namespace ZombieSiege.Platform;

/// <summary>
/// The game clock. All game timing reads it; nothing in Platform or Game reads the wall.
/// Times in seconds. Game time is scaled by <see cref="TimeScale"/>; 0 freezes it.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    // Summed in double: a float sum of 1/60 steps drifts visibly after a few hours of play.
    private double _time, _unscaledTime;

    /// <summary>Game and unscaled time as summed, for waits that must fall in the same frame every time.</summary>
    internal double ExactTime => _time;
    internal double ExactUnscaledTime => _unscaledTime;
    /// <summary>Seconds a wait may end early by: far under a frame, over the rounding of a long sum.</summary>
    internal const double Slack = 1e-6;

    /// <summary>Scaled game time since the engine started.</summary>
    public float Time { get; private set; }
    /// <summary>Scaled frame time.</summary>
    public float Dt { get; private set; }
    /// <summary>Scaled frame time, smoothed over recent frames (what camera smoothing steps by).</summary>
    public float SmoothDt { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDt { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Game time at which the active scene was loaded.</summary>
    public float SceneLoadTime { get; internal set; }
    public float TimeSinceSceneLoad => Time - SceneLoadTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void Advance(float rawDt)
    {
        if (!float.IsFinite(rawDt) || rawDt < 0) rawDt = 0;
        UnscaledDt = rawDt;
        _unscaledTime += rawDt;
        UnscaledTime = (float)_unscaledTime;
        Dt = rawDt * _timeScale;
        _time += Dt;
        Time = (float)_time;
        SmoothDt = FrameCount == 0 || SmoothDt <= 0 ? Dt : SmoothDt + (Dt - SmoothDt) * 0.2f;
        if (_timeScale <= 0) SmoothDt = 0;
        FrameCount++;
    }
}
