using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// What the kit's NPC components (roster, health, spawner, weapon) read and write on an NPC's
/// behaviour component. The behaviour itself lives in the game; these fields are the contract.
/// Units: world units, seconds of game time, degrees.
/// </summary>
public abstract class NpcAgent : Component
{
    // ---- tuning ----
    /// <summary>Side the NPC fights for (see <see cref="NpcFactions"/>); the roster hears of a change.</summary>
    public int factionNum
    {
        get => _factionNum;
        set
        {
            if (_factionNum == value) return;
            _factionNum = value;
            RosterOwner?.FactionChanged();
        }
    }
    private int _factionNum = 1;
    public bool huntPlayer;
    public bool standWatch;
    public WaypointRoute? waypointGroup;
    /// <summary>1-based waypoint where the patrol begins.</summary>
    public int firstWaypoint = 1;
    public bool walkOnPatrol = true;
    public float eyeHeight = 0.4f;
    public float sneakRangeMod = 0.4f;
    public bool ignoreFriendlyFire;
    public bool followOnUse;
    public string? moveToFx1, moveToFx2;

    // ---- run-time state the kit shares ----
    public Transform? target;
    public NpcAgent? TargetAIComponent;
    public float targetEyeHeight;
    public Vector3 lastVisibleTargetPosition;
    public bool heardPlayer;
    public float attackedTime = -16f;
    public bool playerAttacked;
    public bool damaged;
    public bool playerIsBehind;
    public bool spawned;
    public bool followPlayer;
    public bool orderedMove;
    public NpcSpawnPoint? NpcSpawnPointComponent;
    public NavAgent? agent;
    public AudioSource? vocalFx;
    public Transform? playerTransform;
    public INpcPlayer? PlayerLink;
    public NpcRoster? NpcRosterComponent;

    // Place in the roster's list (-1: not listed), the order it joined in, and the roster that lists it.
    internal int RosterIndex = -1;
    internal long RosterOrder;
    internal NpcRoster? RosterOwner;
    // Place in its spawner's list of living NPCs, -1 when not listed.
    internal int SpawnerIndex = -1;

    /// <summary>Starts the spawn sequence (a running one is replaced, so there is one per agent).</summary>
    public abstract void StartSpawn();
    /// <summary>Run to (<paramref name="runToPos"/>) or take as new home the position.</summary>
    public abstract void GoToPosition(Vector3 position, bool runToPos);
    /// <summary>The player's use command on an ally.</summary>
    public abstract void CommandNPC();
    /// <summary>Death: the NPC stops moving and thinking for good.</summary>
    public abstract void OnKilled();

    /// <summary>The contract's fields as a new agent has them, for a pooled copy coming back; its voice source is kept.</summary>
    protected void ResetAgentForReuse()
    {
        _factionNum = 1; huntPlayer = false; standWatch = false; waypointGroup = null; firstWaypoint = 1; walkOnPatrol = true;
        eyeHeight = 0.4f; sneakRangeMod = 0.4f; ignoreFriendlyFire = false; followOnUse = false; moveToFx1 = moveToFx2 = null;
        target = null; TargetAIComponent = null; targetEyeHeight = 0f; lastVisibleTargetPosition = Vector3.Zero;
        heardPlayer = false; attackedTime = -16f; playerAttacked = false; damaged = false; playerIsBehind = false;
        spawned = false; followPlayer = false; orderedMove = false; NpcSpawnPointComponent = null; agent = null;
        playerTransform = null; PlayerLink = null; NpcRosterComponent = null;
        RosterIndex = -1; RosterOrder = 0; RosterOwner = null; SpawnerIndex = -1;
    }

    /// <summary>Aim at the player's body: a quarter of his capsule's height above his pivot.</summary>
    public void AimAtPlayerBody()
    {
        target = playerTransform;
        targetEyeHeight = 0.25f * (PlayerLink?.CapsuleHeight ?? 0f);
    }
}

/// <summary>Which factions an NPC engages: 1 fights 2 and 3, 2 fights 1 and 3, 3 fights 1 and 2, others none.</summary>
public static class NpcFactions
{
    public static bool Engages(int faction, int other) => faction switch
    {
        1 => other is 2 or 3,
        2 => other is 1 or 3,
        3 => other is 1 or 2,
        _ => false,
    };

    /// <summary>Faction 1 turns on the player only once he has hurt it; every other value always does.</summary>
    public static bool EngagesPlayer(int faction, bool playerAttacked) => faction != 1 || playerAttacked;
}

/// <summary>
/// What NPCs sense of the player and how they hurt him. The player's kit provides it on the player's
/// object; any controller that supplies these values serves.
/// </summary>
public interface INpcPlayer
{
    SceneObject PlayerObject { get; }
    /// <summary>The walking capsule (null when the player has none).</summary>
    Collider? Capsule { get; }
    float CapsuleHeight { get; }
    /// <summary>The point that moves sideways when the player leans round a corner.</summary>
    Transform? LeanPivot { get; }
    Collider? LeanCollider { get; }
    /// <summary>Signed lean; 0 upright.</summary>
    float LeanAmount { get; }
    /// <summary>Game time the player last dropped a carried object.</summary>
    float DropTime { get; }
    bool Sprinting { get; }
    bool Crouched { get; }
    bool Prone { get; }
    /// <summary>The weapon in hand (the NPC keeps it as its heard weapon), or null.</summary>
    object? CurrentWeapon { get; }
    /// <summary>Game time the current weapon began shooting.</summary>
    float WeaponShootStartTime { get; }
    bool WeaponSilenced { get; }
    bool IsDead { get; }
    /// <summary>Damage from an NPC's blow or shot.</summary>
    void TakeNpcHit(float damage, SceneObject attacker, Vector3 point);
}

/// <summary>How a game points NPCs at its player; put one in the engine's services.</summary>
public interface IPlayerFinder
{
    /// <summary>The player's object, or null to fall back to the object tagged "Player".</summary>
    SceneObject? FindPlayer(Engine engine);
}

/// <summary>Where NPCs find the player's object: the engine's <see cref="IPlayerFinder"/>, else the "Player" tag.</summary>
public static class NpcPlayerLookup
{
    public static SceneObject? FindPlayerObject(Engine engine) =>
        engine.Services.Get<IPlayerFinder>()?.FindPlayer(engine) ?? DefaultFind(engine);

    public static SceneObject? DefaultFind(Engine engine) => engine.FindWithTag("Player");

    /// <summary>The player's object and what NPCs sense of it (either may be null).</summary>
    public static INpcPlayer? Find(Engine engine, out SceneObject? playerObj)
    {
        playerObj = FindPlayerObject(engine);
        if (playerObj == null) return null;
        var link = playerObj.Get<INpcPlayer>() ?? playerObj.GetInChildren<INpcPlayer>(includeInactive: true);
        if (link == null && playerObj.Get<PlayerWalker>() != null) link = playerObj.Add(new NpcPlayerLink());
        return link;
    }
}
