/*
 * Checks which changes raise the engine's HierarchyVersion, the number that tells a reader its
 * copy of the object tree is out of date. Each case builds the same small tree, a with children b
 * and c, notes the version, makes one change named by a string and compares. Changes to parents,
 * order, components or lifetime must move it; position and on/off switches must not.
 */
using System.Numerics;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

public class HierarchyVersionTests
{
    // The renderer lays the hierarchy out once per version: a change that leaves it alone is never drawn.
    public static TheoryData<string, bool> Changes => new()
    {
        { "create a root", true },
        { "create a child", true },
        { "reparent", true },
        { "unparent", true },
        { "reorder siblings", true },
        { "add a component", true },
        { "destroy", true },
        { "keep across loads", true },
        { "load a scene", true },
        { "move", false },
        { "switch off", false },
        { "disable a component", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_to_the_shape_of_the_hierarchy_and_only_those_move_its_version(string change, bool moves)
    {
        var h = new Harness(registerGame: false);
        h.Engine.Scenes.Register("Next", _ => { });
        h.Scene("tree", _ => { });
        var e = h.Engine;
        var a = e.Create("a");
        var b = e.Create("b", a);
        var c = e.Create("c", a);
        var part = b.Add(new MeshRenderer());
        // Read after the tree is built, since the creations and the added component move the
        // version too.
        int before = e.HierarchyVersion;
        switch (change)
        {
            case "create a root": e.Create("d"); break;
            case "create a child": e.Create("d", b); break;
            case "reparent": c.Transform.SetParent(b.Transform); break;
            case "unparent": c.Transform.SetParent(null); break;
            // b was created before c, so sending it last really changes the order.
            case "reorder siblings": b.Transform.SetAsLastSibling(); break;
            case "add a component": c.Add(new MeshRenderer()); break;
            case "destroy": e.Destroy(b); break;
            case "keep across loads": e.KeepAcrossLoads(a); break;
            // The load is carried out during the next frame, so the version is compared after that
            // frame.
            case "load a scene": e.LoadScene("Next"); h.Frame(); break;
            case "move": a.Transform.LocalPosition = Vector3.One; break;
            case "switch off": b.SetActive(false); break;
            case "disable a component": part.Enabled = false; break;
        }
        // Only a difference is tested, so one change may raise the version by more than one.
        Assert.Equal(moves, e.HierarchyVersion != before);
    }
}
