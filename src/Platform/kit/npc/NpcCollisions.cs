namespace ZombieSiege.Platform;

/// <summary>Lets an NPC's colliders stop colliding with the player's capsule.</summary>
public static class NpcCollisions
{
    /// <summary>Makes a pair of colliders pass through each other and skip each other in queries, in their scene's world.</summary>
    public static Action<Collider, Collider> IgnorePair { get; set; } = static (a, b) => PhysicsWorld.For(a.Owner.Scene).IgnoreCollision(a, b);

    public static void IgnorePlayer(List<Collider> npcColliders, Collider playerCapsule)
    {
        for (int i = 0; i < npcColliders.Count; i++) IgnorePair(npcColliders[i], playerCapsule);
    }
}
