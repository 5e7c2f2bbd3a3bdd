using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

public partial class AI
{
    // The running turn. One turn at a time; a persistent loop steps it each frame, so starting
    // a turn costs nothing in a long fight.
    private bool _turnActive;
    private Vector3 _turnPosition;
    private float _turnSpeed, _turnTimer, _turnStart;
    private bool _turnAttacking;
    private long _turnStartedFrame = -1;

    /// <summary>Turns the standing NPC toward a point for at most <paramref name="turnTimer"/> seconds, stopping any running turn; its first step runs now.</summary>
    public void BeginTurn(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        _turnActive = true;
        _turnPosition = position;
        _turnSpeed = rotationSpeed;
        _turnTimer = turnTimer;
        _turnAttacking = attacking;
        _turnStart = Now;
        _turnStartedFrame = Clock.FrameCount;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
        TurnStep();
        _turnLoop.Wake();
    }

    /// <summary>Stops the running turn where it is (as stopping its routine would).</summary>
    public void StopTurn() => _turnActive = false;

    public bool IsTurning => _turnActive;

    private Routine _turnLoop, _yawLoop, _stepsLoop;

    private IEnumerator<Wait> TurnLoop() => _turnSteps.Take();

    private readonly StepsPool<RepeatingSteps> _turnSteps;

    private Wait TurnPass()
    {
        // No turn: sleep until one begins, rather than find nothing to do every frame.
        if (!_turnActive) return Wait.UntilWoken;
        if (_turnStartedFrame != Clock.FrameCount) TurnStep();
        return Wait.NextFrame;
    }

    private void TurnStep()
    {
        if (!(Now < _turnStart + _turnTimer) || cancelRotate)
        {
            EndTurn();
            return;
        }
        turning = true;
        Vector3 look;
        if (pursueTarget && PlayerLink?.LeanPivot != null)
        {
            _turnPosition = PlayerLink.LeanPivot.Position;
            look = lastVisibleTargetPosition;
        }
        else
        {
            if (target != null && _turnAttacking && (TargetIsPlayerBody || TargetNpcLive)) look = AimPoint;
            else look = _turnPosition;
            lastVisibleTargetPosition = look;
        }
        var d = look - myTransform.Position;
        if (d.X == 0f || d.Z == 0f)
        {
            EndTurn();
            return;
        }
        var want = Rotation3.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY);
        var q = Quaternion.Slerp(myTransform.Rotation, want, Math.Clamp(_turnSpeed * Dt, 0f, 1f));
        var e = Rotation3.ToEuler(q);
        myTransform.Rotation = Rotation3.Yaw(e.Y);
    }

    private void EndTurn()
    {
        cancelRotate = false;
        turning = false;
        _turnActive = false;
    }

    /// <summary>Swings the model child toward its moving or standing yaw at 180 degrees per second.</summary>
    public IEnumerator<Wait> UpdateModelYaw() => _yawSteps.Take();

    private readonly StepsPool<RepeatingSteps> _yawSteps;

    private Wait YawPass()
    {
        float goal = stepInterval > 0f ? movingYaw : idleYaw;
        float step = 180f * Dt;
        _yawAmt = MathF.Abs(goal - _yawAmt) <= step ? goal : _yawAmt + MathF.Sign(goal - _yawAmt) * step;
        if (objectWithAnims != null) objectWithAnims.LocalRotation = Rotation3.Yaw(_yawAmt);
        // At its goal each frame would write the same yaw again: sleep until the goal, the yaw or the
        // model changes (their setters wake it). Nothing else turns the model child.
        return _yawAmt == goal ? Wait.UntilWoken : Wait.NextFrame;
    }

    /// <summary>A footstep every <see cref="stepInterval"/> seconds while the NPC moves; checks every frame while it stands.</summary>
    public IEnumerator<Wait> PlayFootSteps() => _footstepSteps.Take();

    private readonly StepsPool<RepeatingSteps> _footstepSteps;

    private Wait FootstepPass()
    {
        if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx != null)
        {
            footstepsFx.Pitch = 1f;
            footstepsFx.Volume = footStepVol;
            footstepsFx.Clip = footSteps[Engine.Random.Range(0, footSteps.Length)];
            footstepsFx.Play();
            FootstepsPlayed++;
        }
        return stepInterval > 0f ? Wait.ForSeconds(stepInterval) : Wait.UntilWoken;
    }

    /// <summary>Footsteps this NPC has played.</summary>
    public int FootstepsPlayed { get; private set; }
}
