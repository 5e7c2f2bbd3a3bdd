using System.Numerics;
using System.Text.Json.Serialization;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

// The guns as guns.json spells them: what the weapon screen sells and shows, what the kit fires, how
// the shot sounds and how the model is put together.

/// <summary>One gun of the weapon screen; gun k is entry k − 1 of the file.</summary>
public sealed class GunData
{
    /// <summary>Cash to unlock; 0: owned from the start (gun 1) or not for sale.</summary>
    public int Price { get; set; }
    /// <summary>What the screen shows as the price, and reads back for its affordability hint.</summary>
    public string PriceText { get; set; } = "0";
    /// <summary>Language term of the card's line; <see cref="Description"/> is its English text.</summary>
    public string DescriptionTerm { get; set; } = "";
    public string Description { get; set; } = "";
    public GunStats Stats { get; set; } = new();
    /// <summary>The shot, registered under <see cref="GunStats.ShotSound"/>.</summary>
    public GunSoundData Sound { get; set; } = new();
    public GunModelData Model { get; set; } = new();
}

/// <summary>A gun model made of boxes and tubes, barrel along +X, about 1 unit long.</summary>
public sealed class GunModelData
{
    /// <summary>Scale of the whole model on the weapon screen.</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>Scale of the model in the player's hands, and how far along it the muzzle sits (model units).</summary>
    public float ViewScale { get; set; } = 0.62f;
    public float MuzzleTip { get; set; } = 0.64f;
    public List<GunPartData> Parts { get; set; } = new();
}

public sealed class GunPartData
{
    public string Name { get; set; } = "Part";
    /// <summary>"box", or "tube": a cylinder lying along X, its size being length, diameter, diameter.</summary>
    public string Shape { get; set; } = "box";
    public Vector3 At { get; set; }
    public Vector3 Size { get; set; } = new(0.1f);
    /// <summary>A palette name of the gun file, or "#rrggbb".</summary>
    public string Color { get; set; } = "metal";
    /// <summary>Euler angles, degrees.</summary>
    public Vector3 Turn { get; set; }
    /// <summary>Drawn in its own light (a reflex sight's dot), so it shows in the darkest level.</summary>
    public bool Glow { get; set; }
    /// <summary>The colour the loader resolved from <see cref="Color"/>.</summary>
    [JsonIgnore] public ColorRgba Rgba { get; set; } = ColorRgba.Gray;
}

/// <summary>The file as a whole: shared colours by name, then the guns in slot order.</summary>
public sealed class GunFileData
{
    public Dictionary<string, ColorRgba> Palette { get; set; } = new(StringComparer.Ordinal);
    public List<GunData> Guns { get; set; } = new();
}
