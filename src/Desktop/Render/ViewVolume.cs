using System.Numerics;

namespace ZombieSiege.Desktop;

/// <summary>What the camera sees, for skipping meshes wholly outside it.</summary>
internal struct ViewVolume
{
    public Vector3 Pos, Fwd, Right, Up;
    public float Near, Far, TanH, TanV, NormH, NormV;
    /// <summary>Pixels per world unit at one unit in front of the eye.</summary>
    public float Focal;

    /// <param name="fovY">Vertical field of view, degrees.</param>
    public static ViewVolume Of(ZombieSiege.Platform.Transform eye, float fovY, float near, float far, Vector2 screen) =>
        Of(eye.Position, eye.Forward, eye.Right, eye.Up, fovY, near, far, screen);

    public static ViewVolume Of(Vector3 pos, Vector3 fwd, Vector3 right, Vector3 up, float fovY, float near, float far, Vector2 screen)
    {
        float tanV = MathF.Tan(fovY * MathF.PI / 360f), tanH = tanV * screen.X / MathF.Max(1f, screen.Y);
        return new ViewVolume
        {
            Pos = pos, Fwd = fwd, Right = right, Up = up, Near = near, Far = far,
            TanH = tanH, TanV = tanV, NormH = 1f / MathF.Sqrt(1 + tanH * tanH), NormV = 1f / MathF.Sqrt(1 + tanV * tanV),
            Focal = screen.Y / 2f / tanV,
        };
    }

    /// <summary>About how many pixels a sphere of that radius covers from its centre to its edge.</summary>
    public readonly float PixelRadius(Vector3 c, float r) => r * Focal / MathF.Max(Vector3.Distance(c, Pos), Near);

    public readonly bool Sees(Vector3 c, float r)
    {
        var d = c - Pos;
        float z = Vector3.Dot(d, Fwd);
        if (z < Near - r || z > Far + r) return false;
        float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up);
        // Distance outside each side plane (x = ±z·tan), measured along the plane's normal.
        if ((MathF.Abs(x) - z * TanH) * NormH > r) return false;
        if ((MathF.Abs(y) - z * TanV) * NormV > r) return false;
        return true;
    }
}
