using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>What drives a figure's pose in one frame.</summary>
public struct FigureInput
{
    /// <summary>One of the <see cref="NpcAnim"/> states.</summary>
    public int State;
    /// <summary>Ground speed, world units per second.</summary>
    public float Speed;
    /// <summary>Flat distance to what it hunts, world units (infinity when none).</summary>
    public float TargetDistance;
    /// <summary>A blow began this frame (the animator's "Attack" trigger).</summary>
    public bool AttackStarted;
}

/// <summary>
/// Poses a figure every frame from its animator's "AnimState" and "Attack" trigger. Idle, walk, run,
/// lunge (running at a target within reach) and the blow are whole poses mixed by weights that cross-fade
/// over <see cref="FadeSeconds"/>; walk and run share a gait phase that advances with the ground covered,
/// so a stride's period follows the speed. Every hit adds a flinch, a heavy one a stagger, on top. At death
/// the limbs go to the ragdoll. The run-time state lives in <see cref="Motion"/>; <see cref="ResetMotion"/>
/// sets it back to a figure standing still.
/// </summary>
public sealed class NpcFigure : Component, IReusable
{
    public const int Idle = 0, Walk = 1, Run = 2, Lunge = 3, Blow = 4, Cycles = 5;
    public const float FadeSeconds = 0.15f;
    /// <summary>A hit that takes this share of the initial hit points, a blast or a close shotgun blast staggers.</summary>
    public const float StaggerShare = 0.25f;
    /// <summary>Ground speed at which a walk swings in full, and a run, world units per second.</summary>
    public const float FullWalk = 1.2f, FullRun = 5.5f;

    public FigureRig rig = null!;
    public NpcKind kind = NpcKinds.Walker;
    public Ragdoll? ragdoll;

    /// <summary>The run-time state of the motion, in one place so a pool can reset it whole.</summary>
    public struct MotionState
    {
        public float Phase;
        /// <summary>Shares of the full walk and run swing, eased toward what the speed asks so a sudden stop does not snap the legs.</summary>
        public float WalkAmp, RunAmp;
        public float AttackStart, HitAt, StaggerAt, HitSide;
        public bool HeadHit, Dead;
        /// <summary>Game seconds not yet posed (far and unseen figures pose every few frames).</summary>
        public float Owed;
    }

    public MotionState Motion;
    /// <summary>The pose put on the joints in the last posed frame.</summary>
    public FigurePose Pose;
    public FigureStyle Style;
    public readonly CrossFade Weights = new(Cycles, FadeSeconds);

    private Animator? _anim;
    private NavAgent? _agent;
    private NpcHealth? _health;
    private AI? _ai;
    private ViewCone? _view;
    private PoseCrowd? _crowd;
    // Held so a frame that does not pose the figure reads only this object and the root's place.
    private Clock? _clock;
    private Transform? _place;
    private float _size = 1f;
    // Spreads far and unseen figures' posing over frames: the run's count of figures, not the object hash, so runs repeat exactly.
    private int _slot;
    private Action<NpcHealth, DamageInfo>? _onDied, _onHit;

    public override void OnCreated()
    {
        var rnd = Engine.Random.Stream(NpcBody.Stream);
        Style = new FigureStyle
        {
            Hunch = kind.Hunch + (kind.HoldsGun ? 0f : rnd.Range(-4f, 4f)),
            Reaching = kind.ReachingArms && !kind.HoldsGun, Gun = kind.HoldsGun,
            Limp = kind.Limp * rnd.Range(0.6f, 1.3f), LimpSide = rnd.Chance(0.5f) ? -1 : 1,
            Offset = rnd.Range(0f, 60f),
        };
        _slot = Engine.Serial("npc figure") & 7;
        ResetMotion();
    }

    /// <summary>Back to standing still, no blow, no hit, alive: a fresh figure's state.</summary>
    public void ResetMotion()
    {
        Motion = new MotionState { AttackStart = float.NegativeInfinity, HitAt = float.NegativeInfinity, StaggerAt = float.NegativeInfinity };
        Weights.Reset(Idle);
        Pose = NpcMotion.Idle(0f, Style);
        ForgetTurns();
        if (rig != null) Apply(Pose);
    }

