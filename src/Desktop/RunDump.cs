using System.Text.Json;
using ZombieSiege.Game;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>The JSON summary written by --dump at the end of a run.</summary>
public static class RunDump
{
    public static byte[] Build(Engine engine)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.ActiveScene.Name);
            w.WriteNumber("time", Math.Round(engine.Clock.Time, 4));
            w.WriteStartArray("active");
            foreach (var p in engine.ActivePaths()) w.WriteStringValue(p);
            w.WriteEndArray();
            w.WriteStartObject("store");
            w.WriteStartObject("ints");
            foreach (var kv in engine.Store.Ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in engine.Store.Strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
            var (kills, heads) = GameCommands.Counters(engine);
            w.WriteStartObject("counters");
            w.WriteNumber("KillCounter", kills);
            w.WriteNumber("HeadshotCounter", heads);
            w.WriteEndObject();
            w.WriteStartArray("log");
            foreach (var line in engine.Log.Lines) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static void Write(Engine engine, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, Build(engine));
    }
}
