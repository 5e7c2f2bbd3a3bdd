using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>What a test script or the host can ask of a running level beyond pressing buttons.</summary>
public interface IGameCommands
{
    /// <summary>Every live enemy dies through the kit's damage path, counted as the player's kills.</summary>
    bool KillAll(Engine engine);
    /// <summary>The player dies.</summary>
    bool PlayerDie(Engine engine);
    /// <summary>The level-wide KillCounter and HeadshotCounter, as the run summary reports them.</summary>
    (int Kills, int Headshots) Counters(Engine engine);
    /// <summary>Starts the automatic player for this run (it follows the player into every level).</summary>
    void EnableBot(Engine engine);
}

/// <summary>
/// The host's way to the commands of the game running on an engine (its <see cref="IGameCommands"/>
/// service). Each returns false when the engine has no game or the active scene has nothing to do it
/// with (the script step then fails).
/// </summary>
public static class GameCommands
{
    public static bool KillAll(Engine engine) => Of(engine)?.KillAll(engine) ?? false;
    public static bool PlayerDie(Engine engine) => Of(engine)?.PlayerDie(engine) ?? false;
    public static (int Kills, int Headshots) Counters(Engine engine) => Of(engine)?.Counters(engine) ?? (0, 0);
    public static void EnableBot(Engine engine) => Of(engine)?.EnableBot(engine);

    private static IGameCommands? Of(Engine engine) => engine.Services.Get<IGameCommands>();
}
