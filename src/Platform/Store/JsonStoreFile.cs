using System.Text;
using System.Text.Json;

namespace ZombieSiege.Platform;

/// <summary>
/// The save file: {"ints": {key: n}, "strings": {key: text}}. Written to a temporary file of this
/// writer's own, synced to the disk (a failed sync is a failed save: the old file stays), renamed over
/// the old one, and the folder synced, so a crash or a power cut at any moment leaves the last saved
/// state whole. Only a regular file of at most <see cref="MaxBytes"/> is read, a UTF-8 byte-order
/// mark skipped; an unreadable file is kept aside as "*.corrupt" and defaults load.
/// </summary>
public sealed class JsonStoreFile : IStoreFile
{
    /// <summary>Largest save file read, bytes: far above any real progress, far below what exhausts memory.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private readonly ISaveDisk _disk;
    // Shared by every writer of the process, so two of them never pick one temporary name.
    private static int _saves;

    public JsonStoreFile(string path, ISaveDisk? disk = null)
    {
        FilePath = path;
        _disk = disk ?? SystemSaveDisk.Instance;
    }

    public string FilePath { get; }

    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    public Action? BeforeReplace { get; set; }

    public StoreSnapshot Load(Log? log)
    {
        // A temporary file left by a crash before its rename is incomplete by definition: ignore it.
        if (!_disk.Exists(FilePath)) return StoreSnapshot.Empty();
        try
        {
            var bytes = _disk.ReadAll(FilePath, MaxBytes);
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
        for (int i = 1; _disk.Exists(aside); i++) aside = FilePath + "." + i + ".corrupt";
        try { _disk.Rename(FilePath, aside); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return aside;
    }

    /// <summary>Temporary files of writers that died before their rename (call while holding the folder's lock).</summary>
    public void RemoveStaleTemporaries()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".*.tmp")) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal static StoreSnapshot Parse(byte[] bytes)
    {
        var snap = StoreSnapshot.Empty();
        int bom = bytes.Length - OutsideFile.WithoutBom(bytes).Length;
        using var doc = JsonDocument.Parse(bytes.AsMemory(bom));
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
        // Each writer has a name of its own: no one renames another's half-written file into place.
        var tmp = $"{FilePath}.{Environment.ProcessId}.{Interlocked.Increment(ref _saves)}.tmp";
        var bytes = Serialize(snapshot);
        try
        {
            // A dead process of the same number may have left this very name.
            _disk.Delete(tmp);
            using (var fs = _disk.Create(tmp))
            {
                _disk.Write(fs, bytes);
                _disk.Sync(fs);
            }
            BeforeReplace?.Invoke();
        }
        catch
        {
            try { _disk.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        _disk.Rename(tmp, FilePath);
        _disk.SyncFolder(dir);
    }
}
