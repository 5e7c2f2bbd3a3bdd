using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// What a test script or the host can ask of a running level beyond pressing buttons.
/// Each returns false when the active scene has nothing to do it with (the script step then fails).
/// </summary>
public static class GameCommands
{
    /// <summary>Every live enemy dies through the kit's damage path, counted as the player's kills.</summary>
    public static Func<Engine, bool> KillAll { get; set; } = _ => false;

    /// <summary>The player dies.</summary>
    public static Func<Engine, bool> PlayerDie { get; set; } = _ => false;

    /// <summary>The level-wide KillCounter and HeadshotCounter, as the run summary reports them.</summary>
    public static Func<Engine, (int Kills, int Headshots)> Counters { get; set; } = _ => (0, 0);

    /// <summary>Starts the automatic player for this run (it follows the player into every level).</summary>
    public static Action<Engine> EnableBot { get; set; } = _ => { };
}
