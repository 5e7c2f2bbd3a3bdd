using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The roster's agents bucketed by ground cell, one chain per engageable faction (1, 2, 3; agents of
/// any other faction are never anyone's target). Built at most once a frame, at the first search
/// after the crowd moved (navigation moves agents before the frame hooks and routines that search)
/// or after an agent joined or changed faction; an agent that left is skipped by its roster index.
/// A search walks rings of cells outward from the asker and stops once no unseen cell can hold an
/// agent as near as the best found, so ties are still settled by join order.
/// </summary>
internal sealed class NpcTargetGrid
{
    /// <summary>Rosters this small are walked whole: building a grid would cost more.</summary>
    public const int ScanBelow = 48;
    /// <summary>Longest side of the grid in cells; the cell grows for a wider crowd.</summary>
    private const int MaxSide = 96;
    private const float MinCell = 3f;

    private int[] _head = Array.Empty<int>();   // per cell and faction: first slot, -1 when empty
    private int[] _next = Array.Empty<int>();   // per slot: next slot in the same chain
    private NpcAgent?[] _agent = Array.Empty<NpcAgent?>();
    private float _minX, _minZ, _cell = MinCell;
    private int _w, _d;
    private long _builtFrame = -1;
    private bool _dirty = true;

    public void Invalidate() => _dirty = true;

    public void EnsureBuilt(List<NpcAgent> npcs, long frame)
    {
        if (!_dirty && frame == _builtFrame) return;
        _dirty = false;
        _builtFrame = frame;
        int n = npcs.Count;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var p = npcs[i].Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX) { minX = maxX = minZ = maxZ = 0f; }
        float extent = MathF.Max(maxX - minX, maxZ - minZ);
        _cell = MathF.Max(MinCell, extent / (MaxSide - 1));
        _minX = minX;
        _minZ = minZ;
        _w = Math.Clamp((int)((maxX - minX) / _cell) + 1, 1, MaxSide);
        _d = Math.Clamp((int)((maxZ - minZ) / _cell) + 1, 1, MaxSide);
        int heads = _w * _d * 3;
        if (_head.Length < heads) _head = new int[Math.Max(heads, _head.Length * 2)];
        Array.Fill(_head, -1, 0, heads);
        if (_next.Length < n)
        {
            int size = Math.Max(n, _next.Length * 2);
            _next = new int[size];
            _agent = new NpcAgent?[size];
        }
        else Array.Clear(_agent, n, _agent.Length - n);
        // Filled from the end so that each chain runs in list order: not needed for the answer, kind to the cache.
        for (int i = n - 1; i >= 0; i--)
        {
            var a = npcs[i];
            _agent[i] = a;
            int f = a.factionNum;
            if (f < 1 || f > 3) continue;
            var p = a.Transform.Position;
            int h = (CellZ(p.Z) * _w + CellX(p.X)) * 3 + (f - 1);
            _next[i] = _head[h];
            _head[h] = i;
        }
    }

    private int CellX(float x) => float.IsFinite(x) ? Math.Clamp((int)((x - _minX) / _cell), 0, _w - 1) : 0;
    private int CellZ(float z) => float.IsFinite(z) ? Math.Clamp((int)((z - _minZ) / _cell), 0, _d - 1) : 0;

    public NpcAgent? Closest(NpcRoster roster, NpcAgent? me, Vector3 myPos, float range, int myFaction)
    {
        // Which chains to walk: the factions this one engages.
        int chains = myFaction switch { 1 => 0b110, 2 => 0b101, 3 => 0b011, _ => 0 };
        if (chains == 0 || !(range > 0f) || !float.IsFinite(myPos.X) || !float.IsFinite(myPos.Z)) return null;
        NpcAgent? best = null;
        float bestD2 = range * range;
        // The asker's cell, unclamped: it may stand outside the crowd's box.
        int cx = (int)MathF.Floor((myPos.X - _minX) / _cell), cz = (int)MathF.Floor((myPos.Z - _minZ) / _cell);
        int far = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(_w - 1 - cx)), Math.Max(Math.Abs(cz), Math.Abs(_d - 1 - cz)));
        float reach = MathF.Min(range, _cell * (far + 1));
        int rings = Math.Min(far, (int)(reach / _cell) + 1);
        var npcs = roster.Npcs;
        for (int r = 0; r <= rings; r++)
        {
            // Every cell of ring r lies at least (r - 1) cells from the asker, on the ground and so in space.
            if (r >= 2)
            {
                float gap = (r - 1) * _cell;
                if (gap * gap > bestD2 * 1.0001f + 1e-4f) break;
            }
            int z0 = Math.Max(cz - r, 0), z1 = Math.Min(cz + r, _d - 1);
            for (int z = z0; z <= z1; z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                int xStep = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += Math.Max(1, xStep))
                {
                    if ((uint)x >= (uint)_w) continue;
                    int cell = (z * _w + x) * 3;
                    for (int f = 0; f < 3; f++)
                    {
                        if ((chains & (1 << f)) == 0) continue;
                        for (int j = _head[cell + f]; j >= 0; j = _next[j])
                        {
                            var other = _agent[j]!;
                            if (other == me || other.RosterIndex < 0 || other.RosterOwner != roster) continue;
                            float d2 = Vector3.DistanceSquared(myPos, other.Transform.Position);
                            if (!(d2 < bestD2 || (d2 == bestD2 && best != null && other.RosterOrder < best.RosterOrder))) continue;
                            // The chain holds the faction at build time; a change since then rebuilt it.
                            if (!NpcFactions.Engages(myFaction, other.factionNum)) continue;
                            best = other;
                            bestD2 = d2;
                        }
                    }
                }
                if (r == 0) break;
            }
        }
        return best;
    }
}
