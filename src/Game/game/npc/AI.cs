using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// The mind of an NPC: it places the NPC on the navigation grid, keeps what it sees and hears, and
/// runs one behaviour loop at a time (stand watch, patrol, attack) as routines that wait 0.3 s between
/// passes. It has no frame hook: everything that repeats is a routine. The kit's health, weapon,
/// roster and spawner act on it through the fields of <see cref="NpcAgent"/>.
/// Units: world units, seconds of game time, degrees.
/// </summary>
public partial class AI : NpcAgent
{
    public const string NoNavmeshLine =
        "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";
    /// <summary>What sight rays test (the player, NPCs, walls, cover, glass).</summary>
    public const int SightMask = PhysicsLayers.NpcSight;
    public const float PassPeriod = 0.3f;

    // ---- behaviour switches and route ----
    public bool patrolOnce;
    public float pickNextDestDist = 2.5f;
    public float randomSpawnChance = 1f;

    // ---- movement and model ----
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    /// <summary>The model child the yaw loop twists (the NPC's own transform when it has none).</summary>
    public Transform? objectWithAnims { get => _objectWithAnims; set { _objectWithAnims = value; _yawLoop.Wake(); } }
    private Transform? _objectWithAnims;
    /// <summary>Yaw of the model child while standing and while moving, degrees.</summary>
    public float idleYaw { get => _idleYaw; set { _idleYaw = value; _yawLoop.Wake(); } }
    public float movingYaw { get => _movingYaw; set { _movingYaw = value; _yawLoop.Wake(); } }
    private float _idleYaw, _movingYaw;

    // ---- perception and attack ----
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shootRange = 15f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float shotDuration;
    public bool cancelAttackTaunt;

    // ---- voice and footsteps (clip names of the sound catalog) ----
    public float vocalVol = 0.7f;
    public string[] tauntSnds = Array.Empty<string>();
    public string[] alertSnds = Array.Empty<string>();
    public float tauntDelay = 2f, tauntChance = 0.5f, tauntVol = 0.7f;
    public float alertVol = 0.7f;
    public string[] footSteps = Array.Empty<string>();
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f, runStepTime = 1f;
    public string? stayFx1, stayFx2, followFx1, followFx2, jokeFx, jokeFx2;
    public int jokeActivate = 33;

    public const string SpawnRoutine = "SpawnNPC", WatchRoutine = "StandWatch", PatrolRoutine = "Patrol",
        AttackRoutine = "AttackTarget", TurnRoutine = "RotateTowards", YawRoutine = "UpdateModelYaw", StepsRoutine = "PlayFootSteps";
    private const string TurnLoopRoutine = TurnRoutine + "Loop";


    // ================= creation and enable =================

    // Each loop's steps are made with the NPC, so that no spawn of a pooled copy, first or later, makes any.
    public AI()
    {
        _spawnSteps = new(() => new SpawnSteps(this), ahead: 1);
        _turnSteps = new(() => new RepeatingSteps(TurnPass), ahead: 1);
        _footstepSteps = new(() => new RepeatingSteps(FootstepPass), ahead: 1);
        _yawSteps = new(() => new RepeatingSteps(YawPass), ahead: 1);
        _watchSteps = new(() => new WatchSteps(this), ahead: 1);
        _patrolSteps = new(() => new PatrolSteps(this), ahead: 1);
        _attackSteps = new(() => new AttackSteps(this), ahead: 1);
    }

    public override void OnFirstRun()
    {
        MainCameraPlayer.EnsureIn(Engine);
        NPCMgrObj = NpcRoster.FindObject(Engine);
        NpcRosterComponent = NPCMgrObj?.Get<NpcRoster>();
        NpcRosterComponent?.Add(this);
        PlayerLink = NpcPlayerLookup.Find(Engine, out playerObj);
        agent = Owner.Get<NavAgent>();
        float draw = Engine.Random.Value;
        if (draw > Math.Clamp(randomSpawnChance, 0f, 1f))
        {
            NpcRosterComponent?.Remove(this);
            // Its spawner must not wait for an enemy that never came (a wave would never end).
            if (spawned) NpcSpawnPointComponent?.NpcDied(this);
            Owner.Destroy();
        }
    }

