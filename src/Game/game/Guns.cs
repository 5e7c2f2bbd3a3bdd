using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// The six guns of the weapon screen, in slot order (gun k in slot k − 1). Tuned against zombies of
/// about 100 hit points with a 2.5× head: the pistol needs three body shots or two to the head, the
/// shotgun drops one up close, the scoped rifle one anywhere.
/// </summary>
public static class Guns
{
    public static readonly GunStats Pistol = new()
    {
        Name = "Pistol", Damage = 36f, FireInterval = 0.2f, Automatic = false, Spread = 0.9f, AimSpread = 0.2f,
        SpreadPerShot = 0.5f, MaxBloom = 2.5f, Range = 70f, Magazine = 12, ReloadTime = 1.25f, ReadyTime = 0.3f,
        RecoilUp = 2.2f, RecoilSide = 0.6f, AimFieldOfView = 52f, Impact = 7f, ShotSound = "shot_pistol",
        ModelLength = 0.2f, BodyColor = new ColorRgba(48, 48, 52), TrimColor = new ColorRgba(110, 80, 55),
    };

    public static readonly GunStats Rifle = new()
    {
        Name = "Assault Rifle", Damage = 27f, FireInterval = 0.095f, Automatic = true, Spread = 1.5f, AimSpread = 0.35f,
        SpreadPerShot = 0.18f, MaxBloom = 2.2f, Range = 90f, Magazine = 30, ReloadTime = 1.9f, ReadyTime = 0.45f,
        RecoilUp = 0.9f, RecoilSide = 0.45f, AimFieldOfView = 45f, Impact = 6f, ShotSound = "shot_rifle",
        ModelLength = 0.55f, BodyColor = new ColorRgba(56, 60, 48), TrimColor = new ColorRgba(30, 30, 30),
    };

    public static readonly GunStats Shotgun = new()
    {
        Name = "Shotgun", Damage = 17f, Pellets = 9, FireInterval = 0.8f, Automatic = false, Spread = 5.5f, AimSpread = 4f,
        SpreadPerShot = 0f, MaxBloom = 0f, Range = 32f, Magazine = 6, ReloadTime = 2.4f, ReadyTime = 0.5f,
        RecoilUp = 5.5f, RecoilSide = 1.2f, AimFieldOfView = 55f, Impact = 4f, ShotSound = "shot_shotgun",
        ModelLength = 0.6f, BodyColor = new ColorRgba(40, 34, 30), TrimColor = new ColorRgba(120, 84, 50),
    };

    public static readonly GunStats HeavyRifle = new()
    {
        Name = "Heavy Rifle", Damage = 42f, FireInterval = 0.13f, Automatic = true, Spread = 2.2f, AimSpread = 0.7f,
        SpreadPerShot = 0.25f, MaxBloom = 3f, Range = 100f, Magazine = 60, ReloadTime = 3.2f, ReadyTime = 0.8f,
        RecoilUp = 1.4f, RecoilSide = 0.8f, AimFieldOfView = 48f, Impact = 10f, ShotSound = "shot_heavy",
        ModelLength = 0.7f, BodyColor = new ColorRgba(34, 36, 40), TrimColor = new ColorRgba(70, 72, 76),
    };

    public static readonly GunStats ScopedRifle = new()
    {
        Name = "Scoped Rifle", Damage = 150f, FireInterval = 1.15f, Automatic = false, Spread = 3.5f, AimSpread = 0.02f,
        SpreadPerShot = 0f, MaxBloom = 0f, Range = 220f, Magazine = 5, ReloadTime = 2.6f, ReadyTime = 0.7f,
        RecoilUp = 6f, RecoilSide = 0.8f, Scoped = true, AimFieldOfView = 18f, Impact = 16f, ShotSound = "shot_sniper",
        ModelLength = 0.8f, BodyColor = new ColorRgba(60, 52, 40), TrimColor = new ColorRgba(25, 25, 25),
    };

    /// <summary>Quiet and quick: NPCs do not hear it, so it suits picking off a wave before it notices.</summary>
    public static readonly GunStats SilencedCarbine = new()
    {
        Name = "Silenced Carbine", Damage = 21f, FireInterval = 0.075f, Automatic = true, Spread = 2.0f, AimSpread = 0.5f,
        SpreadPerShot = 0.15f, MaxBloom = 2.5f, Range = 60f, Magazine = 35, ReloadTime = 1.6f, ReadyTime = 0.35f,
        RecoilUp = 0.55f, RecoilSide = 0.5f, Silenced = true, AimFieldOfView = 50f, Impact = 4f, ShotSound = "shot_silenced",
        ShotVolume = 0.8f, ModelLength = 0.45f, BodyColor = new ColorRgba(28, 30, 34), TrimColor = new ColorRgba(60, 90, 60),
    };

    /// <summary>In slot order.</summary>
    public static readonly GunStats[] All = { Pistol, Rifle, Shotgun, HeavyRifle, ScopedRifle, SilencedCarbine };

    /// <summary>The hand grenade: counted, thrown with G.</summary>
    public static readonly GunStats Grenade = new() { Name = "Grenade", Magazine = 3, Damage = 0f };
}
