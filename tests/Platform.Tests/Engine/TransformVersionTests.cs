using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

public class TransformVersionTests
{
    // Colliders re-sync only when the version they read last has changed, so a move that leaves the
    // version alone leaves a body behind. Moves, reparenting and reads interleave at random here.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_transform_whose_world_pose_changed_since_its_last_read_reads_a_new_version(int seed)
    {
        var h = new Harness(registerGame: false);
        h.Scene("versions", _ => { });
        var e = h.Engine;
        var rng = new Random(seed);
        var nodes = new List<Transform>();
        for (int i = 0; i < 10; i++)
        {
            var parent = i == 0 || rng.Next(4) == 0 ? null : nodes[rng.Next(nodes.Count)].Owner;
            nodes.Add(e.Create("n" + i, parent).Transform);
        }
        var seen = new Dictionary<Transform, (int version, Matrix4x4 pose)>();
        foreach (var n in nodes) seen[n] = (n.Version, n.WorldMatrix);

        for (int step = 0; step < 3000; step++)
        {
            var n = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(6))
            {
                case 0: n.LocalPosition = new Vector3(rng.Next(5), rng.Next(5), rng.Next(5)); break;
                case 1: n.LocalRotation = Rotation3.Yaw(rng.Next(8) * 45f); break;
                case 2:
                    var to = nodes[rng.Next(nodes.Count)];
                    bool loops = false;
                    for (var p = to; p != null; p = p.Parent) loops |= p == n;
                    if (!loops) n.SetParent(rng.Next(3) == 0 ? null : to, keepWorld: rng.Next(2) == 0);
                    break;
                default:
                    int v = n.Version;
                    var pose = n.WorldMatrix;
                    var (lastV, lastPose) = seen[n];
                    if (pose != lastPose) Assert.True(v != lastV, $"step {step}: {n.Owner.Name} moved but kept version {v}");
                    seen[n] = (v, pose);
                    break;
            }
        }
    }

    // A crowd writes back poses that did not change every frame; each such write would re-sync every
    // body and matrix below it. A value that differs only in the sign of a zero is still a change.
    [Fact]
    public void Writing_back_the_value_held_is_no_change_but_a_signed_zero_is()
    {
        var h = new Harness(registerGame: false);
        h.Scene("versions", _ => { });
        var root = h.Engine.Create("root");
        var child = h.Engine.Create("child", root).Transform;
        var t = root.Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = Rotation3.Yaw(30f);
        t.LocalScale = new Vector3(2, 2, 2);
        int v = t.Version, cv = child.Version;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = Rotation3.Yaw(30f);
        t.LocalScale = new Vector3(2, 2, 2);
        t.Position = t.Position;
        Assert.Equal(v, t.Version);
        Assert.Equal(cv, child.Version);

        t.LocalPosition = Vector3.Zero;
        v = t.Version;
        t.LocalPosition = new Vector3(-0f, 0f, 0f);
        Assert.NotEqual(v, t.Version);
        Assert.NotEqual(cv, child.Version);
    }
}
