using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The live NPCs of a level, on the object named "NPC Manager": agents add themselves when they are
/// created and leave at death. It picks each NPC's closest enemy and sends allies to a place.
/// </summary>
public sealed class NpcRoster : Component
{
    public const string ObjectName = "NPC Manager";

    public readonly List<NpcAgent> Npcs = new();

    public void Add(NpcAgent a) { if (!Npcs.Contains(a)) Npcs.Add(a); }
    public void Remove(NpcAgent a) => Npcs.Remove(a);

    /// <summary>How many closest-target searches ran (the benchmark reads it).</summary>
    public long Searches { get; private set; }

    /// <summary>
    /// Sets the asking agent's target to the nearest enemy NPC within <paramref name="distance"/>, or to
    /// the player when he is closer and within the notice range; leaves it alone when neither is found.
    /// </summary>
    public void FindClosestTarget(SceneObject NPC, NpcAgent NpcAIcomponent, Vector3 myPos, float distance, int myFaction)
    {
        Searches++;
        var me = NpcAIcomponent;
        float range = distance;
        float nearest = range;
        var player = me.playerTransform;
        float playerDist = player != null ? Vector3.Distance(myPos, player.Position) : float.PositiveInfinity;
        var link = me.PlayerLink;
        float notice = range;
        if (!me.heardPlayer && link != null)
        {
            if (link.Crouched) notice = me.sneakRangeMod * range;
            else if (link.Prone) notice = 0.75f * me.sneakRangeMod * range;
        }
        NpcAgent? candidate = null;
        float range2 = range * range;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var other = Npcs[i];
            if (other == me) continue;
            float d2 = Vector3.DistanceSquared(myPos, other.Transform.Position);
            if (d2 >= range2 || d2 >= nearest * nearest) continue;
            if (!NpcFactions.Engages(myFaction, other.factionNum)) continue;
            candidate = other;
            nearest = MathF.Sqrt(d2);
        }
        if ((myFaction != 1 && playerDist < notice && playerDist < nearest) || me.huntPlayer)
        {
            me.AimAtPlayerBody();
            me.TargetAIComponent = null;
        }
        else if (candidate != null)
        {
            me.TargetAIComponent = candidate;
            me.targetEyeHeight = candidate.eyeHeight;
            me.target = candidate.Transform;
            me.lastVisibleTargetPosition = candidate.Transform.Position + candidate.Transform.Up * candidate.eyeHeight;
        }
    }

    /// <summary>Sends every ally that follows the player or is on an ordered move to the position; the first one answers.</summary>
    public void MoveAllies(Vector3 position)
    {
        bool answered = false;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var a = Npcs[i];
            if (a.factionNum != 1 || !(a.followPlayer || a.orderedMove)) continue;
            a.GoToPosition(position, true);
            a.followPlayer = false;
            if (answered) continue;
            answered = true;
            var clip = Engine.Random.Value < 0.5f ? a.moveToFx1 : a.moveToFx2;
            if (clip != null && a.vocalFx != null)
            {
                a.vocalFx.Pitch = Engine.Random.Range(0.94f, 1f);
                a.vocalFx.Spatial = 0f;
                a.vocalFx.Clip = clip;
                a.vocalFx.Play();
            }
        }
    }

    /// <summary>The roster of the scene (on "NPC Manager"), or null.</summary>
    public static NpcRoster? Find(Engine engine) => engine.Find(ObjectName)?.Get<NpcRoster>();
}
