/*
 * Turns a string into a single mesh by stamping one cube for each filled cell of a letter's 5 × 7
 * pattern. Build walks the characters, looks up each pattern in Glyphs and places the cells; Cube
 * splits a cell into six faces, and Face appends each one to four shared lists. Those lists grow
 * together and become the mesh arrays at the end, so vertices, normals and colours must stay the
 * same length.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>Capital letters as blocks (5 × 7 cells) merged into one mesh: the 3D logo of the intro.</summary>
public static class BlockText
{
    /// <summary>
    /// Each pattern needs seven rows of five characters, top row first, because Build indexes those
    /// ranges without checking. Keys are case-sensitive, so a lowercase letter finds no pattern.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['Z'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", "#....", "#####" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['M'] = new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['I'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####" },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###." },
    };

    /// <summary>The text as one mesh, centred on the origin, one cell = <paramref name="cell"/> units, facing −Z.</summary>
    public static MeshData Build(string text, float cell, ColorRgba front, ColorRgba side)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<ColorRgba>();
        var tris = new List<int>();
        // Five columns for each letter and one for the gap, less the gap after the last: six
        // letters give 35 columns, so the first starts 17.5 cells left of the centre.
        int columns = text.Length * 6 - 1;
        float x0 = -columns * cell / 2f, y0 = 3.5f * cell;
        for (int i = 0; i < text.Length; i++)
        {
            // A character without a pattern, such as a space, draws nothing but still takes up its
            // six columns.
            if (!Glyphs.TryGetValue(text[i], out var rows)) continue;
            for (int r = 0; r < 7; r++)
            for (int c = 0; c < 5; c++)
            {
                if (rows[r][c] != '#') continue;
                // Row 0 is the top, so y falls as r grows: the lower edges run from 2.5 cells down
                // to -3.5 cells.
                var min = new Vector3(x0 + (i * 6 + c) * cell, y0 - (r + 1) * cell, -cell / 2);
                // The 0.94 leaves a thin seam between neighbouring cubes, while the depth stays a
                // full cell.
                Cube(min, min + new Vector3(cell * 0.94f, cell * 0.94f, cell), front, side, verts, normals, colors, tris);
            }
        }
        return new MeshData { Vertices = verts.ToArray(), Normals = normals.ToArray(), Colors = colors.ToArray(), Triangles = tris.ToArray() };
    }

    private static void Cube(Vector3 a, Vector3 b, ColorRgba front, ColorRgba side,
        List<Vector3> v, List<Vector3> n, List<ColorRgba> c, List<int> t)
    {
        // Each face: normal and its four corners, wound clockwise seen from outside (left-handed).
        Face(v, n, c, t, new Vector3(0, 0, -1), front, new(a.X, a.Y, a.Z), new(a.X, b.Y, a.Z), new(b.X, b.Y, a.Z), new(b.X, a.Y, a.Z));
        // From behind, +X lies to the left, so the corners start at b.X to keep the same winding.
        Face(v, n, c, t, new Vector3(0, 0, 1), side, new(b.X, a.Y, b.Z), new(b.X, b.Y, b.Z), new(a.X, b.Y, b.Z), new(a.X, a.Y, b.Z));
        Face(v, n, c, t, new Vector3(-1, 0, 0), side, new(a.X, a.Y, b.Z), new(a.X, b.Y, b.Z), new(a.X, b.Y, a.Z), new(a.X, a.Y, a.Z));
        Face(v, n, c, t, new Vector3(1, 0, 0), side, new(b.X, a.Y, a.Z), new(b.X, b.Y, a.Z), new(b.X, b.Y, b.Z), new(b.X, a.Y, b.Z));
        Face(v, n, c, t, new Vector3(0, 1, 0), side, new(a.X, b.Y, a.Z), new(a.X, b.Y, b.Z), new(b.X, b.Y, b.Z), new(b.X, b.Y, a.Z));
        Face(v, n, c, t, new Vector3(0, -1, 0), side, new(a.X, a.Y, b.Z), new(a.X, a.Y, a.Z), new(b.X, a.Y, a.Z), new(b.X, a.Y, b.Z));
    }

    /// <summary>
    /// Corners are not shared between faces, which gives each face its own flat normal and colour;
    /// a cube costs 24 vertices and 36 indices.
    /// </summary>
    private static void Face(List<Vector3> v, List<Vector3> n, List<ColorRgba> c, List<int> t, Vector3 normal, ColorRgba col,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        // Must be read before the corners are added, since the indices below count from it.
        int s = v.Count;
        v.Add(p0); v.Add(p1); v.Add(p2); v.Add(p3);
        for (int i = 0; i < 4; i++) { n.Add(normal); c.Add(col); }
        t.Add(s); t.Add(s + 1); t.Add(s + 2);
        t.Add(s); t.Add(s + 2); t.Add(s + 3);
    }
}
