namespace ZombieSiege.Platform;

/// <summary>The device's date and time, for the few rules that use the calendar (free spins, notifications).</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A wall clock a test sets by hand (it can move backwards like a device clock).</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start) { Now = start; }
    public DateTime Now { get; set; }
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// The device's time read once at the start, then moved on by the run's own clock: a run with fixed
/// frame times sees the same calendar at the same frame every time it is played.
/// </summary>
public sealed class RunWallClock : IWallClock
{
    private readonly Clock _clock;

    public RunWallClock(DateTime start, Clock clock)
    {
        Start = start;
        _clock = clock;
    }

    /// <summary>The device's time when the run began (a replay keeps it).</summary>
    public DateTime Start { get; }
    public DateTime Now => Start + TimeSpan.FromSeconds(_clock.UnscaledTime);
}
