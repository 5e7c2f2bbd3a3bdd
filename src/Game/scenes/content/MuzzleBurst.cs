using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// A muzzle flash with more shape than one cone: a hot core and a star of petals that show with the
/// flash and turn a little each shot, so no two flashes look alike.
/// </summary>
public sealed class MuzzleBurst : Component
{
    private MeshRenderer? _main;
    private readonly List<MeshRenderer> _parts = new();
    private bool _shown;

    public static void Dress(SceneObject muzzle, float size)
    {
        var e = muzzle.Engine;
        var burst = muzzle.Add(new MuzzleBurst());
        var core = e.Create("Core", muzzle);
        core.Add(new MeshRenderer { Shape = MeshShape.Sphere, Size = new Vector3(0.05f * size), Color = new ColorRgba(255, 250, 220), Unlit = true, ViewModel = true, Visible = false });
        for (int i = 0; i < 4; i++)
        {
            var petal = e.Create("Petal", muzzle);
            petal.Transform.LocalEuler = new Vector3(0, i * 45f, 90f);
            petal.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(0.01f, 0.12f * size, 0.035f * size), Offset = new Vector3(0, 0, 0),
                Color = new ColorRgba(255, 190, 90), Unlit = true, ViewModel = true, Visible = false });
        }
    }

    public override void OnFirstRun()
    {
        _main = Owner.Get<MeshRenderer>();
        Owner.GetAllInChildren(_parts, includeInactive: true);
        _parts.Remove(_main!);
    }

    public override void OnLateFrame()
    {
        bool on = _main is { Visible: true };
        if (on == _shown) return;
        _shown = on;
        for (int i = 0; i < _parts.Count; i++) _parts[i].Visible = on;
        if (on) Transform.LocalRotation *= Rotation3.Euler(0f, Engine.Random.Range(20f, 70f), 0f);
    }
}
