using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// What makes one kind of NPC: its look (size, colours, build), its numbers (hit points, speeds,
/// reach, pacing) and its voice. Templates are built from these records; they hold no state.
/// </summary>
public sealed record NpcKind
{
    public required string Name { get; init; }
    /// <summary>Overall size, 1 = a 1.8 unit tall figure.</summary>
    public float Scale { get; init; } = 1f;
    /// <summary>Width of the body against its height (brutes are broad, runners thin).</summary>
    public float Build { get; init; } = 1f;
    public ColorRgba Skin { get; init; } = new(120, 150, 110);
    public ColorRgba Shirt { get; init; } = new(90, 80, 70);
    public ColorRgba Pants { get; init; } = new(50, 55, 70);
    public ColorRgba Eyes { get; init; } = new(250, 220, 80);
    /// <summary>Forward lean of the torso, degrees.</summary>
    public float Hunch { get; init; } = 12f;
    /// <summary>Arms held out in front (the undead reach) rather than hanging.</summary>
    public bool ReachingArms { get; init; } = true;
    public bool HoldsGun { get; init; }
    public float HitPoints { get; init; } = 100f;
    public float WalkSpeed { get; init; } = 1f;
    public float RunSpeed { get; init; } = 3.5f;
    public int Faction { get; init; } = 2;
    public bool Melee { get; init; } = true;
    public float Damage { get; init; } = 8f;
    /// <summary>Reach of a blow or range of a shot, world units.</summary>
    public float Reach { get; init; } = 1.9f;
    /// <summary>Distance under which it stops and attacks.</summary>
    public float ShootRange { get; init; } = 1.7f;
    public float AttackRange { get; init; } = 30f;
    public float DelayShootTime { get; init; } = 0.35f;
    public float ShotDuration { get; init; }
    public float FireInterval { get; init; } = 0.5f;
    public int Burst { get; init; } = 1;
    public bool HealthBar { get; init; }
    public string[] Taunts { get; init; } = NpcSounds.Taunts;
    public string[] Alerts { get; init; } = NpcSounds.Alerts;
    public string[] Steps { get; init; } = NpcSounds.ZombieSteps;
    public float WalkStepTime { get; init; } = 0.6f;
    public float RunStepTime { get; init; } = 0.32f;
    public float TauntChance { get; init; } = 0.35f;
    public float TauntDelay { get; init; } = 3f;
}

/// <summary>The game's NPC kinds: four zombies told apart at a glance, and the allied soldier.</summary>
public static class NpcKinds
{
    /// <summary>Slow, grey-green, shambling with its arms out.</summary>
    public static readonly NpcKind Walker = new() { Name = "Walker" };

    /// <summary>Thin and fast, red shirt, bent low.</summary>
    public static readonly NpcKind Runner = new()
    {
        Name = "Runner", Scale = 0.95f, Build = 0.82f, Skin = new(170, 160, 130), Shirt = new(150, 30, 30), Pants = new(40, 40, 45),
        Hunch = 24f, HitPoints = 60f, WalkSpeed = 1.6f, RunSpeed = 5.6f, Damage = 5f, DelayShootTime = 0.25f,
        FireInterval = 0.35f, RunStepTime = 0.24f, Eyes = new(255, 90, 60),
    };

    /// <summary>Broad and heavy, dark skin, hits hard and slowly.</summary>
    public static readonly NpcKind Brute = new()
    {
        Name = "Brute", Scale = 1.3f, Build = 1.45f, Skin = new(90, 110, 85), Shirt = new(60, 70, 50), Pants = new(45, 40, 35),
        Hunch = 8f, HitPoints = 320f, WalkSpeed = 0.9f, RunSpeed = 2.8f, Damage = 22f, Reach = 2.3f, ShootRange = 2.1f,
        DelayShootTime = 0.55f, ShotDuration = 0.2f, FireInterval = 1f, HealthBar = true, Taunts = NpcSounds.Groans,
        WalkStepTime = 0.8f, RunStepTime = 0.45f,
    };

    /// <summary>Towering, purple-grey, glowing red eyes and a health bar.</summary>
    public static readonly NpcKind Boss = new()
    {
        Name = "Boss", Scale = 1.75f, Build = 1.3f, Skin = new(120, 100, 130), Shirt = new(40, 30, 50), Pants = new(30, 25, 35),
        Eyes = new(255, 40, 40), Hunch = 4f, HitPoints = 1500f, WalkSpeed = 1.2f, RunSpeed = 3.2f, Damage = 35f, Reach = 3f,
        ShootRange = 2.7f, DelayShootTime = 0.6f, ShotDuration = 0.3f, FireInterval = 1.2f, HealthBar = true,
        Taunts = NpcSounds.Groans, Alerts = NpcSounds.BossAlerts, AttackRange = 60f, WalkStepTime = 0.9f, RunStepTime = 0.5f, TauntChance = 0.6f,
    };

    /// <summary>The allied soldier: upright, khaki, carries a rifle, faction 1.</summary>
    public static readonly NpcKind Soldier = new()
    {
        Name = "Soldier", Skin = new(225, 185, 150), Shirt = new(110, 120, 70), Pants = new(80, 85, 55), Eyes = new(30, 30, 30),
        Hunch = 0f, ReachingArms = false, HoldsGun = true, HitPoints = 150f, WalkSpeed = 1.5f, RunSpeed = 5f, Faction = 1,
        Melee = false, Damage = 18f, Reach = 40f, ShootRange = 18f, DelayShootTime = 0.2f, FireInterval = 0.6f, Burst = 3,
        Taunts = Array.Empty<string>(), Alerts = NpcSounds.AllyAlerts, Steps = GameSounds.PlayerSteps, WalkStepTime = 0.55f, RunStepTime = 0.3f,
    };

    public static readonly NpcKind[] Zombies = { Walker, Runner, Brute, Boss };
}
