using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// The baked walkable grid of a scene: one ground height per cell and a walkable flag that already
/// keeps the agent radius clear of walls and ledges. Cells are square, <see cref="CellSize"/> world
/// units, laid on the XZ plane from <see cref="Origin"/> (the corner of cell 0).
/// Two neighbouring cells connect when both are walkable and their heights differ by at most
/// <see cref="MaxClimb"/>; diagonal moves also need both side cells (no corner cutting).
/// </summary>
public sealed class NavGrid
{
    internal readonly float[] Heights;
    internal readonly bool[] Walkable;
    /// <summary>Connected area of each walkable cell (0: none); equal regions can reach each other.</summary>
    internal readonly int[] Region;
    /// <summary>Per cell, bit k set when the move along (<see cref="NavPathfinder.DX"/>[k], <see cref="NavPathfinder.DZ"/>[k]) is allowed.</summary>
    internal readonly byte[] Moves;

    public NavGrid(int width, int depth, float cellSize, Vector2 origin, float maxClimb)
    {
        Width = Math.Max(1, width);
        Depth = Math.Max(1, depth);
        CellSize = cellSize;
        Origin = origin;
        MaxClimb = maxClimb;
        Heights = new float[Width * Depth];
        Walkable = new bool[Width * Depth];
        Region = new int[Width * Depth];
        Moves = new byte[Width * Depth];
    }

    public int Width { get; }
    public int Depth { get; }
    public int CellCount => Width * Depth;
    public float CellSize { get; }
    public Vector2 Origin { get; }
    /// <summary>Highest step between neighbouring cells an agent walks up or down, world units.</summary>
    public float MaxClimb { get; }
    public int WalkableCount { get; private set; }

    public bool IsWalkable(int cell) => (uint)cell < (uint)Walkable.Length && Walkable[cell];
    public float HeightOf(int cell) => Heights[cell];
    public int X(int cell) => cell % Width;
    public int Z(int cell) => cell / Width;
    public int Index(int x, int z) => z * Width + x;
    public bool Inside(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public Vector3 CellCenter(int cell) =>
        new(Origin.X + (X(cell) + 0.5f) * CellSize, Heights[cell], Origin.Y + (Z(cell) + 0.5f) * CellSize);

    /// <summary>Grid coordinates (in cells, fractional) of a world point.</summary>
    public Vector2 ToGrid(Vector3 p) => new((p.X - Origin.X) / CellSize, (p.Z - Origin.Y) / CellSize);

    /// <summary>The cell under a world point; -1 outside the grid.</summary>
    public int CellAt(Vector3 p)
    {
        var g = ToGrid(p);
        int x = (int)MathF.Floor(g.X), z = (int)MathF.Floor(g.Y);
        return Inside(x, z) ? Index(x, z) : -1;
    }

    /// <summary>Whether an agent can step from cell a to its neighbour b.</summary>
    public bool CanStep(int a, int b) =>
        Walkable[a] && Walkable[b] && MathF.Abs(Heights[a] - Heights[b]) <= MaxClimb;

    /// <summary>
    /// The walkable cell nearest to a point, searched in growing rings up to <paramref name="maxHorizontal"/>
    /// world units, whose ground lies within <paramref name="maxVertical"/> of the point's height.
    /// </summary>
    public int NearestWalkable(Vector3 p, float maxHorizontal, float maxVertical)
    {
        var g = ToGrid(p);
        int cx = (int)MathF.Floor(g.X), cz = (int)MathF.Floor(g.Y);
        int rings = (int)MathF.Ceiling(maxHorizontal / CellSize);
        float best = float.MaxValue;
        int bestCell = -1;
        float maxH2 = maxHorizontal * maxHorizontal;
        for (int r = 0; r <= rings; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                bool edgeRow = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                {
                    int x = cx + dx, z = cz + dz;
                    if (Inside(x, z))
                    {
                        int c = Index(x, z);
                        if (Walkable[c] && MathF.Abs(Heights[c] - p.Y) <= maxVertical)
                        {
                            var cc = CellCenter(c);
                            float ddx = cc.X - p.X, ddz = cc.Z - p.Z;
                            float d2 = ddx * ddx + ddz * ddz;
                            if (d2 < best && d2 <= maxH2 + CellSize * CellSize * 0.5f) { best = d2; bestCell = c; }
                        }
                    }
                    if (r == 0) break;
                }
            }
            // A hit in ring r can still be beaten by ring r + 1 only by its corner offset; one more ring settles it.
            if (bestCell >= 0 && r > 0 && best < (r * CellSize) * (r * CellSize)) break;
        }
        return bestCell;
    }

    /// <summary>
    /// Whether an agent walks in a straight line from a to b over connected cells (a walk of the
    /// cells the segment crosses). Both points must lie on walkable cells.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        var ga = ToGrid(a);
        var gb = ToGrid(b);
        int x = (int)MathF.Floor(ga.X), z = (int)MathF.Floor(ga.Y);
        int ex = (int)MathF.Floor(gb.X), ez = (int)MathF.Floor(gb.Y);
        if (!Inside(x, z) || !Inside(ex, ez)) return false;
        int cur = Index(x, z);
        if (!Walkable[cur]) return false;
        float dx = gb.X - ga.X, dz = gb.Y - ga.Y;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0 ? (dx > 0 ? (x + 1 - ga.X) : (ga.X - x)) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? (dz > 0 ? (z + 1 - ga.Y) : (ga.Y - z)) * tDeltaZ : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            int next;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be passable.
                int sideA = Index(x + stepX, z), sideB = Index(x, z + stepZ);
                if (!Inside(x + stepX, z) || !Inside(x, z + stepZ) || !CanStep(cur, sideA) || !CanStep(cur, sideB)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!Inside(x, z)) return false;
            next = Index(x, z);
            if (!CanStep(cur, next)) return false;
            cur = next;
        }
        return true;
    }

    /// <summary>Labels connected areas and counts walkable cells; run once after the cells are filled.</summary>
    internal void Finish()
    {
        Array.Clear(Region);
        int count = 0, region = 0;
        var queue = new int[CellCount];
        for (int i = 0; i < CellCount; i++)
        {
            if (!Walkable[i]) continue;
            count++;
            if (Region[i] != 0) continue;
            region++;
            int head = 0, tail = 0;
            queue[tail++] = i;
            Region[i] = region;
            while (head < tail)
            {
                int c = queue[head++];
                int cx = X(c), cz = Z(c);
                for (int k = 0; k < 4; k++)
                {
                    int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = cz + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (!Inside(nx, nz)) continue;
                    int n = Index(nx, nz);
                    if (Region[n] != 0 || !CanStep(c, n)) continue;
                    Region[n] = region;
                    queue[tail++] = n;
                }
            }
        }
        WalkableCount = count;
        for (int i = 0; i < CellCount; i++) Moves[i] = MovesOf(i);
    }

    private byte MovesOf(int c)
    {
        if (!Walkable[c]) return 0;
        int cx = X(c), cz = Z(c);
        int m = 0;
        for (int k = 0; k < 8; k++)
        {
            int dx = NavPathfinder.DX[k], dz = NavPathfinder.DZ[k];
            int nx = cx + dx, nz = cz + dz;
            if (!Inside(nx, nz) || !CanStep(c, Index(nx, nz))) continue;
            if (dx != 0 && dz != 0 && (!CanStep(c, Index(nx, cz)) || !CanStep(c, Index(cx, nz)))) continue;
            m |= 1 << k;
        }
        return (byte)m;
    }
}