    private bool _enabledBefore;

    public override void OnEnabled()
    {
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = Transform.Position;
        timeout = 0f;
        attackedTime = -16f;
        collisionState = false;
        if (jokeFx != null) jokePlaying = -2f * ClipLength(jokeFx);

        // One pair of sources for the NPC's life, however often it is enabled.
        RenewSources();
        footstepsFx ??= Owner.Add(NewSource(footStepVol));
        vocalFx ??= Owner.Add(NewSource(vocalVol));

        searchMask = SightMask;
        objectWithAnims ??= Transform;
        AnimatorComponent = objectWithAnims.Owner.Get<Animator>() ?? Owner.Get<Animator>();

        PlayerLink = NpcPlayerLookup.Find(Engine, out playerObj);
        playerTransform = playerObj?.Transform;
        NpcWeaponComponent = Owner.Get<NpcWeapon>();
        NpcHealthComponent = Owner.Get<NpcHealth>();
        colliders.Clear();
        Owner.GetAllInChildren(colliders, includeInactive: true);

        attackRangeAmt = attackRange;
        SetAnimState(NpcAnim.Idle);
        // A disable stops the routines mid-shot or mid-turn: the latches they would have released
        // are released here, or the NPC would never shoot or turn again.
        attackFinished = true;
        turning = false;
        cancelRotate = false;
        // A spawned NPC gets its first spawn from its spawner; any later enable restarts it here.
        if (!spawned || _enabledBefore)
        {
            StopAllRoutines();
            StartRoutine(SpawnNPC(), SpawnRoutine);
        }
        _enabledBefore = true;
        _turnActive = false;
        _turnLoop = StartRoutine(TurnLoop(), TurnLoopRoutine);
    }

    private static AudioSource NewSource(float volume) => SetUpSource(new AudioSource(), volume);

    private static AudioSource SetUpSource(AudioSource a, float volume)
    {
        a.Volume = volume; a.Spatial = 1f; a.Pitch = 1f; a.MaxDistance = 10f; a.PlayWhenEnabled = false; a.Loop = false;
        return a;
    }

    public override void StartSpawn()
    {
        StopRoutine(SpawnRoutine);
        StartRoutine(SpawnNPC(), SpawnRoutine);
    }

    public override void OnKilled()
    {
        vocalFx?.Stop();
        footstepsFx?.Stop();
        stepInterval = -1f;
        Enabled = false;
    }

    // ================= spawn =================

    public IEnumerator<Wait> SpawnNPC() => _spawnSteps.Take();

    private readonly StepsPool<SpawnSteps> _spawnSteps;

    private sealed class SpawnSteps(AI ai) : RoutineSteps
    {
        // State 1: the first look for the navigation agent, 0.1 s in; 2: a frame later, the last.
        protected override bool Step()
        {
            switch (State)
            {
                case 0:
                    ai.DrawPassPhase();
                    return Yield(Wait.ForSeconds(0.1f), 1);
                case 1:
                    if (!ai.ResetAgent()) return Yield(Wait.NextFrame, 2);
                    break;
                default:
                    if (!ai.AgentOnMesh)
                    {
                        ai.OffMesh = true;
                        ai.Engine.Log.Info(NoNavmeshLine);
                        return End();
                    }
                    break;
            }
            ai.BeginLife();
            return End();
        }
    }

    private void DrawPassPhase()
    {
        // A crowd spawned in one frame would otherwise take every pass in the same frame, 0.3 s apart.
        // Its own stream of the seeded source, so the phases leave every other draw of the run as it was.
        passPhase = Engine.Random.Stream(PhaseStream).Range(0f, PassPeriod);
        _phaseDue = true;
    }

    private bool AgentOnMesh => agent != null && agent.IsOnMesh;

