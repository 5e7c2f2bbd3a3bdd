using System.Globalization;

namespace ZombieSiege.Game.Core;

/// <summary>
/// Every key the game keeps in the progress store. The spellings are part of stored data
/// ("previoustmie", "Car2_Unlocked" for a gun) and must not be corrected.
/// </summary>
public static class StoreKeys
{
    public const string TotalCash = "totalcash";
    public const string LevelsUnlocked = "LevelsUnlocked";
    public const string SelectedLevel = "SelectedLevel";
    public const string SelectedGun = "SelectedGun";
    public const string SurvivalMode = "survivalmode";
    public const string PreviousTime = "previoustmie";
    public const string PreviousMinutes = "previousminutes";
    public const string PreviousSeconds = "previousseconds";
    public const string IsFirst = "IsFirst";
    public const string TutDone = "tutDone";
    public const string Mode = "MODE";
    public const string IsSurvival = "Is_Survival";
    public const string IsStart = "IS_START";
    public const string Intro = "intro";
    public const string Music = "music";
    public const string BtnSound = "BtnSound";
    public const string Language = "Language";
    public const string SpinTimer = "<objectnametimer>";
    public const string Rated = "Rated";
    public const string Topic = "Topic";
    public const string ClickedApps = "clickedApps";
    public const string ShownBanners = "shownBanners";
    public const string ShownBottomBanners = "shownBottomBanners";
    public const string ShownInt = "shownInt";
    public const string ShownIcons = "shownIcons";
    public const string ShownThumbnailIcons = "shownThumbnailIcons";

    /// <summary>How often career level n has been won.</summary>
    public static string LevelCompleted(int n) => "LevelCompleted_" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Best time (whole seconds) of the player's own level of that file name; never one of the career's keys.</summary>
    public static string CustomLevelBest(string name) => "custom.best." + name;

    /// <summary>Gun n (1..6) is owned.</summary>
    public static string GunUnlocked(int n) => "Car" + n.ToString(CultureInfo.InvariantCulture) + "_Unlocked";
}
