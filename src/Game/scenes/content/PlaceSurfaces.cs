using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Gives every drawn part of a built place the surface it is made of: the floor, walls and cover
/// from the place's data, each prop from its type. Glowing parts stay plain.
/// </summary>
public static class PlaceSurfaces
{
    /// <summary>What each prop type is made of; a type not listed stays plain.</summary>
    private static readonly Dictionary<string, Surface> PropSurfaces = new(StringComparer.Ordinal)
    {
        ["crate"] = Surface.Wood, ["barrel"] = Surface.Metal, ["car"] = Surface.Paint, ["wreck"] = Surface.Metal,
        ["bus"] = Surface.Paint, ["tree"] = Surface.Grass, ["pine"] = Surface.Grass, ["bush"] = Surface.Grass,
        ["rock"] = Surface.Concrete, ["grave"] = Surface.Concrete, ["cross"] = Surface.Wood, ["tomb"] = Surface.Concrete,
        ["hay"] = Surface.Grass, ["fence"] = Surface.Wood, ["bed"] = Surface.Sackcloth, ["pillar"] = Surface.Concrete,
        ["tent"] = Surface.Sackcloth, ["sandbags"] = Surface.Sackcloth, ["container"] = Surface.Metal, ["shelf"] = Surface.Metal,
        ["train"] = Surface.Metal, ["ac"] = Surface.Metal, ["tank"] = Surface.Metal, ["tower"] = Surface.Metal,
        ["barrier"] = Surface.Concrete, ["building"] = Surface.Brick, ["skyline"] = Surface.Concrete, ["bench"] = Surface.Wood,
        ["fire"] = Surface.Dirt,
    };

    public static Surface Parse(string? name, Surface fallback, Log log)
    {
        if (string.IsNullOrEmpty(name)) return fallback;
        if (Enum.TryParse<Surface>(name, ignoreCase: true, out var s) && Enum.IsDefined(s)) return s;
        log.Once("surface:" + name, $"content: no surface '{name}', {fallback.ToString().ToLowerInvariant()} stands in");
        return fallback;
    }

    public static void Dress(SceneObject world, PlaceData place)
    {
        var log = world.Engine.Log;
        var ground = Parse(place.GroundSurface, Surface.Asphalt, log);
        var walls = Parse(place.WallSurface, Surface.Brick, log);
        var cover = Parse(place.CoverSurface, Surface.Concrete, log);
        var children = world.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Owner;
            switch (o.Name)
            {
                case "Ground":
                    Paint(o, ground);
                    MarkPaint(o);
                    break;
                case "Wall": case "Boundary": Paint(o, walls); break;
                case "Cover": Paint(o, cover); break;
                case "Ceiling": Paint(o, Surface.Concrete); break;
                case "Roof": case "Lamp": Paint(o, Surface.Metal); break;
                case "Props":
                    foreach (var p in o.Transform.Children)
                        if (PropSurfaces.TryGetValue(p.Owner.Name, out var s)) Paint(p.Owner, s);
                    break;
            }
        }
    }

    /// <summary>Decals brighter than this (luma, 0–255) and no wider than <see cref="PaintWidth"/> are paint on the ground; others are patches of it.</summary>
    public const int PaintLuma = 120;
    /// <summary>Metres across a painted line or bay may be at most: wider bright decals are floor coverings.</summary>
    public const float PaintWidth = 1.2f;

    /// <summary>Bright, narrow decals on the ground are road paint (lane lines, bays, crossings): worn, over what the ground is.</summary>
    private static void MarkPaint(SceneObject ground)
    {
        var children = ground.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Owner;
            if (o.Name != "Decal" || o.Get<MeshRenderer>() is not { Unlit: false } mr) continue;
            if (0.299f * mr.Color.R + 0.587f * mr.Color.G + 0.114f * mr.Color.B >= PaintLuma && MathF.Min(mr.Size.X, mr.Size.Z) <= PaintWidth)
                mr.Surface = Surface.Marking;
        }
    }

    /// <summary>Sets the surface of the object's lit parts that have none yet, children included.</summary>
    private static void Paint(SceneObject o, Surface s)
    {
        var comps = o.AllComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { Unlit: false, Surface: Surface.Plain } mr) mr.Surface = s;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Paint(children[i].Owner, s);
    }
}