    public override void OnFirstRun()
    {
        _clock = Engine.Clock;
        // The model sits on the root, turned but not moved: the root's place is the figure's.
        _place = Transform.Parent != null && Transform.LocalPosition == Vector3.Zero ? Transform.Parent : Transform;
        _size = rig.Scale;
        _anim = Owner.Get<Animator>();
        _agent ??= Owner.GetInParent<NavAgent>();
        _health ??= Owner.GetInParent<NpcHealth>();
        _ai ??= Owner.GetInParent<AI>();
        if (_health != null)
        {
            // Made once per figure: a pooled figure's next life subscribes the same ones.
            _health.Died += _onDied ??= OnDied;
            _health.Hit += _onHit ??= OnHit;
        }
    }

    /// <summary>
    /// The root's agent, health and mind, handed over by the template's build: a crowd spawned at once
    /// then does not search its roots' components for them, figure by figure, in its first frame.
    /// </summary>
    public void BelongsTo(NavAgent? agent, NpcHealth? health, AI? ai)
    {
        _agent = agent;
        _health = health;
        _ai = ai;
    }

    public override void OnDestroyed()
    {
        if (_health == null) return;
        _health.Died -= _onDied;
        _health.Hit -= _onHit;
    }

    // The rig stays: the template builds over it again (its joints are the copy's own). Style, motion,
    // pose, weights, turns and slot are left to OnCreated, which sets them all again.
    public void ResetForReuse()
    {
        kind = NpcKinds.Walker; ragdoll = null;
        Weights.FadeSeconds = FadeSeconds;
        _anim = null; _agent = null; _health = null; _ai = null; _view = null; _crowd = null; _clock = null; _place = null;
    }

    private void OnDied(NpcHealth h, DamageInfo hit)
    {
        // The limbs' colliders sleep until the ragdoll falls and wakes them.
        Motion.Dead = true;
    }

    private void OnHit(NpcHealth h, DamageInfo hit)
    {
        if (Motion.Dead) return;
        var push = hit.Force.LengthSquared() > 1e-6f ? hit.Force : hit.Point - Transform.Position;
        float side = Vector3.Dot(push, Transform.Right);
        Motion.HitSide = MathF.Abs(side) < 1e-4f ? 0f : MathF.Sign(side);
        Motion.HitAt = Now;
        Motion.HeadHit = hit.HitCollider?.Tag == HitEffects.HeadTag;
        if (hit.IsExplosion || hit.Severs || hit.Amount >= StaggerShare * MathF.Max(1f, h.initialHitPoints)) Motion.StaggerAt = Now;
    }

    /// <summary>Game seconds since the last pose.</summary>
    public float Owed => Motion.Owed;

    public override void OnFrame()
    {
        if (Motion.Dead || _anim == null) return;
        var clock = _clock ??= Engine.Clock;
        Motion.Owed += clock.Dt;
        // Far away a figure moves as well at a half or a quarter of the frames, and costs that much less;
        // out of view it only keeps roughly in step, for its shadow and for a fall that starts unseen.
        int every = PoseEvery(out bool whole);
        if (every > 1 && ((clock.FrameCount + _slot) % every) != 0) return;
        // The joints' memory starts loading now and comes in while the pose is worked out.
        if (_bound == rig) PrefetchJoints(whole);
        var input = new FigureInput
        {
            State = _anim.GetInt(NpcAnim.StateParam),
            AttackStarted = _anim.ConsumeTrigger(NpcAnim.AttackTrigger),
            Speed = _agent != null ? new Vector2(_agent.Velocity.X, _agent.Velocity.Z).Length() : 0f,
            TargetDistance = TargetDistance(),
        };
        float dt = Motion.Owed;
        Motion.Owed = 0f;
        Step(dt, clock.Time, input, whole);
    }

    /// <summary>Frames between two poses of a figure no camera can see.</summary>
    public const int UnseenEvery = 8;
    /// <summary>Shares of the screen's height a figure must cover to pose every frame, and every second one; smaller ones pose every fourth.</summary>
    public const float EveryFrameShare = 1f / 12f, HalfFramesShare = 1f / 24f;
    /// <summary>Pixels of the bounds' radius above which every joint is posed: under the far look's threshold, with room for a figure walking in.</summary>
    public const float WholeAbove = 0.8f * NpcFarLook.FarBelow;

