/*
 * Runs one EulerTurn and one AxisTurn through sequences of angles and compares each answer with a
 * direct conversion. The first test uses hand-picked rows, allows a small tolerance and also
 * predicts the changed flag. The second feeds seeded random angles and demands exact equality.
 * Both keep the same joint for the whole run, since the state carried from one call to the next is
 * what is being tested.
 */
using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Platform.Tests.Animation;

/// <summary>The remembered joint turns give what a plain Euler conversion gives, and say when they moved.</summary>
public class JointTurnTests
{
    /// <summary>
    /// Compares component by component, so q and -q count as different even though they are the
    /// same rotation.
    /// </summary>
    private static void Same(Quaternion want, Quaternion got, string what)
    {
        Assert.True(MathF.Abs(want.X - got.X) <= 1e-6f && MathF.Abs(want.Y - got.Y) <= 1e-6f
            && MathF.Abs(want.Z - got.Z) <= 1e-6f && MathF.Abs(want.W - got.W) <= 1e-6f, $"{what}: {got} for {want}");
    }

    [Fact]
    public void A_run_of_angles_turns_as_the_plain_conversion_and_changes_only_when_an_angle_moves()
    {
        // Repeats, zeros of both signs, whole turns and beyond: each row is one call on the same joint.
        (float P, float Y, float R)[] rows =
        {
            (0f, 0f, 0f), (0f, 0f, 0f), (-3f, 0f, -2f), (-3f, 0f, -2f), (-3f, 12.5f, -2f), (-0f, 12.5f, -2f),
            (179.9f, -180f, 90f), (360f, 720f, -540f), (-98.25f, 10f, 4f), (1e-4f, -1e-4f, 1e-4f), (45f, 45f, 45f),
        };
        var joint = new EulerTurn();
        var pitch = new AxisTurn();
        (float, float, float)? last = null;
        foreach (var (p, y, r) in rows)
        {
            var q = joint.Of(p, y, r, out bool changed);
            Same(Rotation3.Euler(p, y, r), q, $"({p}, {y}, {r})");
            // The first row counts as a move because nothing is remembered yet. Pitch is compared
            // by its bits, so going from 0 to -0 is a move, while yaw and roll are compared by
            // value, where 0 equals -0.
            bool moved = last is not { } l || BitConverter.SingleToInt32Bits(l.Item1) != BitConverter.SingleToInt32Bits(p)
                || l.Item2 != y || l.Item3 != r;
            Assert.Equal(moved, changed);
            Same(Quaternion.CreateFromAxisAngle(Vector3.UnitX, p * Rotation3.Deg2Rad), pitch.Pitch(p, out _), $"pitch {p}");
            last = (p, y, r);
        }
    }

    [Fact]
    public void Random_angles_match_the_plain_conversion_bit_for_bit_on_this_machine()
    {
        var rnd = new Random(11);
        var joint = new EulerTurn();
        for (int i = 0; i < 20000; i++)
        {
            // Every third yaw is exactly zero, so that case is mixed in among the general ones on
            // the same joint.
            float p = (float)(rnd.NextDouble() * 400 - 200), y = i % 3 == 0 ? 0f : (float)(rnd.NextDouble() * 400 - 200), r = (float)(rnd.NextDouble() * 60 - 30);
            var want = Rotation3.Euler(p, y, r);
            var got = joint.Of(p, y, r, out _);
            Assert.True(want.Equals(got), $"({p}, {y}, {r}): {got} for {want}");
        }
    }
}
