using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Makes NPCs from a template at its place. A hunter spawner's NPCs chase the player wherever he is;
/// the others are sent to the first waypoint of the spawner's route. It keeps count of its living NPCs.
/// A spent NPC of the same template (gone from the corpse yard) is used again before a new one is made.
/// </summary>
public sealed class NpcSpawnPoint : Component
{
    /// <summary>Templates to choose from, one at random per spawn.</summary>
    public readonly List<Template> templates = new();
    public bool huntPlayer;
    public WaypointRoute? waypointGroup;
    public int firstWaypoint = 1;
    /// <summary>Random spread of the spawn position around the spawner, world units.</summary>
    public float spread = 1f;

    private readonly List<NpcAgent> _alive = new();

    public int AliveCount => _alive.Count;
    public int SpawnedCount { get; private set; }
    public event Action<NpcAgent>? Spawned;

    /// <summary>Makes one NPC now; null when there is no template or it has no agent.</summary>
    public NpcAgent? Spawn()
    {
        if (templates.Count == 0) return null;
        var template = templates[Engine.Random.Range(0, templates.Count)];
        var offset = Engine.Random.InsideUnitCircle() * spread;
        var pos = Transform.Position + new Vector3(offset.X, 0, offset.Y);
        var obj = Engine.Spawn(template, pos, Transform.Rotation);
        var ai = obj.Get<NpcAgent>();
        if (ai == null) return null;
        ai.NpcSpawnPointComponent = this;
        if (huntPlayer) ai.huntPlayer = true;
        ai.spawned = true;
        ai.waypointGroup = waypointGroup;
        ai.firstWaypoint = firstWaypoint;
        ai.walkOnPatrol = false;
        ai.standWatch = false;
        SlotList.Add(_alive, ai, ref ai.SpawnerIndex);
        SpawnedCount++;
        ai.StartSpawn();
        Vector3 dest;
        if (huntPlayer)
        {
            var player = NpcPlayerLookup.FindPlayerObject(Engine);
            dest = player != null ? player.Transform.Position : pos;
        }
        else
        {
            var wp = waypointGroup?.At(firstWaypoint);
            dest = wp != null ? wp.Position : pos;
        }
        ai.GoToPosition(dest, true);
        Spawned?.Invoke(ai);
        return ai;
    }

    /// <summary>Told by the NPC's health at its death.</summary>
    public void NpcDied(NpcAgent ai) => SlotList.Remove(_alive, ai, ref ai.SpawnerIndex, static (m, i) => m.SpawnerIndex = i);
}
