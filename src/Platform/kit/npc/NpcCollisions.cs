namespace ZombieSiege.Platform;

/// <summary>Lets an NPC's colliders stop colliding with the player's capsule.</summary>
public static class NpcCollisions
{
    /// <summary>How the physics layer makes a pair of colliders ignore each other (a no-op until it offers one).</summary>
    public static Action<Collider, Collider> IgnorePair { get; set; } = (_, _) => { };

    public static void IgnorePlayer(List<Collider> npcColliders, Collider playerCapsule)
    {
        for (int i = 0; i < npcColliders.Count; i++) IgnorePair(npcColliders[i], playerCapsule);
    }
}
