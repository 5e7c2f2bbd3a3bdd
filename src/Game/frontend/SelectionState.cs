using ZombieSiege.Game.Core;

namespace ZombieSiege.Game.Frontend;

// Static selection state handed from screen to screen within one process; nothing persists it.
// The classes are partial: their screen behaviour lives beside them in frontend/.

public partial class LevelSelection
{
    public static int selectedLevel = 1;
    /// <summary>2 or 3 when the chosen level needs that gun and it is still locked, else 0.</summary>
    public static int gunTounlock;
}

public partial class Car_Selection
{
    /// <summary>The gun (1-based) chosen on the weapon screen; the level arms slot SelectedCar − 1.</summary>
    public static int SelectedCar = 1;
    public static int index = 1;
}

public partial class MainScript
{
    public static bool isFromSurvival;
    public static bool isCompletePage;
}

public static class SelectionState
{
    /// <summary>
    /// A run that starts in a career level scene (--scene LevelN) chooses that level as its level
    /// button would, and plays it as career, so its win is counted under its own number.
    /// </summary>
    public static void SelectForDirectStart(Platform.Engine engine, string scene)
    {
        for (int n = 1; n <= SceneNames.CareerLevels; n++)
        {
            if (scene != SceneNames.Level(n)) continue;
            engine.Store.SetInt(StoreKeys.SelectedLevel, n);
            engine.Store.SetInt(StoreKeys.SurvivalMode, 0);
            LevelSelection.selectedLevel = n;
            LevelSelection.gunTounlock = 0;
            return;
        }
    }

    /// <summary>Back to the values a new process starts with (tests use it between runs).</summary>
    public static void Reset()
    {
        LevelSelection.selectedLevel = 1;
        LevelSelection.gunTounlock = 0;
        Car_Selection.SelectedCar = 1;
        Car_Selection.index = 1;
        MainScript.isFromSurvival = false;
        MainScript.isCompletePage = false;
        MenuScript.insti = null;
        LevelSelection.insti = null;
        Car_Selection.instance = null;
        TimerCount.insti = null;
        Platform.PrizeWheel.Instance = null;
        audiocontrol.current = null;
    }
}
