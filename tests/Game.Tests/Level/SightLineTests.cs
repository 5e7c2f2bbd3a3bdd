/*
 * Aims each unscoped gun in a bench scene and checks that a straight line from the camera meets
 * none of its visible, lit parts. IronSighted supplies the gun numbers, the test selects the gun
 * and holds aim until the blend is nearly complete, and Crosses tests the view ray against each
 * part's box.
 */
using System.Numerics;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>Down the sights the player looks through them: no part of an iron-sighted gun but its glowing dot covers the aim point.</summary>
public class SightLineTests
{
    public static TheoryData<int> IronSighted()
    {
        var d = new TheoryData<int>();
        var guns = ContentLibrary.Default().Guns;
        // Gun numbers start at 1, so the list index is raised here and lowered again for
        // SelectWeapon.
        for (int i = 0; i < guns.Count; i++) if (!guns[i].Stats.Scoped) d.Add(i + 1);
        return d;
    }

    [Theory]
    [MemberData(nameof(IronSighted))]
    public void Down_the_sights_the_line_of_sight_passes_clear_of_the_gun(int gun)
    {
        var h = new Harness(seed: 2, dt: 1f / 60f);
        h.Scene("range", s => BenchScenes.Survival(s, 0));
        h.Tick(0.5f);
        var set = h.Get<WeaponSet>();
        set.SelectWeapon(gun - 1);
        // The weapon change gets two seconds to finish before aiming starts, so the sights are not
        // measured halfway through a swap.
        h.Tick(2f);
        h.Get<PlayerInput>().SetHeld(PlayerAction.Aim, true);
        h.Tick(1f);
        Assert.True(h.Get<AimDownSights>().aimBlend > 0.99f);

        var eye = h.Get<CameraView>().Transform;
        var parts = new List<MeshRenderer>();
        set.current!.model!.GetAllInChildren(parts);
        Assert.NotEmpty(parts);
        // Unlit parts are left out because the glowing dot is meant to sit on the aim point.
        var inTheWay = parts.Where(p => p.Visible && !p.Unlit && Crosses(p, eye.Position, eye.Forward)).Select(p => p.Owner.Name);
        Assert.Empty(inTheWay);
    }

    /// <summary>Whether the ray meets the part's box (a tube's box bounds it).</summary>
    private static bool Crosses(MeshRenderer part, Vector3 from, Vector3 dir)
    {
        // Moving the ray into the part's own space turns a rotated box into an upright one. Both
        // ends are transformed, so scale is carried into the direction too.
        var t = part.Transform;
        var o = t.InverseTransformPoint(from) - part.Offset;
        var d = t.InverseTransformPoint(from + dir) - part.Offset - o;
        var half = part.Size * 0.5f;
        // A zero direction component gives infinity, which still works: beside the slab both
        // bounds get the same sign and the ray misses.
        var inv = Vector3.One / d;
        var a = (-half - o) * inv;
        var b = (half - o) * inv;
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        // The ray hits if it enters all three slabs before leaving any. With half size 0.5, origin
        // (0, 0, -2) and direction (0, 0, 1), it enters at 1.5 and leaves at 2.5. The 0 rules out
        // boxes behind the eye.
        return MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f)) <= MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
    }
}
