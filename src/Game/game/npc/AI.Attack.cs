using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

public partial class AI
{
    /// <summary>Chases the target, turns to it at close range and attacks; ends when the target is gone, far or forgotten.</summary>
    public IEnumerator<Wait> AttackTarget() => _attackSteps.Take();

    private readonly StepsPool<AttackSteps> _attackSteps;

    private sealed class AttackSteps(AI ai) : RoutineSteps
    {
        // State 1: back from the wait for the scene's first second; 2 and 3: in the shot sequence (the
        // wind-up, the weapon fires, recovery), run in place of a nested routine so a long fight allocates nothing.
        protected override bool Step()
        {
            switch (State)
            {
                case 2:
                    ai.ShootFire();
                    return Yield(Wait.ForSeconds(ai.ShootRecovery()), 3);
                case 3:
                    ai.ShootEnd();
                    return Yield(ai.NextPass(), 0);
            }
            bool waitForLoad = State == 0;
            while (true)
            {
                if (waitForLoad && ai.Clock.TimeSinceSceneLoad < 1f) return Yield(Wait.ForSeconds(1f), 1);
                waitForLoad = true;
                switch (ai.AttackPass())
                {
                    case PassEnd.Stop: return End();
                    case PassEnd.Again: continue;
                    case PassEnd.Shoot: return Yield(Wait.ForSeconds(ai.delayShootTime), 2);
                    default: return Yield(ai.NextPass(), 0);
                }
            }
        }
    }

    private PassEnd AttackPass()
    {
        if (target == null || (TargetAIComponent != null && !TargetAIComponent.IsLive && !huntPlayer))
        {
            damaged = false;
            heardPlayer = false;
            heardTarget = false;
            timeout = 0f;
            TargetAIComponent = null;
            KeepMeleeStandOff(0f, release: true);
            return PassEnd.Stop;
        }

        if (lastTauntTime + tauntDelay < Now && Engine.Random.Value < tauntChance && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
            VoiceLine(tauntSnds, tauntVol);
        if (!alertTaunt && alertSnds.Length > 0)
        {
            VoiceLine(alertSnds, alertVol);
            alertTaunt = true;
        }

        float dist = Vector3.Distance(myTransform.Position, target.Position);
        float radius = TargetRadius;
        KeepMeleeStandOff(radius);
        // Ranges are measured from the player's capsule surface, not his centre.
        dist = MathF.Max(0f, dist - radius);

        if (huntPlayer)
        {
            InitializeAnim();
            target = playerTransform;
            speedAmt = runSpeed;
            if (playerTransform != null) TravelToPoint(playerTransform.Position);
            if (target == null) return PassEnd.Again;
        }
        else
        {
            if (heardPlayer && (TargetIsPlayerBody || TargetIsLeanPivot))
            {
                InitializeAnim();
                speedAmt = runSpeed;
                SearchTarget();
            }
            if (heardTarget)
            {
                InitializeAnim();
                speedAmt = runSpeed;
                SearchTarget();
            }
            if (dist > attackRangeAmt)
            {
                target = null;
                speedAmt = walkSpeed;
                KeepMeleeStandOff(0f, release: true);
                return PassEnd.Stop;
            }
        }

        lastVisibleTargetPosition = pursueTarget && PlayerLink?.LeanPivot != null ? PlayerLink.LeanPivot.Position : AimPoint;
        CanSeeTarget();

        if (targetVisible)
        {
            timeout = Now + 6f;
            if (dist > shootRange)
            {
                if (!huntPlayer) SearchTarget();
            }
            else
            {
                if (!turning) BeginTurn(lastVisibleTargetPosition, 20f, 2f, true);
                speedAmt = 0f;
                SetSpeed(0f);
                if (agent != null) agent.Speed = 0f;
            }
            InitializeAnim();
            speedAmt = runSpeed;
            var eye = myTransform.Position + myTransform.Up * eyeHeight;
            var flat = lastVisibleTargetPosition - eye;
            flat.Y = 0f;
            float a = Rotation3.AngleBetween(myTransform.Forward, flat);
            if (dist < shootRange && a < shootAngle)
            {
                if (attackFinished)
                {
                    ShootBegin();
                    return PassEnd.Shoot;
                }
                else
                {
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.IsStopped = true;
                }
            }
        }
        else if (!huntPlayer && attackFinished)
        {
            if (timeout <= Now)
            {
                heardPlayer = false;
                heardTarget = false;
                alertTaunt = false;
                speedAmt = 0f;
                SetSpeed(0f);
                if (agent != null) agent.IsStopped = true;
                target = null;
                KeepMeleeStandOff(0f, release: true);
                return PassEnd.Stop;
            }
            InitializeAnim();
            speedAmt = runSpeed;
            SetSpeed(runSpeed);
            SearchTarget();
        }
        return PassEnd.Rest;
    }

    /// <summary>Fraction of the attack distance a melee attacker stands off at: close enough to attack, never in the lens.</summary>
    public const float StandOff = 0.9f;

    /// <summary>Radius of the player's capsule when he is the target (blows land on its surface), else 0.</summary>
    public float TargetRadius =>
        target != null && PlayerLink != null && (target == playerTransform || target == PlayerLink.LeanPivot) && PlayerLink.Capsule is CapsuleCollider c ? c.Radius : 0f;

    /// <summary>A melee attacker's agent stops at its stand-off from the target's surface, however fast it ran in.</summary>
    private void KeepMeleeStandOff(float radius, bool release = false)
    {
        if (agent == null) return;
        bool melee = !release && (NpcWeaponComponent?.melee ?? false);
        agent.KeepAwayFrom = melee ? target : null;
        agent.KeepAwayDistance = StandOff * shootRange + radius;
    }

    private void ShootBegin()
    {
        speedAmt = 0f;
        attackFinished = false;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
        SetAnimState(NpcAnim.Attack);
        AnimatorComponent?.SetTrigger(NpcAnim.AttackTrigger);
    }

    private void ShootFire()
    {
        NpcWeaponComponent?.Fire();
        if (cancelAttackTaunt) vocalFx?.Stop();
        attackTime = Now + 2f;
    }

    private float ShootRecovery() => delayShootTime + Engine.Random.Range(shotDuration, shotDuration + 0.75f);

    private void ShootEnd()
    {
        attackFinished = true;
        SetAnimState(NpcAnim.Idle);
    }

    /// <summary>Plays a random clip of the set on the voice source, over whatever it plays.</summary>
    private void VoiceLine(string[] clips, float volume)
    {
        if (vocalFx == null || clips.Length == 0) return;
        vocalFx.Volume = volume;
        vocalFx.Pitch = Engine.Random.Range(0.94f, 1f);
        vocalFx.Spatial = 1f;
        // On top of any line still running; the source's Stop cuts both.
        vocalFx.PlayOver(clips[Engine.Random.Range(0, clips.Length)]);
        lastTauntTime = Now;
    }
}
