using System.Numerics;

namespace ZombieSiege.Desktop;

/// <summary>
/// Where the sun's shadow map lies: a square seen along the sun, over the ground around the player
/// and mostly ahead of him, in the window's space. It moves only in whole steps of whole texels,
/// so still shadows keep their texels (nothing swims) and the still casters need drawing again
/// only when the step changes.
/// </summary>
internal readonly struct ShadowFit
{
    /// <summary>Texels a side: about as many as a software renderer fills without feeling it.</summary>
    public const int Texels = 1024;
    /// <summary>Metres a side of the square.</summary>
    public const float Side = 40.96f;
    public const float TexelSize = Side / Texels;
    /// <summary>How far ahead of the eye the square's centre is aimed, metres.</summary>
    public const float Ahead = 11f;
    /// <summary>The square moves by this many metres at a time (a whole number of texels).</summary>
    public const float Step = 48 * TexelSize;
    /// <summary>Metres along the sun's rays the map holds, half before the ground's centre and half past it.</summary>
    public const float Depth = 140f;

    public readonly Vector3 Right, Up, Fwd;
    /// <summary>The square's centre on the light's plane and its depth along the rays, snapped to steps.</summary>
    public readonly Vector3 Centre;
    /// <summary>Which step the square stands on: the still casters are drawn again when it changes.</summary>
    public readonly (int x, int y, int z) Key;

    private ShadowFit(Vector3 right, Vector3 up, Vector3 fwd, (int, int, int) key)
    {
        Right = right; Up = up; Fwd = fwd; Key = key;
        Centre = new Vector3(key.Item1, key.Item2, key.Item3) * Step;
    }

    /// <param name="eye">The camera, window space.</param>
    /// <param name="look">Where it looks, window space.</param>
    /// <param name="sunTravel">The way the sun's light travels (down toward the ground), window space.</param>
    public static ShadowFit Of(Vector3 eye, Vector3 look, Vector3 sunTravel)
    {
        var fwd = sunTravel.LengthSquared() > 1e-8f ? Vector3.Normalize(sunTravel) : -Vector3.UnitY;
        // Any axis not along the rays makes the square's sides; a fixed one keeps them from turning.
        var reference = MathF.Abs(fwd.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(reference, fwd));
        var up = Vector3.Cross(fwd, right);
        var flat = new Vector3(look.X, 0, look.Z);
        var target = eye + (flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) * Ahead : Vector3.Zero);
        var key = ((int)MathF.Round(Vector3.Dot(target, right) / Step), (int)MathF.Round(Vector3.Dot(target, up) / Step),
            (int)MathF.Round(Vector3.Dot(target, fwd) / Step));
        return new ShadowFit(right, up, fwd, key);
    }

    /// <summary>A point's place in the map: x and y 0..1 across the square, z 0..1 along the rays (0 nearest the sun).</summary>
    public Vector3 ToMap(Vector3 p) => new(
        (Vector3.Dot(p, Right) - Centre.X) / Side + 0.5f,
        (Vector3.Dot(p, Up) - Centre.Y) / Side + 0.5f,
        (Vector3.Dot(p, Fwd) - Centre.Z) / Depth + 0.5f);

    /// <summary>True when a sphere may throw shade into the square (its depth range included).</summary>
    public bool Covers(Vector3 c, float radius)
    {
        var m = ToMap(c);
        float r = radius / Side;
        return m.X > -r && m.X < 1 + r && m.Y > -r && m.Y < 1 + r && m.Z > -radius / Depth && m.Z < 1 + radius / Depth;
    }

    /// <summary>World (window space) to the map's clip space, -1..1 on each axis, for row vectors.</summary>
    public Matrix4x4 Clip()
    {
        float sx = 2f / Side, sz = 2f / Depth;
        return new Matrix4x4(
            Right.X * sx, Up.X * sx, Fwd.X * sz, 0,
            Right.Y * sx, Up.Y * sx, Fwd.Y * sz, 0,
            Right.Z * sx, Up.Z * sx, Fwd.Z * sz, 0,
            -Centre.X * sx, -Centre.Y * sx, -Centre.Z * sz, 1);
    }

    /// <summary>World (window space) to the map's texture coordinates and depth, 0..1 on each axis, for row vectors.</summary>
    public Matrix4x4 Lookup() => Clip() * new Matrix4x4(0.5f, 0, 0, 0, 0, 0.5f, 0, 0, 0, 0, 0.5f, 0, 0.5f, 0.5f, 0.5f, 1);
}
