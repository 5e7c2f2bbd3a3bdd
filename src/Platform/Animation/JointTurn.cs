using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// A joint's turn about one axis, degrees, remembered with its quaternion: an angle that did not change
/// since the last call costs no sine. Built by the same call as <see cref="Rotation3.Euler(Vector3)"/>,
/// so the result is the same bit for bit.
/// </summary>
public struct AxisTurn
{
    private float _deg;
    private bool _known;
    private Quaternion _q;

    /// <summary>The turn of <paramref name="deg"/> degrees about <paramref name="axis"/>; <paramref name="changed"/> when it had to be made anew.</summary>
    public Quaternion About(Vector3 axis, float deg, out bool changed)
    {
        changed = !_known || BitConverter.SingleToInt32Bits(deg) != BitConverter.SingleToInt32Bits(_deg);
        if (changed)
        {
            _deg = deg;
            _known = true;
            _q = Quaternion.CreateFromAxisAngle(axis, deg * Rotation3.Deg2Rad);
        }
        return _q;
    }

    public Quaternion Pitch(float deg, out bool changed) => About(Vector3.UnitX, deg, out changed);
}

/// <summary>
/// A joint's rotation from Euler degrees, equal bit for bit to <see cref="Rotation3.Euler(float, float, float)"/>
/// (same calls, same order), that keeps each axis' last turn: a figure posed every frame pays only for
/// the angles that moved, and nothing for a joint that held still.
/// </summary>
public struct EulerTurn
{
    private AxisTurn _x, _y, _z;
    private bool _known;
    private Quaternion _q;

    /// <summary>The rotation; <paramref name="changed"/> when any angle differs from the last call's.</summary>
    public Quaternion Of(float pitch, float yaw, float roll, out bool changed)
    {
        var qx = _x.About(Vector3.UnitX, pitch, out bool cx);
        var qy = _y.About(Vector3.UnitY, yaw, out bool cy);
        var qz = _z.About(Vector3.UnitZ, roll, out bool cz);
        changed = cx || cy || cz || !_known;
        if (changed)
        {
            _q = Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy);
            _known = true;
        }
        return _q;
    }
}
