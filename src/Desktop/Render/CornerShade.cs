using System.Numerics;

namespace ZombieSiege.Desktop;

/// <summary>
/// The shade in the corners of a place, baked once when it is first drawn: a map seen from above of
/// how closed in each spot of the floor is by what stands on it (walls, cover, props). The lit
/// shaders read it a little in front of each face, so the floor darkens along a wall's foot and
/// most where walls meet, and walls darken toward the corners they make.
/// </summary>
internal sealed class CornerShade
{
    /// <summary>Texels a side at most.</summary>
    public const int MaxTexels = 1024;
    /// <summary>How far a wall closes in on the floor, metres: the dark band is about a third of it.</summary>
    public const float Reach = 0.7f;
    /// <summary>Directions looked along from each spot.</summary>
    private const int Directions = 8;
    private static readonly float[] Steps = { 0.2f, 0.45f, 0.7f };

    /// <summary>What stands on the floor, seen from above: a box or a round footprint, in window-space metres.</summary>
    public readonly record struct Footprint(Vector2 Centre, Vector2 AxisX, Vector2 AxisZ, bool Round);

    public int Size { get; private set; }
    /// <summary>The floor the map covers: its corner and its width in metres (x and z of the window's space).</summary>
    public Vector2 Min { get; private set; }
    public float Extent { get; private set; }
    /// <summary>0 where the floor is open, up to 1 where it is closed in on every side (inside a footprint).</summary>
    public byte[] Closed { get; private set; } = Array.Empty<byte>();

    /// <summary>Bakes the map over the footprints' floor; false when there are none.</summary>
    public bool Bake(IReadOnlyList<Footprint> feet)
    {
        if (feet.Count == 0) return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in feet)
        {
            var half = HalfSpan(f);
            min = Vector2.Min(min, f.Centre - half);
            max = Vector2.Max(max, f.Centre + half);
        }
        min -= new Vector2(Reach + 0.5f);
        max += new Vector2(Reach + 0.5f);
        float extent = MathF.Min(MathF.Max(max.X - min.X, max.Y - min.Y), 160f);
        // About 8 cm a texel on a big place, finer on a small one.
        int size = Math.Clamp((int)MathF.Ceiling(extent / 0.08f), 64, MaxTexels);
        var solid = new bool[size * size];
        float texel = extent / size;
        foreach (var f in feet) Fill(solid, size, min, texel, f);
        var closed = new byte[size * size];
        // Texel offsets of each step along each direction.
        var ox = new int[Directions, Steps.Length];
        var oy = new int[Directions, Steps.Length];
        for (int d = 0; d < Directions; d++)
            for (int s = 0; s < Steps.Length; s++)
            {
                float a = MathF.Tau * d / Directions, r = MathF.Max(1f, Steps[s] / texel);
                ox[d, s] = (int)MathF.Round(MathF.Cos(a) * r);
                oy[d, s] = (int)MathF.Round(MathF.Sin(a) * r);
            }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                if (solid[y * size + x]) { closed[y * size + x] = 255; continue; }
                float shut = 0f;
                for (int d = 0; d < Directions; d++)
                {
                    // The nearer the first thing met along a direction, the more it shuts in.
                    for (int s = 0; s < Steps.Length; s++)
                    {
                        int px = x + ox[d, s], py = y + oy[d, s];
                        if ((uint)px >= size || (uint)py >= size || !solid[py * size + px]) continue;
                        shut += 1f - s / (float)Steps.Length;
                        break;
                    }
                }
                closed[y * size + x] = (byte)Math.Clamp(shut / Directions * 255f + 0.5f, 0f, 255f);
            }
        Size = size;
        Min = min;
        Extent = extent;
        Closed = closed;
        return true;
    }

    /// <summary>How closed in the floor is at a point (window-space x and z), 0..1, nearest texel.</summary>
    public float At(Vector2 p)
    {
        int x = (int)((p.X - Min.X) / Extent * Size), y = (int)((p.Y - Min.Y) / Extent * Size);
        return (uint)x < Size && (uint)y < Size ? Closed[y * Size + x] / 255f : 0f;
    }

    /// <summary>Half the footprint's span along x and z.</summary>
    private static Vector2 HalfSpan(in Footprint f) =>
        new(MathF.Abs(f.AxisX.X) + MathF.Abs(f.AxisZ.X), MathF.Abs(f.AxisX.Y) + MathF.Abs(f.AxisZ.Y));

    private static void Fill(bool[] solid, int size, Vector2 min, float texel, Footprint f)
    {
        var half = HalfSpan(f);
        int x0 = Math.Max(0, (int)((f.Centre.X - half.X - min.X) / texel)), x1 = Math.Min(size - 1, (int)((f.Centre.X + half.X - min.X) / texel));
        int y0 = Math.Max(0, (int)((f.Centre.Y - half.Y - min.Y) / texel)), y1 = Math.Min(size - 1, (int)((f.Centre.Y + half.Y - min.Y) / texel));
        float lx = f.AxisX.LengthSquared(), lz = f.AxisZ.LengthSquared();
        if (lx < 1e-8f || lz < 1e-8f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = min + new Vector2(x + 0.5f, y + 0.5f) * texel - f.Centre;
                // The point in the footprint's own units: -1..1 along each half axis.
                float u = Vector2.Dot(p, f.AxisX) / lx, v = Vector2.Dot(p, f.AxisZ) / lz;
                if (f.Round ? u * u + v * v <= 1f : MathF.Abs(u) <= 1f && MathF.Abs(v) <= 1f) solid[y * size + x] = true;
            }
    }
}
