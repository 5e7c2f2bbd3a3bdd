/*
 * Collects benchmark results as rows of named values and renders them as an aligned text table or
 * as JSON. A report hands out a row, callers chain Set calls on it, and both renderers later read
 * the same field lists in insertion order. Rows need not share fields: the table shows a blank
 * cell where the JSON omits the name. Combined merges several reports by copying their fields into
 * new rows, leaving the source rows untouched.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ZombieSiege.Bench;

/// <summary>One row of a benchmark: a label and fields whose names carry their units (median_ms, alloc_bytes_per_frame).</summary>
public sealed class BenchRow
{
    /// <summary>
    /// A list rather than a dictionary, because field order decides column and JSON order. Values
    /// are double, long or string.
    /// </summary>
    internal readonly List<(string Key, object Value)> Fields = new();

    public BenchRow(string label) => Set("case", label);

    public BenchRow Set(string key, double value)
    {
        // Four decimals are kept, so 1.23456 is stored as 1.2346 and anything below 0.00005
        // becomes 0; choose a unit that keeps small results visible.
        Put(key, Math.Round(value, 4));
        return this;
    }

    public BenchRow Set(string key, long value) { Put(key, value); return this; }
    public BenchRow Set(string key, string value) { Put(key, value); return this; }

    /// <summary>Median, p99 and bytes allocated per frame from a measurement.</summary>
    public BenchRow Set(FrameStats s) =>
        Set("median_ms", s.MedianMs).Set("p99_ms", s.P99Ms).Set("alloc_bytes_per_frame", s.AllocBytesPerFrame);

    private void Put(string key, object value)
    {
        // Setting a key again replaces its value in place, so the field keeps its original
        // position.
        int i = Fields.FindIndex(f => f.Key == key);
        if (i >= 0) Fields[i] = (key, value);
        else Fields.Add((key, value));
    }
}

public sealed class BenchReport
{
    public BenchReport(string name) => Name = name;

    public string Name { get; }
    public List<BenchRow> Rows { get; } = new();

    public BenchRow Row(string label)
    {
        var r = new BenchRow(label);
        Rows.Add(r);
        return r;
    }

    /// <summary>All benchmarks in one object; each row names its benchmark.</summary>
    public static BenchReport Combined(IEnumerable<BenchReport> reports)
    {
        var all = new BenchReport("all");
        foreach (var rep in reports)
        foreach (var row in rep.Rows)
        {
            // The constructor has already stored a "case" field; clearing it lets "bench" come
            // first and the copied row bring its own label.
            var r = new BenchRow("");
            r.Fields.Clear();
            r.Fields.Add(("bench", rep.Name));
            r.Fields.AddRange(row.Fields);
            all.Rows.Add(r);
        }
        return all;
    }

    public void PrintTable(TextWriter o)
    {
        // The union of all rows' keys, in order of first appearance.
        var columns = new List<string>();
        foreach (var r in Rows)
        foreach (var (k, _) in r.Fields)
            if (!columns.Contains(k)) columns.Add(k);
        // A missing field yields a default tuple whose Value is null, which Text turns into an
        // empty cell.
        var cells = Rows.Select(r => columns.Select(c => Text(r.Fields.FirstOrDefault(f => f.Key == c).Value)).ToArray()).ToList();
        // Max throws on an empty sequence, hence the zero when there are no rows.
        var widths = columns.Select((c, i) => Math.Max(c.Length, cells.Count == 0 ? 0 : cells.Max(row => row[i].Length))).ToArray();
        o.WriteLine();
        o.WriteLine($"== {Name} ==");
        o.WriteLine(string.Join("  ", columns.Select((c, i) => i == 0 ? c.PadRight(widths[i]) : c.PadLeft(widths[i]))));
        o.WriteLine(string.Join("  ", widths.Select(w => new string('-', w))));
        foreach (var row in cells)
            o.WriteLine(string.Join("  ", row.Select((c, i) => i == 0 ? c.PadRight(widths[i]) : c.PadLeft(widths[i]))));
    }

    private static string Text(object? v) => v switch
    {
        null => "",
        double d => d.ToString("0.####", CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The inner using must end before the stream is read: disposing the writer flushes its
        // buffered tail.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("bench", Name);
            w.WriteStartArray("rows");
            foreach (var r in Rows)
            {
                w.WriteStartObject();
                foreach (var (k, v) in r.Fields)
                {
                    switch (v)
                    {
                        // Doubles must be finite, since WriteNumber rejects NaN and infinity.
                        case double d: w.WriteNumber(k, d); break;
                        case long l: w.WriteNumber(k, l); break;
                        default: w.WriteString(k, v.ToString()); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
