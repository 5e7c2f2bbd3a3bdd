using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>The guns' low-poly models, put together from their recipes in the gun data.</summary>
public static class GunModels
{
    public static SceneObject Build(SceneObject parent, int gun) => Build(parent, GunCatalog.Gun(gun), gun);

    public static SceneObject Build(SceneObject parent, GunData gun, int number)
    {
        var root = parent.Engine.Create("Car" + number.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        var model = gun.Model;
        if (model.Scale != 1f) root.Transform.LocalScale = new Vector3(model.Scale);
        foreach (var p in model.Parts)
        {
            bool tube = p.Shape == "tube";
            // Cylinders stand along Y; turned 90° about Z they lie along X.
            var size = tube ? new Vector3(p.Size.Y, p.Size.X, p.Size.Z) : p.Size;
            var o = Figures.Part(root, p.Name, tube ? MeshShape.Cylinder : MeshShape.Box, p.At, size, p.Rgba);
            var turn = tube ? p.Turn + new Vector3(0, 0, 90) : p.Turn;
            if (turn != Vector3.Zero) o.Transform.LocalEuler = turn;
            if (p.Glow && o.Get<MeshRenderer>() is { } mr) mr.Unlit = true;
        }
        return root;
    }
}
