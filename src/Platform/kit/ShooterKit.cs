using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// What the kit needs from the running level: the win test after a counted kill and the page to
/// open when the player dies. The level's controller registers itself in <see cref="ShooterKit.LevelRun"/>.
/// </summary>
public interface ILevelRun
{
    void Call_CompletePage();
    /// <summary>The page shown when the player dies.</summary>
    SceneObject? prefailPage { get; }
}

/// <summary>Level-wide state the kit keeps: the kill and headshot counters and the running level.</summary>
public static class ShooterKit
{
    /// <summary>Enemies counted as killed in this level run.</summary>
    public static int KillCounter;
    /// <summary>Headshots counted in this level run.</summary>
    public static int HeadshotCounter;
    /// <summary>The level controller of the running level (none outside levels).</summary>
    public static ILevelRun? LevelRun;

    /// <summary>Back to a fresh process (tests).</summary>
    public static void Reset()
    {
        KillCounter = 0;
        HeadshotCounter = 0;
        LevelRun = null;
        ActiveWeapon.Current = null;
    }
}

/// <summary>One hit: how much, from whom, where and how hard it pushes.</summary>
public struct DamageInfo
{
    public float Amount;
    /// <summary>The object that dealt it (the player, an NPC), if known.</summary>
    public SceneObject? Attacker;
    public bool FromPlayer;
    public bool IsExplosion;
    public Vector3 Point;
    /// <summary>Push on the body part hit, kg·m/s (ragdoll impulse).</summary>
    public Vector3 Force;
    public Collider? HitCollider;
    /// <summary>A headshot or a close shotgun blast: if it kills, the part it hit comes off.</summary>
    public bool Severs;

    public static DamageInfo Simple(float amount) => new() { Amount = amount };
    public static DamageInfo ByPlayer(float amount, SceneObject? player) => new() { Amount = amount, Attacker = player, FromPlayer = true };
}