    private int PoseEvery(out bool whole)
    {
        var view = _view ??= ViewCone.Of(Engine);
        float s = _size;
        // The sphere the renderer culls the whole figure by (head to feet and a blow's reach).
        var center = (_place ??= Transform).Position + new Vector3(0f, s, 0f);
        float radius = 1.6f * s;
        whole = false;
        if (!view.Sees(center, radius)) return UnseenEvery;
        // Drawn in its far look, the figure shows no jaw, forearm, shin or foot: those wait until it comes nearer.
        whole = view.PixelRadius(center, radius) >= WholeAbove;
        // By its size on screen, not its distance: through a scope a far figure is a near one.
        float share = view.ScreenShare(center, 1.8f * s);
        if (float.IsPositiveInfinity(share)) return 1;
        var crowd = _crowd ??= PoseCrowd.Of(Engine);
        return crowd.EveryFrame(share, (_clock ??= Engine.Clock).FrameCount) ? 1 : share >= HalfFramesShare ? 2 : 4;
    }

    private float TargetDistance()
    {
        var t = _ai?.target;
        if (t == null || t.Owner.IsGone) return float.PositiveInfinity;
        var d = t.Position - Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>Chooses the cycle the input asks for.</summary>
    public int CycleFor(in FigureInput input, float now)
    {
        float windup = _ai?.delayShootTime ?? kind.DelayShootTime;
        if (input.State == NpcAnim.Attack || now - Motion.AttackStart < windup + 0.57f) return Blow;
        if (input.State == NpcAnim.Run)
            return Style.Reaching && input.TargetDistance < kind.ShootRange + 1.8f ? Lunge : Run;
        if (input.State == NpcAnim.Walk) return Walk;
        return Idle;
    }

    /// <summary>Advances the motion <paramref name="dt"/> seconds and poses the joints (not <paramref name="whole"/>: the hips, trunk, head, upper arms and thighs only).</summary>
    public void Step(float dt, float now, in FigureInput input, bool whole = true)
    {
        if (input.AttackStarted) Motion.AttackStart = now;
        float speed = float.IsFinite(input.Speed) ? MathF.Max(0f, input.Speed) : 0f;
        if (_bound != rig) Bind(rig);
        float stride = 0.9f * _scale;
        // One leg swing per stride of ground covered: a full turn is two strides.
        Motion.Phase = (Motion.Phase + speed * dt / stride * MathF.PI) % (MathF.PI * 2f);
        Weights.Step(dt, CycleFor(input, now));

        float t = now;
        bool still = speed < 0.05f;
        float ease = dt / FadeSeconds;
        Motion.WalkAmp = MotionCurves.Approach(Motion.WalkAmp, still ? 0f : MathF.Min(1f, speed / FullWalk), ease);
        Motion.RunAmp = MotionCurves.Approach(Motion.RunAmp, still ? 0f : MathF.Min(1f, 0.2f + speed / FullRun), ease);
        float walkAmp = Motion.WalkAmp, runAmp = Motion.RunAmp;
        var pose = new FigurePose();
        float w;
        if ((w = Weights[Idle]) > 0f) FigurePose.Mix(ref pose, NpcMotion.Idle(t, Style), w);
        if ((w = Weights[Walk]) > 0f) FigurePose.Mix(ref pose, NpcMotion.Walk(Motion.Phase, walkAmp, t, Style), w);
        if ((w = Weights[Run]) > 0f) FigurePose.Mix(ref pose, NpcMotion.Run(Motion.Phase, runAmp, t, Style), w);
        if ((w = Weights[Lunge]) > 0f) FigurePose.Mix(ref pose, NpcMotion.Lunge(Motion.Phase, runAmp, t, Style), w);
        if ((w = Weights[Blow]) > 0f)
            FigurePose.Mix(ref pose, NpcMotion.Attack(now - Motion.AttackStart, _ai?.delayShootTime ?? kind.DelayShootTime, t, Style), w);
        FigurePose.Mix(ref pose, NpcMotion.Flinch(now - Motion.HitAt, Motion.HitSide, Motion.HeadHit), 1f);
        FigurePose.Mix(ref pose, NpcMotion.Stagger(now - Motion.StaggerAt, Motion.HitSide), 1f);
        Pose = pose;
        Apply(pose, whole);
    }

    // Each joint's last turn, kept here beside the pose: a joint whose angles did not move since the
    // last write is not written again, so a crowd's cold transforms are touched only where something
    // moved. Anyone else who turns the joints (a pooled copy rebuilt, the ragdoll) is followed by
    // ResetMotion, which forgets them all.
    private EulerTurn _hipsTurn, _torsoTurn, _headTurn, _armTurnL, _armTurnR, _legTurnL, _legTurnR;
    private AxisTurn _jawTurn, _elbowTurnL, _elbowTurnR, _kneeTurnL, _kneeTurnR, _footTurnL, _footTurnR;
    private float _hipLift;
    private bool _hipsPlaced;
    // The rig's joints held here, so posing does not go through the rig and its arrays.
    private FigureRig? _bound;
    private float _scale, _hipHeight;
    private Transform _hips = null!, _torso = null!, _head = null!, _jaw = null!, _armL = null!, _armR = null!, _foreL = null!, _foreR = null!,
        _legL = null!, _legR = null!, _shinL = null!, _shinR = null!, _footL = null!, _footR = null!;

    private void PrefetchJoints(bool whole)
    {
        Prefetch.Object(_hips); Prefetch.Object(_torso); Prefetch.Object(_head);
        Prefetch.Object(_armL); Prefetch.Object(_armR); Prefetch.Object(_legL); Prefetch.Object(_legR);
        if (!whole) return;
        Prefetch.Object(_jaw); Prefetch.Object(_foreL); Prefetch.Object(_foreR);
        Prefetch.Object(_shinL); Prefetch.Object(_shinR); Prefetch.Object(_footL); Prefetch.Object(_footR);
    }

    private void ForgetTurns()
    {
        _hipsTurn = default; _torsoTurn = default; _headTurn = default; _armTurnL = default; _armTurnR = default; _legTurnL = default; _legTurnR = default;
        _jawTurn = default; _elbowTurnL = default; _elbowTurnR = default; _kneeTurnL = default; _kneeTurnR = default; _footTurnL = default; _footTurnR = default;
        _hipsPlaced = false;
        _bound = null;
    }

    private void Bind(FigureRig r)
    {
        ForgetTurns();
        _bound = r;
        _scale = r.Scale; _hipHeight = r.HipHeight;
        _hips = r.Hips; _torso = r.Torso; _head = r.Head; _jaw = r.Jaw;
        _armL = r.Arm[0]; _armR = r.Arm[1]; _foreL = r.Forearm[0]; _foreR = r.Forearm[1];
        _legL = r.Leg[0]; _legR = r.Leg[1]; _shinL = r.Shin[0]; _shinR = r.Shin[1]; _footL = r.Foot[0]; _footR = r.Foot[1];
    }

    private void Apply(in FigurePose p, bool whole = true)
    {
        if (_bound != rig) Bind(rig);
        if (!_hipsPlaced || BitConverter.SingleToInt32Bits(p.HipLift) != BitConverter.SingleToInt32Bits(_hipLift))
        {
            _hips.LocalPosition = new Vector3(0f, _hipHeight + p.HipLift * _scale, 0f);
            _hipLift = p.HipLift;
            _hipsPlaced = true;
        }
        // Every turn first, then the writes in one run, so the joints' cold memory is fetched side by side.
        var qHips = _hipsTurn.Of(0f, p.HipYaw, p.HipRoll, out bool cHips);
        var qTorso = _torsoTurn.Of(p.TorsoPitch, p.TorsoYaw, p.TorsoRoll, out bool cTorso);
        var qHead = _headTurn.Of(p.HeadPitch, p.HeadYaw, p.HeadRoll, out bool cHead);
        // Reaching arms and a held rifle point where they point whatever the lean: they are posed
        // against the world, not the torso they hang from.
        float lift = Style.Reaching || Style.Gun ? p.TorsoPitch : 0f;
        var qArmL = _armTurnL.Of(p.ArmPitchL - lift, p.ArmYawL, p.ArmRollL, out bool cArmL);
        var qArmR = _armTurnR.Of(p.ArmPitchR - lift, p.ArmYawR, p.ArmRollR, out bool cArmR);
        var qLegL = _legTurnL.Of(p.LegPitchL, 0f, p.LegRollL, out bool cLegL);
        var qLegR = _legTurnR.Of(p.LegPitchR, 0f, p.LegRollR, out bool cLegR);
        if (cHips) _hips.LocalRotation = qHips;
        if (cTorso) _torso.LocalRotation = qTorso;
        if (cHead) _head.LocalRotation = qHead;
        if (cArmL) _armL.LocalRotation = qArmL;
        if (cArmR) _armR.LocalRotation = qArmR;
        if (cLegL) _legL.LocalRotation = qLegL;
        if (cLegR) _legR.LocalRotation = qLegR;
        // The cached turns of the joints left alone keep what was last written, so they catch up whole later.
        if (!whole) return;
        var qJaw = _jawTurn.Pitch(p.Jaw, out bool cJaw);
        var qForeL = _elbowTurnL.Pitch(p.ElbowL, out bool cForeL);
        var qForeR = _elbowTurnR.Pitch(p.ElbowR, out bool cForeR);
        var qShinL = _kneeTurnL.Pitch(p.KneeL, out bool cShinL);
        var qShinR = _kneeTurnR.Pitch(p.KneeR, out bool cShinR);
        var qFootL = _footTurnL.Pitch(p.FootL - p.LegPitchL - p.KneeL, out bool cFootL);
        var qFootR = _footTurnR.Pitch(p.FootR - p.LegPitchR - p.KneeR, out bool cFootR);
        if (cJaw) _jaw.LocalRotation = qJaw;
        if (cForeL) _foreL.LocalRotation = qForeL;
        if (cForeR) _foreR.LocalRotation = qForeR;
        if (cShinL) _shinL.LocalRotation = qShinL;
        if (cShinR) _shinR.LocalRotation = qShinR;
        if (cFootL) _footL.LocalRotation = qFootL;
        if (cFootR) _footR.LocalRotation = qFootR;
    }

    /// <summary>The joints' local rotations the plain way, one Euler conversion per joint: what the cached turns must equal (tests read it).</summary>
    public static void PlainRotations(in FigurePose p, in FigureStyle style, Span<Quaternion> into)
    {
        float lift = style.Reaching || style.Gun ? p.TorsoPitch : 0f;
        into[0] = Rotation3.Euler(0f, p.HipYaw, p.HipRoll);
        into[1] = Rotation3.Euler(p.TorsoPitch, p.TorsoYaw, p.TorsoRoll);
        into[2] = Rotation3.Euler(p.HeadPitch, p.HeadYaw, p.HeadRoll);
        into[3] = Pitch(p.Jaw);
        into[4] = Rotation3.Euler(p.ArmPitchL - lift, p.ArmYawL, p.ArmRollL);
        into[5] = Rotation3.Euler(p.ArmPitchR - lift, p.ArmYawR, p.ArmRollR);
        into[6] = Pitch(p.ElbowL);
        into[7] = Pitch(p.ElbowR);
        into[8] = Rotation3.Euler(p.LegPitchL, 0f, p.LegRollL);
        into[9] = Rotation3.Euler(p.LegPitchR, 0f, p.LegRollR);
        into[10] = Pitch(p.KneeL);
        into[11] = Pitch(p.KneeR);
        into[12] = Pitch(p.FootL - p.LegPitchL - p.KneeL);
        into[13] = Pitch(p.FootR - p.LegPitchR - p.KneeR);
    }

    /// <summary>The rig's joints in the order of <see cref="PlainRotations"/>.</summary>
    public static Transform JointAt(FigureRig r, int i) => i switch
    {
        0 => r.Hips, 1 => r.Torso, 2 => r.Head, 3 => r.Jaw, 4 => r.Arm[0], 5 => r.Arm[1], 6 => r.Forearm[0], 7 => r.Forearm[1],
        8 => r.Leg[0], 9 => r.Leg[1], 10 => r.Shin[0], 11 => r.Shin[1], 12 => r.Foot[0], _ => r.Foot[1],
    };

    public const int JointCount = 14;

    private static Quaternion Pitch(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * Rotation3.Deg2Rad);
}
