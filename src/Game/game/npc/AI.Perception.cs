/*
 * Decides whether the NPC sees or hears its target and, on request, runs it toward that target.
 * CanSeeTarget drops a dead or inactive target, listens for the player's gunfire, picks the
 * player's body or lean pivot as the aim, then casts at most one ray from the eye. The results
 * stay in fields such as targetVisible, heardPlayer and heardTarget, which send the watch and
 * patrol loops into an attack. It measures against attackRangeAmt, so that has to be up to date
 * before the call.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

public partial class AI
{
    /// <summary>The perception pass: hearing, lean targeting and the line of sight to the target.</summary>
    public void CanSeeTarget()
    {
        float now = Now;
        // For the first second after spawning nothing is judged, and the earlier results stand.
        if (spawnTime + 1f > now) return;

        if ((TargetAIComponent != null && !TargetAIComponent.IsLive) || (target != null && !target.Owner.ActiveInHierarchy))
        {
            TargetAIComponent = null;
            target = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        var link = PlayerLink;
        if ((factionNum != 1 || playerAttacked) && link?.Capsule != null && playerTransform != null)
        {
            float h = link.CapsuleHeight;
            float d = Vector3.Distance(EyePoint, playerTransform.Position + upVec * 0.25f * h);
            if (huntPlayer) AimAtPlayerBody();
            else if (!heardPlayer)
            {
                if (now - link.DropTime > 2.5f && d < listenRange && (target == null || TargetIsPlayerBody || TargetIsLeanPivot)
                    && link.CurrentWeapon != null)
                {
                    ActiveWeaponComponent = link.CurrentWeapon;
                    if (now - link.WeaponShootStartTime < 2f && !link.WeaponSilenced)
                    {
                        if (TargetIsLeanPivot) { AimAtLeanPivot(); pursueTarget = true; }
                        else AimAtPlayerBody();
                        heardPlayer = true;
                        timeout = now + 6f;
                        // Hearing settles the pass without a ray: heardPlayer alone makes the
                        // loops attack, and targetVisible keeps its former value.
                        return;
                    }
                }
            }
            if (d < attackRangeAmt)
            {
                float lean = MathF.Abs(link.LeanAmount);
                // A lean of more than 0.1 from beyond 2 units moves the aim to the pivot, provided
                // attackedTime is less than 6 s old or the player has been heard. The next test
                // returns it to the body once the player is close or nearly upright.
                if (d > 2f && lean > 0.1f && TargetIsPlayerBody && link.LeanPivot != null && (attackedTime + 6f > now || heardPlayer))
                    AimAtLeanPivot();
                if ((d < 2f || lean < 0.1f) && TargetIsLeanPivot) AimAtPlayerBody();
            }
        }

        if (!(TargetIsPlayerBody || TargetIsLeanPivot || (target != null && TargetNpcLive)))
        {
            targetVisible = false;
            return;
        }

        var eye = EyePoint;
        targetPos = AimPoint;
        var toTarget = targetPos - eye;
        targetDistance = toTarget.Length();
        targetDirection = targetDistance > 1e-6f ? toTarget / targetDistance : myTransform.Forward;
        if (targetDistance > attackRangeAmt)
        {
            targetVisible = false;
            sightBlocked = true;
            return;
        }

        hits.Clear();
        var world = PhysicsWorld.Of(Engine);
        // Without a physics world, or at almost no distance, hits stays empty, which the loop
        // below takes as a clear line, just as when the ray meets nothing.
        if (world != null && targetDistance > 1e-4f)
        {
            SightRays++;
            // Hits on the NPC itself are passed over and the first other hit decides, so the nearest one is all it needs.
            if (world.Raycast(eye, targetDirection, targetDistance, searchMask, out var first, ignore: Owner)) hits.Add(first);
        }
        sightBlocked = false;

        if (!huntPlayer && timeout < now && attackedTime + 6f < now && TargetIsPlayerBody && !heardPlayer && !(link?.Sprinting ?? false))
        {
            // A dot below -0.45 puts the player more than about 117 degrees off the NPC's facing,
            // where a player who is not sprinting stays unnoticed once timeout and the 6 s after
            // attackedTime have run out.
            if (Vector3.Dot(targetDirection, myTransform.Forward) < -0.45f)
            {
                sightBlocked = true;
                playerIsBehind = true;
                targetVisible = false;
                return;
            }
        }

        playerIsBehind = false;
        bool clear = true;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            var t = hit.Transform;
            bool onTarget = IsUnder(t, target!);
            bool onSelf = IsUnder(t, myTransform);
            if (!onTarget && !onSelf) { clear = false; break; }
            // For an ally the player has not attacked, the player's own colliders block the line
            // even when the player is the target.
            if (factionNum == 1 && !playerAttacked && link != null && (hit.Collider == link.Capsule || hit.Collider == link.LeanCollider))
            {
                clear = false;
                break;
            }
            if (onTarget) { attackHit = hit; break; }
        }

        if (clear)
        {
            targetVisible = true;
            pursueTarget = TargetIsLeanPivot;
            return;
        }
        sightBlocked = true;
        // A hidden NPC whose attackTime still lies ahead gives itself away within listenRange: it
        // counts as heard although the line is blocked.
        if (TargetAIComponent is AI other && !huntPlayer && other.attackTime > now
            && Vector3.Distance(myTransform.Position, other.Transform.Position) < listenRange)
        {
            heardTarget = true;
            timeout = now + 6f;
        }
        targetVisible = false;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        // The climb starts at t itself, so a collider on a child object counts as part of the body
        // above it.
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>Runs toward the current target, unless an attack is under way or there is nothing to chase.</summary>
    public void SearchTarget()
    {
        if (!attackFinished) return;
        if (!(TargetIsPlayerBody || TargetIsLeanPivot) && !TargetNpcLive)
        {
            damaged = false;
            timeout = 0f;
            return;
        }
        if (huntPlayer || target == null) return;
        speedAmt = runSpeed;
        TravelToPoint(target.Position);
    }
}
