using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// The colour choices for the crosshair and the enemy health boards. Every choice but the first of
/// each list is picked to stay apart under the common colour-vision deficiencies (red-weak, green-weak
/// and blue-weak sight): the colours differ in lightness as well as hue.
/// </summary>
public static class Accessibility
{
    public static readonly (string name, ColorRgba color)[] CrosshairColors =
    {
        ("White", new ColorRgba(240, 240, 240, 220)),
        ("Yellow", new ColorRgba(240, 228, 66, 235)),
        ("Sky blue", new ColorRgba(40, 150, 255, 235)),
        ("Orange", new ColorRgba(255, 120, 0, 235)),
    };

    /// <summary>Health boards: an enemy's fill, an ally's fill. The standard red and green is the first.</summary>
    public static readonly (string name, ColorRgba enemy, ColorRgba ally)[] HealthColors =
    {
        ("Red / green", new ColorRgba(200, 40, 40), new ColorRgba(70, 170, 80)),
        ("Orange / blue", new ColorRgba(240, 150, 0), new ColorRgba(0, 90, 200)),
        ("Yellow / purple", new ColorRgba(245, 230, 60), new ColorRgba(110, 40, 150)),
    };

    /// <summary>The empty part of a health board, behind the fill.</summary>
    public static readonly ColorRgba BoardBack = new(20, 20, 24, 200);

    /// <summary>Share of the camera's walk bob and of the pain flash left with "reduce shake and flashes" on.</summary>
    public const float ReducedMotion = 0.2f;

    public static ColorRgba Crosshair(int choice) => CrosshairColors[Math.Clamp(choice, 0, CrosshairColors.Length - 1)].color;

    public static ColorRgba HealthBoard(int choice, bool ally)
    {
        var p = HealthColors[Math.Clamp(choice, 0, HealthColors.Length - 1)];
        return ally ? p.ally : p.enemy;
    }
}
