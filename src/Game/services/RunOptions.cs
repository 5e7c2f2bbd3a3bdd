namespace ZombieSiege.Game.Services;

/// <summary>
/// What the command line asked of this run. The desktop host fills it and puts it in the engine's
/// services before the first scene; game code reads it from there (never from the process arguments).
/// </summary>
public sealed class RunOptions
{
    /// <summary>Folder of the save file, analytics, notifications and caches.</summary>
    public string DataDir { get; init; } = "";
    public bool Headless { get; init; }
    /// <summary>Frame times are fixed (headless, or --dt): a frame waits for service replies, so the run repeats exactly.</summary>
    public bool Repeatable { get; init; }
    /// <summary>"file://…" or "http(s)://…", or null: remote-config.json in the data folder if present.</summary>
    public string? RemoteConfigSource { get; init; }
    /// <summary>Report no network reachability.</summary>
    public bool Offline { get; init; }
    /// <summary>Simulated ad network: fill rate 0..1.</summary>
    public float AdFill { get; init; } = 1f;
    /// <summary>Simulated ad network: load latency, seconds.</summary>
    public float AdLatency { get; init; } = 1f;
    /// <summary>Headless: interstitials close and rewarded videos complete by themselves after this many seconds; null: never.</summary>
    public float? AdAutoClose { get; init; }
    /// <summary>An automatic player fights for the human.</summary>
    public bool Bot { get; init; }
}
