using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// One still scene per look, reached only with <c>--scene</c> or a screenshot tour: the place of the
/// first level lit that way, seen from the player's start by a fixed camera, with nothing moving.
/// They are how each look's exposure and grade are checked.
/// </summary>
public static class LookScenes
{
    public const string Prefix = "look_";

    public static void Register(SceneRegistry scenes, ContentLibrary lib)
    {
        foreach (var name in lib.Looks.Keys)
        {
            string look = name;
            scenes.Register(Prefix + look, s => Build(s, look));
        }
    }

    /// <summary>Names of every look scene, in the order the looks are written.</summary>
    public static IEnumerable<string> Names(ContentLibrary lib)
    {
        foreach (var name in lib.Looks.Keys) yield return Prefix + name;
    }

    public static void Build(Scene scene, string look)
    {
        var e = scene.Engine;
        var lib = ContentLibrary.Default(e.Log);
        var place = PlaceOf(lib, look) ?? PlaceBuilder.Fallback;
        PlaceBuilder.Build(scene, place, lib.Look(look));
        var cam = e.Create("Camera");
        cam.Transform.Position = PlaceBuilder.Ground(place.PlayerStart, 0f) + new Vector3(0, 1.6f, 0);
        cam.Transform.Rotation = Rotation3.Euler(6f, place.PlayerYaw, 0f);
        cam.Add(new CameraView());
    }

    private static PlaceData? PlaceOf(ContentLibrary lib, string look)
    {
        for (int n = 1; n <= ContentLibrary.CareerLevels; n++)
            if (lib.Level(n) is { } level && level.Look == look) return lib.Place(level.Place);
        if (lib.Survival is { } s && s.Look == look) return lib.Place(s.Place);
        return lib.Places.Values.FirstOrDefault();
    }
}
