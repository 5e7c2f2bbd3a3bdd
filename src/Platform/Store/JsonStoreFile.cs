using System.Text;
using System.Text.Json;

namespace ZombieSiege.Platform;

/// <summary>
/// The save file: {"ints": {key: n}, "strings": {key: text}}. Written to a temporary file,
/// flushed to disk, then renamed over the old one, so a crash at any moment leaves the last
/// flushed state whole. An unreadable file is kept aside as "*.corrupt" and defaults load.
/// </summary>
public sealed class JsonStoreFile : IStoreFile
{
    public JsonStoreFile(string path) { FilePath = path; }

    public string FilePath { get; }

    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    public Action? BeforeReplace { get; set; }

    public StoreSnapshot Load(Log? log)
    {
        // A temporary file left by a crash before its rename is incomplete by definition: ignore it.
        if (!File.Exists(FilePath)) return StoreSnapshot.Empty();
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            // Bad UTF-8 inside a text shows up as InvalidOperationException when it is read.
            return Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or DecoderFallbackException
                                       or InvalidOperationException)
        {
            var aside = SetAside();
            log?.Warn($"Save file unreadable ({e.Message}); kept aside as {Path.GetFileName(aside)}, starting from defaults");
            return StoreSnapshot.Empty();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Moved aside too: the next save would otherwise replace progress we merely failed to read.
            var aside = SetAside();
            log?.Warn($"Save file could not be read ({e.Message}); kept aside as {Path.GetFileName(aside)}, starting from defaults");
            return StoreSnapshot.Empty();
        }
    }

    private string SetAside()
    {
        var aside = FilePath + ".corrupt";
        for (int i = 1; File.Exists(aside); i++) aside = FilePath + "." + i + ".corrupt";
        try { File.Move(FilePath, aside); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return aside;
    }

    internal static StoreSnapshot Parse(byte[] bytes)
    {
        var snap = StoreSnapshot.Empty();
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("save file is not an object");
        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) throw new InvalidDataException("ints is not an object");
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var n))
                    throw new InvalidDataException($"ints.{p.Name} is not a 32-bit integer");
                snap.Ints[p.Name] = n;
            }
        }
        if (root.TryGetProperty("strings", out var strings))
        {
            if (strings.ValueKind != JsonValueKind.Object) throw new InvalidDataException("strings is not an object");
            foreach (var p in strings.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"strings.{p.Name} is not text");
                snap.Strings[p.Name] = p.Value.GetString()!;
            }
        }
        return snap;
    }

    internal static byte[] Serialize(StoreSnapshot snap)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in snap.Ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in snap.Strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public void Save(StoreSnapshot snapshot)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        var bytes = Serialize(snapshot);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        File.Move(tmp, FilePath, overwrite: true);
    }
}
