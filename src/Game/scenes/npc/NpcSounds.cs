/*
 * Gives NPC templates their sounds: the arrays reuse the sets in GameSounds, so a change to an
 * entry there shows here too, and NpcTemplates.Build gives the follow, stay, joke and move clips
 * to faction 1 alone.
 */
using ZombieSiege.Game.Sound;
namespace ZombieSiege.Game.Scenes;

/// <summary>Which of the game's sounds each NPC kind uses (the clips themselves are made by <see cref="GameSounds"/>).</summary>
public static class NpcSounds
{
    public static readonly string[] ZombieSteps = GameSounds.ZombieSteps;
    public static readonly string[] Taunts = GameSounds.ZombieTaunts;
    public static readonly string[] Groans = GameSounds.ZombieGroans;
    public static readonly string[] Alerts = GameSounds.ZombieAlerts;
    public static readonly string[] BossAlerts = { GameSounds.BossRoar };
    public static readonly string[] AllyAlerts = GameSounds.AllyAlerts;
    /// <summary>
    /// Read anew at each access and takes the first attack clip, so ZombieAttacks must hold at
    /// least one entry; melee kinds get it as their fireSnd.
    /// </summary>
    public static string Blow => GameSounds.ZombieAttacks[0];
    public const string AllyShot = "shot_rifle";
    public const string Follow1 = GameSounds.AllyFollow1, Follow2 = GameSounds.AllyFollow2;
    public const string Stay1 = GameSounds.AllyStay1, Stay2 = GameSounds.AllyStay2;
    public const string MoveTo1 = GameSounds.AllyMove1, MoveTo2 = GameSounds.AllyMove2;
    public const string Joke1 = GameSounds.AllyJoke1, Joke2 = GameSounds.AllyJoke2;
}
