using System.Text.Encodings.Web;
using System.Text.Json;

namespace ZombieSiege.Platform;

/// <summary>One parameter of an analytics event: a name and a text value.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>The analytics service that comes with the remote configuration client: named events with parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>The service's own name for the player's level parameter.</summary>
    string ParameterLevel { get; }
    void LogEvent(string name);
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>The engine's own analytics: custom events by name.</summary>
public interface IEngineAnalytics
{
    void CustomEvent(string name);
}

public sealed record AnalyticsEvent(string Channel, string Name, IReadOnlyList<AnalyticsParameter> Parameters, DateTime Time);

/// <summary>
/// Both analytics channels: each event becomes one JSON line
/// {"name", "parameters": [{"name", "value"}…] in order, "channel", "time"} appended to a file
/// (none when <paramref name="path"/> is empty). The latest events are also kept in memory.
/// </summary>
public sealed class JsonlAnalytics : IAnalyticsService, IEngineAnalytics
{
    public const string ServiceChannel = "service";
    public const string EngineChannel = "engine";

    private readonly BackgroundFile? _file;
    private readonly IWallClock _wall;
    private readonly List<AnalyticsEvent> _recent = new();

    public JsonlAnalytics(string? path, IWallClock wall, Log? log = null)
    {
        _wall = wall;
        if (!string.IsNullOrEmpty(path)) _file = new BackgroundFile(path, log);
    }

    public string ParameterLevel => "level";

    /// <summary>Most events kept in memory.</summary>
    public int Capacity { get; init; } = 2000;

    public IReadOnlyList<AnalyticsEvent> Recent => _recent;

    public void LogEvent(string name) => Add(ServiceChannel, name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        Add(ServiceChannel, name, parameters ?? Array.Empty<AnalyticsParameter>());

    public void CustomEvent(string name) => Add(EngineChannel, name, Array.Empty<AnalyticsParameter>());

    public void Flush() => _file?.Flush();

    private void Add(string channel, string name, AnalyticsParameter[] parameters)
    {
        var ev = new AnalyticsEvent(channel, name ?? "", parameters.ToArray(), _wall.Now);
        if (_recent.Count >= Capacity) _recent.RemoveRange(0, Capacity / 10 + 1);
        _recent.Add(ev);
        _file?.AppendLine(ToJson(ev));
    }

    public static string ToJson(AnalyticsEvent ev)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", ev.Name);
            w.WriteStartArray("parameters");
            foreach (var p in ev.Parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteString("value", p.Value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("channel", ev.Channel);
            w.WriteString("time", ev.Time.ToString("yyyy-MM-ddTHH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
