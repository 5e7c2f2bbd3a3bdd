using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>A solid box of the level for the grid baker: world centre, half edge lengths, rotation.</summary>
public readonly record struct NavBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation)
{
    public static NavBox Axis(Vector3 center, Vector3 size) => new(center, size * 0.5f, Quaternion.Identity);
}

/// <summary>What the baker needs to know about the agents that will walk the grid.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Edge of a cell, world units.</summary>
    public float CellSize { get; init; } = 0.5f;
    /// <summary>Walls and ledges are kept this far from walkable cell centres, world units.</summary>
    public float AgentRadius { get; init; } = 0.4f;
    /// <summary>Free space needed above the ground, world units.</summary>
    public float AgentHeight { get; init; } = 1.8f;
    /// <summary>Highest step between neighbouring cells, world units.</summary>
    public float MaxClimb { get; init; } = 0.4f;
    /// <summary>Part of the world to cover; null: the extent of the boxes.</summary>
    public (Vector2 Min, Vector2 Max)? Bounds { get; init; }
    /// <summary>Largest grid edge in cells; bigger levels get larger cells.</summary>
    public int MaxCells { get; init; } = 1024;
}

/// <summary>
/// Bakes a <see cref="NavGrid"/> from solid boxes: a downward ray at every cell centre finds the
/// highest surface with head room, then cells near a wall or drop are taken out so an agent of the
/// given radius never brushes them.
/// </summary>
public static class NavGridBaker
{
    public static NavGrid Bake(IReadOnlyList<NavBox> boxes, NavBakeSettings? settings = null)
    {
        settings ??= new NavBakeSettings();
        Vector2 min, max;
        if (settings.Bounds is { } b) { min = b.Min; max = b.Max; }
        else if (boxes.Count == 0) { min = Vector2.Zero; max = Vector2.One; }
        else
        {
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            foreach (var box in boxes)
            {
                Extent(box, out var lo, out var hi);
                min = Vector2.Min(min, new Vector2(lo.X, lo.Z));
                max = Vector2.Max(max, new Vector2(hi.X, hi.Z));
            }
        }
        float cs = MathF.Max(0.05f, settings.CellSize);
        var span = max - min;
        float longest = MathF.Max(span.X, span.Y);
        if (longest / cs > settings.MaxCells) cs = longest / settings.MaxCells;
        int w = Math.Max(1, (int)MathF.Ceiling(span.X / cs));
        int d = Math.Max(1, (int)MathF.Ceiling(span.Y / cs));
        var grid = new NavGrid(w, d, cs, min, settings.MaxClimb);

        // Every box's interval on the vertical line through each cell centre it covers.
        var spans = new List<(int cell, float lo, float hi)>();
        foreach (var box in boxes)
        {
            Extent(box, out var lo, out var hi);
            int x0 = Math.Max(0, (int)MathF.Floor((lo.X - min.X) / cs));
            int x1 = Math.Min(w - 1, (int)MathF.Floor((hi.X - min.X) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((lo.Z - min.Y) / cs));
            int z1 = Math.Min(d - 1, (int)MathF.Floor((hi.Z - min.Y) / cs));
            var inv = Quaternion.Inverse(box.Rotation);
            var axisY = Vector3.Transform(Vector3.UnitY, inv);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector3(min.X + (x + 0.5f) * cs, 0f, min.Y + (z + 0.5f) * cs);
                    var local = Vector3.Transform(p - box.Center, inv);
                    if (VerticalSpan(local, axisY, box.HalfExtents, out float t0, out float t1))
                        spans.Add((grid.Index(x, z), t0, t1));
                }
        }
        spans.Sort((a, c) => a.cell != c.cell ? a.cell.CompareTo(c.cell) : c.hi.CompareTo(a.hi));

        var raw = new bool[grid.CellCount];
        int i = 0;
        while (i < spans.Count)
        {
            int cell = spans[i].cell;
            int j = i;
            while (j < spans.Count && spans[j].cell == cell) j++;
            // Highest top with head room; spans are sorted by top, highest first.
            for (int k = i; k < j; k++)
            {
                float top = spans[k].hi;
                bool clear = true;
                for (int m = i; m < j && clear; m++)
                {
                    if (m == k) continue;
                    var s = spans[m];
                    if (s.lo < top + settings.AgentHeight && s.hi > top + 0.05f) clear = false;
                }
                if (clear)
                {
                    grid.Heights[cell] = top;
                    raw[cell] = true;
                    break;
                }
            }
            i = j;
        }

        // Keep the agent's radius clear: every cell within it must be ground at a walkable step.
        int r = (int)MathF.Ceiling(settings.AgentRadius / cs - 1e-3f);
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int c = grid.Index(x, z);
                if (!raw[c]) continue;
                bool ok = true;
                float h = grid.Heights[c];
                for (int dz = -r; dz <= r && ok; dz++)
                    for (int dx = -r; dx <= r && ok; dx++)
                    {
                        int nx = x + dx, nz = z + dz;
                        if (!grid.Inside(nx, nz)) { ok = false; break; }
                        int n = grid.Index(nx, nz);
                        int steps = Math.Max(Math.Abs(dx), Math.Abs(dz));
                        if (!raw[n] || MathF.Abs(grid.Heights[n] - h) > settings.MaxClimb * Math.Max(1, steps)) ok = false;
                    }
                grid.Walkable[c] = ok;
            }
        grid.Finish();
        return grid;
    }

    private static void Extent(in NavBox box, out Vector3 lo, out Vector3 hi)
    {
        var m = Matrix4x4.CreateFromQuaternion(box.Rotation);
        var e = box.HalfExtents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        lo = box.Center - ext;
        hi = box.Center + ext;
    }

    /// <summary>World heights where the vertical line through a point enters and leaves the box (slab test in box space).</summary>
    private static bool VerticalSpan(Vector3 origin, Vector3 dir, Vector3 half, out float t0, out float t1)
    {
        t0 = float.NegativeInfinity;
        t1 = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float o = a == 0 ? origin.X : a == 1 ? origin.Y : origin.Z;
            float dd = a == 0 ? dir.X : a == 1 ? dir.Y : dir.Z;
            float h = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
            if (MathF.Abs(dd) < 1e-8f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float ta = (-h - o) / dd, tb = (h - o) / dd;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
