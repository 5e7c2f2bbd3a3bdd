using System.Globalization;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Services;

/// <summary>Logs the name-only events of the analytics service. Screens reach it through <see cref="instance"/>.</summary>
public class AnalyticsManager : Component
{
    public static AnalyticsManager? instance;

    public override void OnFirstRun() => instance = this;

    public void EventTrigger(string eventString) => GameServices.Analytics(Engine).LogEvent(eventString);

    /// <summary>An event with its parameters, in order, on the analytics service (events that carry values).</summary>
    public static void LogEvent(Engine engine, string name, params AnalyticsParameter[] parameters) =>
        GameServices.Analytics(engine).LogEvent(name, parameters);

    /// <summary>A custom event of the engine's own analytics ("Quit_Click", "Rate_Clos").</summary>
    public static void CustomEvent(Engine engine, string name) => GameServices.EngineAnalytics(engine).CustomEvent(name);

    /// <summary>The service's level parameter: "Level_" and the level number.</summary>
    public static AnalyticsParameter LevelParameter(Engine engine, int level) =>
        new(GameServices.Analytics(engine).ParameterLevel, "Level_" + level.ToString(CultureInfo.InvariantCulture));
}
