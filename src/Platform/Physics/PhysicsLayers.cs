namespace ZombieSiege.Platform;

/// <summary>
/// The project's layer table. NPC sight tests layers 0, 10, 11, 13 and 20 (mask 1059841), so the
/// things that hide or show a target live there; corpses and effects live elsewhere.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Static level geometry: floors, walls.</summary>
    public const int Default = 0;
    /// <summary>Invisible helpers that queries skip unless asked for.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Trigger volumes (pick-ups, zones).</summary>
    public const int Trigger = 8;
    /// <summary>Ragdoll parts of dead NPCs: shots hit them, sight and the camera do not see them.</summary>
    public const int Ragdoll = 9;
    /// <summary>NPC capsules and their hit parts (head, torso).</summary>
    public const int Npc = 10;
    /// <summary>The player's capsule and lean collider.</summary>
    public const int Player = 11;
    /// <summary>Thrown objects (grenades): they collide with the world but block nobody's view.</summary>
    public const int Projectile = 12;
    /// <summary>Walking capsules of NPCs: they block other walkers, but bullets and sight meet the hit parts (layer 10) instead.</summary>
    public const int Character = 14;
    /// <summary>Cover and props: crates, barrels, low walls.</summary>
    public const int Cover = 13;
    /// <summary>See-through blockers that still stop sight (fences, glass).</summary>
    public const int Glass = 20;

    public static int Mask(int layer) => 1 << layer;
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    public const int All = ~0;
    /// <summary>Layers 0, 10, 11, 13, 20: what an NPC's sight ray tests.</summary>
    public const int NpcSight = (1 << Default) | (1 << Npc) | (1 << Player) | (1 << Cover) | (1 << Glass);
    /// <summary>What the player's bullets can hit.</summary>
    public const int PlayerShots = (1 << Default) | (1 << Npc) | (1 << Cover) | (1 << Glass) | (1 << Ragdoll);
    /// <summary>What blocks the third-person camera.</summary>
    public const int CameraClip = (1 << Default) | (1 << Cover) | (1 << Glass);
    /// <summary>What a walking capsule stands on and slides along.</summary>
    public const int Walkable = (1 << Default) | (1 << Cover) | (1 << Glass);
}
