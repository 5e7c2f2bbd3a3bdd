namespace ZombieSiege.Platform;

/// <summary>The gun in the player's hand (filled in by the weapon work).</summary>
public partial class ActiveWeapon : Component
{
    /// <summary>The weapon in the player's hand.</summary>
    public static ActiveWeapon? Current;
}
