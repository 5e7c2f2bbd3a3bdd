/*
 * Runs an NPC's calm behaviour: standing watch at startPosition, walking a waypoint route, or
 * following the player. Each loop is a small state machine whose Step calls a pass method and
 * turns the returned PassEnd into the next wait or the routine's end. Both share LookAround, so an
 * attack starts the same way from either, and the loop waits for the attack routine to finish
 * before going on. A patrol that runs out of route starts StandWatch and ends itself, so the two
 * do not run side by side.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

public partial class AI
{
    private bool SeesOrHears => (target != null && targetVisible) || heardPlayer || heardTarget;

    // How the part of a loop's pass before its wait ended.
    private enum PassEnd : byte { Stop, Attack, Rest, Again, Shoot }

    /// <summary>Keeps the NPC at home, or at the player's side for a follower; hands over to the attack loop.</summary>
    public IEnumerator<Wait> StandWatch() => _watchSteps.Take();

    private readonly StepsPool<WatchSteps> _watchSteps;

    private sealed class WatchSteps(AI ai) : RoutineSteps
    {
        // State 1: back from an attack, the pass goes on with the movement.
        protected override bool Step()
        {
            if (State == 0)
                switch (ai.WatchLook())
                {
                    case PassEnd.Stop: return End();
                    case PassEnd.Attack: return Yield(Wait.For(ai.StartRoutine(ai.AttackTarget(), AttackRoutine)), 1);
                }
            ai.WatchMove();
            return Yield(ai.NextPass(), 0);
        }
    }

    private PassEnd WatchLook()
    {
        if (huntPlayer)
        {
            // The spawn sequence starts the attack loop for a hunter, so huntPlayer set in
            // mid-life takes effect here and this loop can end.
            StartSpawn();
            return PassEnd.Stop;
        }
        return LookAround();
    }

    // The perception pass: an attack when the NPC sees or hears something, else the closest target is looked for.
    private PassEnd LookAround()
    {
        // The range comes first because CanSeeTarget measures against attackRangeAmt: for 6 s
        // after attackedTime, a range of 30 becomes 180.
        ApplyEffectiveRange();
        ApplyPlayerCollisions();
        CanSeeTarget();
        if (SeesOrHears) return PassEnd.Attack;
        // The search follows the sight test, so a target found here is tested on the next pass at
        // the earliest.
        NpcRosterComponent?.FindClosestTarget(Owner, this, myTransform.Position, attackRangeAmt, factionNum);
        return PassEnd.Rest;
    }

    private void WatchMove()
    {
        if (attackTime < Now)
        {
            if (!followPlayer || orderedMove)
            {
                if (Vector3.Distance(startPosition, myTransform.Position) > pickNextDestDist)
                {
                    speedAmt = orderedMove ? runSpeed : walkSpeed;
                    // The first call sets animInit, which makes NextPass wait a single frame; the
                    // second clears it, and the passes go back to the 0.3 s wait.
                    InitializeAnim();
                    TravelToPoint(startPosition);
                }
                else Halt();
            }
            else FollowStep(initializeAnim: true);
        }
    }

    /// <summary>Walks the route end to end and back (or once), with the same perception as the watch.</summary>
    public IEnumerator<Wait> Patrol() => _patrolSteps.Take();

    private readonly StepsPool<PatrolSteps> _patrolSteps;

    private sealed class PatrolSteps(AI ai) : RoutineSteps
    {
        // State 1: back from an attack, the pass ends with its wait.
        protected override bool Step()
        {
            if (State == 1) return Yield(ai.PassWait(), 0);
            switch (ai.PatrolPass())
            {
                case PassEnd.Stop: return End();
                case PassEnd.Attack: return Yield(Wait.For(ai.StartRoutine(ai.AttackTarget(), AttackRoutine)), 1);
                default: return Yield(ai.PassWait(), 0);
            }
        }
    }

    private PassEnd PatrolPass()
    {
        if (huntPlayer)
        {
            StartSpawn();
            return PassEnd.Stop;
        }
        if (curWayPoint == null || waypointGroup == null)
        {
            StartRoutine(StandWatch(), WatchRoutine);
            return PassEnd.Stop;
        }
        // This keeps the waypoint the pass began with, even when curWayPoint moves on below, so
        // the NPC heads for the new one from the next pass.
        var w = curWayPoint.Position;
        float d = Vector3.Distance(w, myTransform.Position);
        int n = waypointGroup.IndexOf(curWayPoint);
        int last = waypointGroup.wayPoints.Count - 1;
        bool endOfRoute = false;
        if (patrolOnce && n == last)
        {
            if (d < pickNextDestDist) endOfRoute = true;
        }
        else if (d < pickNextDestDist)
        {
            // A lone waypoint has no neighbour for PickNextWaypoint to return, so reaching it ends
            // the route.
            if (waypointGroup.wayPoints.Count == 1) endOfRoute = true;
            else
            {
                curWayPoint = PickNextWaypoint(curWayPoint, n);
                if (spawned && Vector3.Distance(w, myTransform.Position) < pickNextDestDist) walkOnPatrol = true;
            }
        }
        if (endOfRoute)
        {
            speedAmt = 0f;
            // The waypoint just reached becomes home, so the watch that takes over holds the NPC
            // there.
            startPosition = w;
            StartRoutine(StandWatch(), WatchRoutine);
            return PassEnd.Stop;
        }

        if (LookAround() == PassEnd.Attack) return PassEnd.Attack;

        if (attackTime < Now)
        {
            if (orderedMove && !followPlayer)
            {
                if (Vector3.Distance(startPosition, myTransform.Position) > pickNextDestDist)
                {
                    speedAmt = runSpeed;
                    TravelToPoint(startPosition);
                }
                else
                {
                    Halt();
                    StartRoutine(StandWatch(), WatchRoutine);
                    return PassEnd.Stop;
                }
            }
            else if (followPlayer && !orderedMove) FollowStep(initializeAnim: false);
            else
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                TravelToPoint(w);
            }
        }
        return PassEnd.Rest;
    }

    private void FollowStep(bool initializeAnim)
    {
        if (playerTransform == null) { Halt(); return; }
        var p = playerTransform.Position;
        float dp = Vector3.Distance(p, myTransform.Position);
        if (dp > pickNextDestDist)
        {
            // With pickNextDestDist at 2.5, the NPC runs beyond 5 units and stands at 2.5 or less.
            // In between it keeps its current speed until 2 s after the last running pass, then
            // walks, so small changes of distance do not switch its gait back and forth.
            if (dp > 2f * pickNextDestDist)
            {
                speedAmt = runSpeed;
                lastRunTime = Now;
            }
            else if (lastRunTime + 2f < Now) speedAmt = walkSpeed;
            if (initializeAnim) InitializeAnim();
            TravelToPoint(p);
        }
        else Halt();
    }

    /// <summary>The waypoint after number <paramref name="curWaypointNumber"/> (0-based), walking the route back and forth.</summary>
    public Transform? PickNextWaypoint(Transform? currentWaypoint, int curWaypointNumber)
    {
        var route = waypointGroup;
        if (route == null) return null;
        int k = curWaypointNumber;
        int c = route.wayPoints.Count;
        // Three waypoints give 0, 1, 2, 1, 0, 1: countBackwards flips at either end and carries
        // the direction between calls. The route needs at least two waypoints, which PatrolPass
        // checks before calling.
        if (countBackwards)
        {
            if (k == 0)
            {
                countBackwards = false;
                return route.At(1);
            }
            return route.At(k - 1);
        }
        if (k >= c - 1)
        {
            countBackwards = true;
            return route.At(k - 1);
        }
        return route.At(k + 1);
    }

    /// <summary>An ordered move (run there, then watch there) or, without running, a new home.</summary>
    public override void GoToPosition(Vector3 position, bool runToPos)
    {
        cancelRotate = true;
        orderedMove = runToPos;
        // The watch loop heads for startPosition whenever it is farther away than
        // pickNextDestDist, so changing the field is enough to send a watching NPC there without
        // restarting a routine.
        startPosition = position;
    }
}
