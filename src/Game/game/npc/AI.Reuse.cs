/*
 * Returns a pooled NPC to its freshly constructed state and readies its kept sound sources for
 * another life. ResetForReuse writes the defaults and notes whether any source exists; the next
 * OnEnabled calls RenewSources, by which time the template has set the volumes. A field added to
 * the class with a default needs the same value here, or it carries over from the previous life.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

// A pooled NPC comes back as a new one: every field as the constructor gives it (the template then
// sets its tuning). Its two sound sources stay on the object and are set up again at the next enable.
public partial class AI : IReusable
{
    private bool _sourcesToRenew;

    public void ResetForReuse()
    {
        ResetAgentForReuse();
        // The handles go first because the setters of objectWithAnims, idleYaw, movingYaw,
        // stepInterval and yawAmt wake these loops; cleared, they no longer refer to routines of
        // the previous life.
        _turnLoop = _yawLoop = _stepsLoop = default;
        patrolOnce = false; pickNextDestDist = 2.5f; randomSpawnChance = 1f;
        runSpeed = 6f; walkSpeed = 1f; objectWithAnims = null; idleYaw = 0f; movingYaw = 0f;
        attackRange = 30f; listenRange = 30f; shootRange = 15f; shootAngle = 3f; delayShootTime = 0.35f; shotDuration = 0f;
        cancelAttackTaunt = false;
        vocalVol = 0.7f; tauntSnds = Array.Empty<string>(); alertSnds = Array.Empty<string>();
        tauntDelay = 2f; tauntChance = 0.5f; tauntVol = 0.7f; alertVol = 0.7f;
        footSteps = Array.Empty<string>(); footStepVol = 0.5f; walkStepTime = 1f; runStepTime = 1f;
        stayFx1 = stayFx2 = followFx1 = followFx2 = jokeFx = jokeFx2 = null; jokeActivate = 33;
        // With this false, OnEnabled leaves the first spawn of a spawned NPC to its spawner
        // instead of starting it a second time.
        _enabledBefore = false;

        myTransform = null!; upVec = Vector3.UnitY; AnimatorComponent = null; colliders.Clear();
        playerObj = null; NPCMgrObj = null; ActiveWeaponComponent = null; NpcWeaponComponent = null; NpcHealthComponent = null;
        targetVisible = false; heardTarget = false; timeout = 0f; pursueTarget = false; targetPos = Vector3.Zero;
        targetDistance = 0f; targetDirection = Vector3.Zero; hits.Clear(); sightBlocked = false; attackHit = default;
        spawnTime = float.NegativeInfinity; searchMask = SightMask; attackRangeAmt = 30f;
        attackTime = -16f; attackFinished = true; lastTauntTime = 0f; alertTaunt = false;
        speedAmt = 1f; lastRunTime = 0f; curWayPoint = null; countBackwards = false; startPosition = Vector3.Zero;
        turning = false; cancelRotate = false; collisionState = false; stepInterval = -1f; yawAmt = 0f;
        animInit = false; animInitialized = false;
        commandedTime = 0f; talkedTime = 0f; jokeCount = 0; jokePlaying = 0f; JokesTold = 0;
        passPhase = 0f; _phaseDue = false; OffMesh = false;
        _turnActive = false; _turnPosition = Vector3.Zero; _turnSpeed = 0f; _turnTimer = 0f; _turnStart = 0f;
        _turnAttacking = false; _turnStartedFrame = -1; FootstepsPlayed = 0;
        _sourcesToRenew = footstepsFx != null || vocalFx != null;
    }

    // The kept sources as new ones would be made.
    private void RenewSources()
    {
        if (!_sourcesToRenew) return;
        // Cleared at once, so a plain disable and enable within one life leaves the sources as
        // they are.
        _sourcesToRenew = false;
        if (footstepsFx != null) SetUpSource(footstepsFx, footStepVol);
        if (vocalFx != null) SetUpSource(vocalFx, vocalVol);
    }
}
