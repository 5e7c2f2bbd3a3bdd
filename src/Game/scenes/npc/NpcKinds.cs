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
    /// <summary>Skin tones, shirts and trousers one figure of the kind draws from (empty: the single colour above).</summary>
    public ColorRgba[] Skins { get; init; } = { new(120, 150, 110), new(138, 152, 118), new(108, 134, 112), new(150, 156, 132) };
    public ColorRgba[] Shirts { get; init; } = { new(90, 80, 70), new(68, 74, 84), new(94, 70, 54), new(58, 64, 54), new(138, 112, 48) };
    public ColorRgba[] Trousers { get; init; } = { new(50, 55, 70), new(60, 55, 45), new(40, 42, 48) };
    /// <summary>Shoes; a zero alpha means bare feet in the skin's colour.</summary>
    public ColorRgba Shoes { get; init; } = new(38, 32, 28);
    /// <summary>0..1: how torn the clothes are (the chance that a sleeve or trouser leg is ripped away).</summary>
    public float Tattered { get; init; } = 0.55f;
    /// <summary>Degrees the bad leg drags behind in the walk (0: an even gait).</summary>
    public float Limp { get; init; } = 14f;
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
        Skins = new ColorRgba[] { new(170, 160, 130), new(160, 166, 140), new(182, 166, 150) },
        Shirts = new ColorRgba[] { new(150, 30, 30), new(118, 26, 30), new(160, 52, 36), new(88, 30, 30) },
        Trousers = new ColorRgba[] { new(40, 40, 45), new(56, 50, 44), new(34, 38, 50) }, Tattered = 0.7f, Limp = 5f,
    };

    /// <summary>Broad and heavy, dark skin, hits hard and slowly.</summary>
    public static readonly NpcKind Brute = new()
    {
        Name = "Brute", Scale = 1.3f, Build = 1.45f, Skin = new(90, 110, 85), Shirt = new(60, 70, 50), Pants = new(45, 40, 35),
        Hunch = 8f, HitPoints = 320f, WalkSpeed = 0.9f, RunSpeed = 2.8f, Damage = 22f, Reach = 2.3f, ShootRange = 2.1f,
        DelayShootTime = 0.55f, ShotDuration = 0.2f, FireInterval = 1f, HealthBar = true, Taunts = NpcSounds.Groans,
        WalkStepTime = 0.8f, RunStepTime = 0.45f,
        Skins = new ColorRgba[] { new(90, 110, 85), new(80, 100, 82), new(102, 114, 90) },
        Shirts = new ColorRgba[] { new(60, 70, 50), new(72, 60, 46), new(50, 55, 62), new(176, 92, 30) },
        Trousers = new ColorRgba[] { new(45, 40, 35), new(56, 50, 40), new(38, 44, 52) }, Tattered = 0.8f, Limp = 8f,
    };

    /// <summary>Towering, purple-grey, glowing red eyes and a health bar.</summary>
    public static readonly NpcKind Boss = new()
    {
        Name = "Boss", Scale = 1.75f, Build = 1.3f, Skin = new(120, 100, 130), Shirt = new(40, 30, 50), Pants = new(30, 25, 35),
        Eyes = new(255, 40, 40), Hunch = 4f, HitPoints = 1500f, WalkSpeed = 1.2f, RunSpeed = 3.2f, Damage = 35f, Reach = 3f,
        ShootRange = 2.7f, DelayShootTime = 0.6f, ShotDuration = 0.3f, FireInterval = 1.2f, HealthBar = true,
        Taunts = NpcSounds.Groans, Alerts = NpcSounds.BossAlerts, AttackRange = 60f, WalkStepTime = 0.9f, RunStepTime = 0.5f, TauntChance = 0.6f,
        Skins = new ColorRgba[] { new(120, 100, 130), new(108, 94, 124), new(132, 110, 138) },
        Shirts = new ColorRgba[] { new(40, 30, 50), new(56, 34, 62), new(30, 26, 40) },
        Trousers = new ColorRgba[] { new(30, 25, 35), new(42, 30, 46) }, Shoes = default, Tattered = 0.9f, Limp = 6f,
    };

    /// <summary>The allied soldier: upright, khaki, carries a rifle, faction 1.</summary>
    public static readonly NpcKind Soldier = new()
    {
        Name = "Soldier", Skin = new(225, 185, 150), Shirt = new(110, 120, 70), Pants = new(80, 85, 55), Eyes = new(30, 30, 30),
        Hunch = 0f, ReachingArms = false, HoldsGun = true, HitPoints = 150f, WalkSpeed = 1.5f, RunSpeed = 5f, Faction = 1,
        Melee = false, Damage = 18f, Reach = 40f, ShootRange = 18f, DelayShootTime = 0.2f, FireInterval = 0.6f, Burst = 3,
        Taunts = Array.Empty<string>(), Alerts = NpcSounds.AllyAlerts, Steps = GameSounds.PlayerSteps, WalkStepTime = 0.55f, RunStepTime = 0.3f,
        Skins = new ColorRgba[] { new(225, 185, 150), new(192, 150, 116), new(150, 110, 80), new(236, 200, 172) },
        Shirts = new ColorRgba[] { new(110, 120, 70), new(96, 106, 66), new(120, 116, 82) },
        Trousers = new ColorRgba[] { new(80, 85, 55), new(70, 76, 50) }, Shoes = new(30, 28, 24), Tattered = 0f, Limp = 0f,
    };

    public static readonly NpcKind[] Zombies = { Walker, Runner, Brute, Boss };
}
