namespace ZombieSiege.Game.Core;

/// <summary>The scenes the game loads, by their exact names.</summary>
public static class SceneNames
{
    /// <summary>The first scene of a run: splash, logo and the services object.</summary>
    public const string Launch = "Splash";
    public const string StartScene = "StartScene";
    public const string Intro = "intro";
    public const string Menu = "Menu";
    public const string GunSelection = "GunSelection";
    public const string Survival = "survival_mode";
    public const int CareerLevels = 25;

    public static string Level(int n) => "Level" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
