using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

// Run-time state of an NPC: what it finds at creation and enable, and what its loops carry from pass to
// pass. The scene and the enemy kinds set none of these; the tuning they set lives in AI.cs.
// Damage reaction and the target (attackedTime, target, ...) live on NpcAgent, where the kit writes them.
public partial class AI
{
    // ---- references ----
    public Transform myTransform = null!;
    public Vector3 upVec = Vector3.UnitY;
    public Animator? AnimatorComponent;
    public readonly List<Collider> colliders = new();
    public SceneObject? playerObj;
    public SceneObject? NPCMgrObj;
    /// <summary>What the NPC reads of the player's walker (capsule, lean, stance, drop time).</summary>
    public INpcPlayer? PlayerWalkerComponent => PlayerLink;
    /// <summary>The player's weapon as last heard.</summary>
    public object? ActiveWeaponComponent;
    public NpcWeapon? NpcWeaponComponent;
    public NpcHealth? NpcHealthComponent;
    public AudioSource? footstepsFx;

    // ---- perception ----
    public bool targetVisible;
    public bool heardTarget;
    public float timeout;
    public bool pursueTarget;
    public Vector3 targetPos;
    public float targetDistance;
    public Vector3 targetDirection;
    public readonly List<RayHit> hits = new(64);
    public bool sightBlocked;
    public RayHit attackHit;
    public float spawnTime = float.NegativeInfinity;
    public int searchMask = SightMask;
    public float attackRangeAmt = 30f;

    // ---- attack ----
    public float attackTime = -16f;
    public bool attackFinished = true;
    public float lastTauntTime;
    public bool alertTaunt;

    // ---- motion ----
    public float speedAmt = 1f;
    public float lastRunTime;
    public Transform? curWayPoint;
    public bool countBackwards;
    public Vector3 startPosition;
    public bool turning;
    public bool cancelRotate;
    public bool collisionState;
    /// <summary>Seconds between footsteps, 0 or less while standing; a change wakes the footstep and model-yaw loops.</summary>
    public float stepInterval
    {
        get => _stepInterval;
        set
        {
            if (value == _stepInterval) return;
            _stepInterval = value;
            WakeMotionLoops();
        }
    }
    private float _stepInterval = -1f;

    private void WakeMotionLoops()
    {
        _stepsLoop.Wake();
        _yawLoop.Wake();
    }
    /// <summary>The model's current yaw, degrees; the yaw loop carries it toward its goal.</summary>
    public float yawAmt { get => _yawAmt; set { _yawAmt = value; _yawLoop.Wake(); } }
    private float _yawAmt;
    public bool animInit, animInitialized;

    // ---- commands ----
    public float commandedTime;
    public float talkedTime;
    public int jokeCount;
    public float jokePlaying;

    /// <summary>
    /// Seconds, in [0, 0.3), drawn at spawn: the first 0.3 s wait of the NPC's loops after it spawned
    /// is this much longer, so a crowd's passes spread over the period; every later wait is 0.3 s.
    /// </summary>
    public float passPhase;
    private bool _phaseDue;

    /// <summary>Whether the spawn sequence found no navigation grid and gave up.</summary>
    public bool OffMesh { get; private set; }
    /// <summary>Sight rays cast so far (the benchmark reads it).</summary>
    public static long SightRays;
}
