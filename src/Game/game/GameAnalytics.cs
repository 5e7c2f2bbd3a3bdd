using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>Logs "level_start" when a level scene starts.</summary>
public class GameAnalytics : Component
{
    /// <summary>Set in the scene: this is the survival scene.</summary>
    public bool isSurvival;

    public override void OnFirstRun() =>
        AnalyticsManager.LogEvent(Engine, "level_start", AnalyticsManager.LevelParameter(Engine, LevelSelection.selectedLevel),
            new AnalyticsParameter("Mode", isSurvival ? "Mode_Survival" : "Mode_Normal"));
}
