namespace ZombieSiege.Platform;

/// <summary>
/// The definition of a gun: immutable numbers a designer edits. Times in seconds, angles in degrees,
/// distances in world units, damage in hit points per bullet (or pellet).
/// </summary>
public sealed record GunStats
{
    public string Name { get; init; } = "Gun";
    public float Damage { get; init; } = 25f;
    /// <summary>Seconds between shots.</summary>
    public float FireInterval { get; init; } = 0.15f;
    /// <summary>Keeps firing while the trigger is held.</summary>
    public bool Automatic { get; init; }
    /// <summary>Bullets per shot (a shotgun's pellets).</summary>
    public int Pellets { get; init; } = 1;
    /// <summary>Half-angle of the cone the bullets leave in, from the hip and aimed.</summary>
    public float Spread { get; init; } = 1.5f;
    public float AimSpread { get; init; } = 0.4f;
    /// <summary>Extra spread per shot of a burst, and the most a burst adds.</summary>
    public float SpreadPerShot { get; init; } = 0.2f;
    public float MaxBloom { get; init; } = 2f;
    public float Range { get; init; } = 80f;
    public int Magazine { get; init; } = 12;
    /// <summary>Spare rounds; negative: never runs out.</summary>
    public int Reserve { get; init; } = -1;
    public float ReloadTime { get; init; } = 1.5f;
    /// <summary>Time from being drawn to the first shot.</summary>
    public float ReadyTime { get; init; } = 0.35f;
    /// <summary>View kick per shot: up, and the largest random sideways kick.</summary>
    public float RecoilUp { get; init; } = 1.2f;
    public float RecoilSide { get; init; } = 0.4f;
    /// <summary>Not heard by NPCs.</summary>
    public bool Silenced { get; init; }
    /// <summary>Each shot draws a bright streak from the muzzle (rifles).</summary>
    public bool Tracer { get; init; }
    /// <summary>A scope: aiming in third person goes back to the eye.</summary>
    public bool Scoped { get; init; }
    public float AimFieldOfView { get; init; } = 50f;
    /// <summary>Push on what a bullet hits, kg·m/s.</summary>
    public float Impact { get; init; } = 6f;
    public string ShotSound { get; init; } = "shot_pistol";
    public float ShotVolume { get; init; } = 1f;
    /// <summary>Look of the procedural model: body length and colours.</summary>
    public float ModelLength { get; init; } = 0.3f;
    public ColorRgba BodyColor { get; init; } = new(40, 40, 44);
    public ColorRgba TrimColor { get; init; } = new(90, 70, 50);
}