    // The agent placed afresh at full pace; true when it stands on the navigation mesh.
    private bool ResetAgent()
    {
        agent = Owner.Get<NavAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
            agent.Enabled = true;
            agent.Speed = runSpeed;
            agent.Acceleration = 60f;
        }
        return AgentOnMesh;
    }

    // On the mesh: footsteps, the model's yaw and the behaviour loop begin.
    private void BeginLife()
    {
        OffMesh = false;
        if (playerTransform != null) agent!.World?.AddBlocker(playerTransform, 0.35f);
        spawnTime = Now;
        StopRoutine(StepsRoutine);
        _stepsLoop = StartRoutine(PlayFootSteps(), StepsRoutine);
        if (objectWithAnims != Transform)
        {
            StopRoutine(YawRoutine);
            _yawLoop = StartRoutine(UpdateModelYaw(), YawRoutine);
        }
        if (huntPlayer)
        {
            factionNum = 2;
            AimAtPlayerBody();
            if (target != null) lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
            attackRange = 2048f;
            StartRoutine(AttackTarget(), AttackRoutine);
            speedAmt = runSpeed;
            if (playerTransform != null) TravelToPoint(playerTransform.Position);
            return;
        }
        var first = waypointGroup?.At(firstWaypoint - 1);
        if (!standWatch && waypointGroup != null && first != null)
        {
            curWayPoint = first;
            speedAmt = runSpeed;
            startPosition = first.Position;
            TravelToPoint(first.Position);
            StartRoutine(Patrol(), PatrolRoutine);
            return;
        }
        TravelToPoint(startPosition);
        StartRoutine(StandWatch(), WatchRoutine);
    }

    // ================= movement primitives =================

    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent == null) return;
        agent.SetDestination(position);
        agent.IsStopped = false;
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    public void SetSpeed(float speed)
    {
        bool hasPath = agent != null && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            SetAnimState(NpcAnim.Run);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            SetAnimState(NpcAnim.Walk);
            stepInterval = walkStepTime;
        }
        else
        {
            if (attackFinished && attackTime < Now) SetAnimState(NpcAnim.Idle);
            stepInterval = -1f;
        }
    }

    /// <summary>Stands the NPC still where it is.</summary>
    public void Halt()
    {
        speedAmt = 0f;
        if (agent != null) agent.IsStopped = true;
        SetSpeed(0f);
        if (attackFinished && attackTime < Now) SetAnimState(NpcAnim.Idle);
    }

    public void InitializeAnim()
    {
        if (animInit || animInitialized) animInit = false;
        else animInit = animInitialized = true;
    }

    /// <summary>A pass waits one frame after the first movement of the NPC's life, 0.3 s otherwise.</summary>
    private const string PhaseStream = "npc pass phase";

    private Wait NextPass() => animInit ? Wait.NextFrame : PassWait();

    /// <summary>The 0.3 s between passes, the spawn's phase added to the first one.</summary>
    private Wait PassWait()
    {
        if (!_phaseDue) return Wait.ForSeconds(PassPeriod);
        _phaseDue = false;
        return Wait.ForSeconds(PassPeriod + passPhase);
    }

    private void ApplyEffectiveRange() =>
        attackRangeAmt = attackedTime + 6f > Now ? 6f * attackRange : attackRange;

    private void ApplyPlayerCollisions()
    {
        if (collisionState || playerObj == null || !playerObj.ActiveInHierarchy) return;
        var capsule = PlayerLink?.Capsule;
        if (capsule == null) return;
        NpcCollisions.IgnorePlayer(colliders, capsule);
        collisionState = true;
    }

    public void ChangeFaction(int factionChange)
    {
        factionNum = factionChange;
        target = null;
    }

    public void SetAnimState(int state) => AnimatorComponent?.SetInt(NpcAnim.StateParam, state);

    private float ClipLength(string clip) => Engine.Audio.Catalog.LengthOf(clip);

    // ================= helpers on the player =================

    private bool TargetIsPlayerBody => target != null && target == playerTransform;
    private bool TargetIsLeanPivot => target != null && PlayerLink?.LeanPivot != null && target == PlayerLink.LeanPivot;

    private void AimAtLeanPivot()
    {
        target = PlayerLink?.LeanPivot;
        targetEyeHeight = 0f;
    }

    private Vector3 AimPoint => target == null ? Vector3.Zero : target.Position + target.Up * targetEyeHeight;
    private Vector3 EyePoint => myTransform.Position + upVec * eyeHeight;
    private bool TargetNpcLive => TargetAIComponent != null && TargetAIComponent.IsLive;
}
