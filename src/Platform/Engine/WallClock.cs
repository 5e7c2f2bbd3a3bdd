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
