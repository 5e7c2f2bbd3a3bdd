using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// The first stage of a frame: one walk of the hierarchy (active scene, then kept objects) composes
/// the world matrices and sorts what it meets into world meshes, view-model meshes and lights.
/// </summary>
internal sealed class SceneWalk
{
    public readonly List<(MeshRenderer mr, Matrix4x4 world)> World = new();
    public readonly List<(MeshRenderer mr, Matrix4x4 world)> View = new();
    public readonly List<(PointLight light, Vector3 pos)> Lights = new();
    public readonly List<(ContactShade shade, Vector3 pos)> Shades = new();

    public void Collect(Engine engine)
    {
        World.Clear();
        View.Clear();
        Lights.Clear();
        Shades.Clear();
        var roots = engine.ActiveScene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity);
        var kept = engine.KeptObjects;
        for (int i = 0; i < kept.Count; i++) Walk(kept[i], Matrix4x4.Identity);
    }

    private void Walk(SceneObject o, in Matrix4x4 parent)
    {
        if (!o.ActiveSelf || o.IsGone) return;
        var t = o.Transform;
        var world = SceneRenderer.LocalMatrix(t) * parent;
        var comps = o.AllComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.IsLive && mr.Visible:
                    (mr.ViewModel ? View : World).Add((mr, world));
                    break;
                case ContactShade cs when cs.IsLive:
                    Shades.Add((cs, world.Translation));
                    break;
                case PointLight pl when pl.IsLive && pl.Intensity > 0 && pl.Range > 0:
                    Lights.Add((pl, world.Translation));
                    break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Owner, world);
    }
}
