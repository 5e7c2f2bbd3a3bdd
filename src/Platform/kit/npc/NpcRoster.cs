using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The live NPCs of a level, on the object named "NPC Manager": agents add themselves when they are
/// created and leave at death. It picks each NPC's closest enemy and sends allies to a place.
///
/// "List order" (which of two equally near agents wins, which ally answers) is the order agents joined:
/// each carries its join number, so leaving swaps the last agent into the gap in O(1) and the order
/// still holds. The closest-target search is answered from a grid of the agents' cells, one chain per
/// faction, walked outward ring by ring; it gives exactly the result of walking the whole list.
/// </summary>
public sealed class NpcRoster : Component
{
    public const string ObjectName = "NPC Manager";

    /// <summary>The live agents; their order changes when one leaves (see the join numbers above).</summary>
    public readonly List<NpcAgent> Npcs = new();

    private long _joined;
    private readonly NpcTargetGrid _grid = new();

    public void Add(NpcAgent a)
    {
        if (!SlotList.Add(Npcs, a, ref a.RosterIndex)) return;
        a.RosterOrder = _joined++;
        a.RosterOwner = this;
        _grid.Invalidate();
    }

    public void Remove(NpcAgent a)
    {
        // The grid skips agents no longer listed, so a death needs no rebuild.
        if (SlotList.Remove(Npcs, a, ref a.RosterIndex, static (m, i) => m.RosterIndex = i)) a.RosterOwner = null;
    }

    /// <summary>An agent of this roster changed faction: the per-faction chains are rebuilt before the next search.</summary>
    internal void FactionChanged() => _grid.Invalidate();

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
        var player = me.playerTransform;
        float playerDist = player != null ? Vector3.Distance(myPos, player.Position) : float.PositiveInfinity;
        var link = me.PlayerLink;
        float notice = range;
        if (!me.heardPlayer && link != null)
        {
            if (link.Crouched) notice = me.sneakRangeMod * range;
            else if (link.Prone) notice = 0.75f * me.sneakRangeMod * range;
        }
        var candidate = Npcs.Count <= NpcTargetGrid.ScanBelow
            ? ClosestByScan(me, myPos, range, myFaction)
            : ClosestByGrid(me, myPos, range, myFaction);
        float nearest = candidate != null ? Vector3.Distance(myPos, candidate.Transform.Position) : range;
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

    /// <summary>
    /// The nearest agent other than <paramref name="me"/> closer than <paramref name="range"/> whose
    /// faction <paramref name="myFaction"/> engages, the earlier joined on a tie: every agent looked at.
    /// </summary>
    public NpcAgent? ClosestByScan(NpcAgent? me, Vector3 myPos, float range, int myFaction)
    {
        NpcAgent? best = null;
        float bestD2 = range * range;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var other = Npcs[i];
            if (other == me) continue;
            float d2 = Vector3.DistanceSquared(myPos, other.Transform.Position);
            if (!(d2 < bestD2 || (d2 == bestD2 && best != null && other.RosterOrder < best.RosterOrder))) continue;
            if (!NpcFactions.Engages(myFaction, other.factionNum)) continue;
            best = other;
            bestD2 = d2;
        }
        return best;
    }

    /// <summary>The same answer as <see cref="ClosestByScan"/>, from the grid: only cells that can hold a nearer agent are looked at.</summary>
    public NpcAgent? ClosestByGrid(NpcAgent? me, Vector3 myPos, float range, int myFaction)
    {
        _grid.EnsureBuilt(Npcs, Engine.Clock.FrameCount);
        return _grid.Closest(this, me, myPos, range, myFaction);
    }

    /// <summary>Sends every ally that follows the player or is on an ordered move to the position; the first one answers.</summary>
    public void MoveAllies(Vector3 position)
    {
        // The ally that joined first answers, wherever leaving has moved it in the list.
        NpcAgent? first = null;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var a = Npcs[i];
            if (a.factionNum == 1 && (a.followPlayer || a.orderedMove) && (first == null || a.RosterOrder < first.RosterOrder)) first = a;
        }
        for (int i = 0; i < Npcs.Count; i++)
        {
            var a = Npcs[i];
            if (a.factionNum != 1 || !(a.followPlayer || a.orderedMove)) continue;
            a.GoToPosition(position, true);
            a.followPlayer = false;
        }
        if (first != null)
        {
            var a = first;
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
    public static NpcRoster? Find(Engine engine) => FindObject(engine)?.Get<NpcRoster>();

    /// <summary>
    /// The active object named "NPC Manager", as <see cref="Engine.Find"/> gives it. The answer is kept
    /// while no object is made, moved, destroyed, renamed, shown or hidden: the manager is made after the level's place, so each NPC's first
    /// run would otherwise walk the whole level before reaching it.
    /// </summary>
    public static SceneObject? FindObject(Engine engine)
    {
        var scene = engine.ActiveScene;
        var kept = scene.System<ManagerLookup>();
        var o = kept?.Found;
        if (o != null && kept!.Version == engine.HierarchyVersion && kept.SearchVersion == engine.SearchVersion && !o.IsDestroyed) return o;
        o = engine.Find(ObjectName);
        if (kept == null) scene.SetSystem(kept = new ManagerLookup());
        kept.Found = o;
        kept.Version = engine.HierarchyVersion;
        kept.SearchVersion = engine.SearchVersion;
        return o;
    }

    private sealed class ManagerLookup
    {
        public SceneObject? Found;
        public int Version, SearchVersion;
    }
}
