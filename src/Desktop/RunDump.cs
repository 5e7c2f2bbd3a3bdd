/*
 * Turns the state of an engine into indented JSON and writes it to a file. Write prepares the
 * target folder and saves the bytes from Build, which walks the scene, clock, store, counters and
 * log in a fixed order. For the texts on screen Build relies on ShownTexts, which lays out the
 * interface and then reads its draw lists.
 */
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
        // The writer buffers its output, so it must be disposed before ToArray or the end of the
        // JSON would be missing.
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
            // Sorted by ordinal key, so equal stores give equal text whatever order their entries
            // were added in.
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
            w.WriteStartArray("texts");
            foreach (var (path, text) in ShownTexts(engine))
            {
                w.WriteStartObject();
                w.WriteString("path", path);
                w.WriteString("text", text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Every text the screen shows now, in drawing order, as its string stands before shaping.</summary>
    public static List<(string path, string text)> ShownTexts(Engine engine)
    {
        // The draw lists are read only after a layout, so they match the interface as it stands
        // now.
        engine.Ui.Layout();
        var shown = new List<(string, string)>();
        void Add(IReadOnlyList<UiBox> boxes)
        {
            foreach (var box in boxes)
            {
                var o = box.Owner;
                // Empty, fully transparent and non-live texts are left out, as the player cannot
                // see them.
                if (o.Get<UiText>() is { IsLive: true } t && t.Text.Length > 0 && t.Color.A > 0) shown.Add((o.Path, t.Text));
                if (o.Get<UiDropdown>() is { IsLive: true } d)
                {
                    if (d.Caption.Length > 0) shown.Add((o.Path, d.Caption));
                    // Only the rows scrolled into view count. With first row 3, five rows and six
                    // options, rows 3, 4 and 5 are added, and the row number is appended to the
                    // path.
                    if (d.Expanded)
                        for (int i = d.FirstVisibleRow; i < d.Options.Count && i < d.FirstVisibleRow + d.RowCount; i++) shown.Add((o.Path + "/" + i, d.Options[i]));
                }
            }
        }
        Add(engine.Ui.DrawList);
        Add(engine.Ui.WorldDrawList);
        return shown;
    }

    public static void Write(Engine engine, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Build finishes before the file is opened, so if it throws, an existing dump stays as it
        // was.
        File.WriteAllBytes(full, Build(engine));
    }
}
