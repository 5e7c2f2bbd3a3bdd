using System.Text.Json;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;


namespace ZombieSiege.Game.Scenes;

/// <summary>One of the player's own level files, read and checked: playable when <see cref="Problem"/> is null.</summary>
public sealed class CustomLevel
{
    public string Path = "";
    /// <summary>The file's name without ".json": what the page lists and the best-time key names.</summary>
    public string Name = "";
    public LevelData? Data;
    public PlaceData? Place;
    /// <summary>The first rule the file breaks, one line; null when it can be played.</summary>
    public string? Problem;

    public bool Playable => Problem == null && Data != null && Place != null;
    public string Title => Data is { Title.Length: > 0 } d ? d.Title : Name;
}

/// <summary>
/// The player's own levels: JSON files in the career's level format in <c>levels/</c> of the data
/// folder, their place one of the shipped places or a file of <c>levels/places/</c>. Each is held to
/// the career's rules (<see cref="LevelCheck"/>). Files are read with a size cap and never written.
/// </summary>
public static class CustomLevels
{
    public const string FolderName = "levels";
    public const string SceneName = "CustomLevel";
    /// <summary>Bigger files are not level files; the career's largest is a few kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;
    public const int MaxFiles = 200;

    public static string Folder(string dataDir) => System.IO.Path.Combine(dataDir, FolderName);

    public static string BestTimeKey(string name) => StoreKeys.CustomLevelBest(name);

    /// <summary>Every level file of the folder by name, good and broken.</summary>
    public static List<CustomLevel> List(string dataDir, ContentLibrary lib, Log? log = null)
    {
        var list = new List<CustomLevel>();
        var folder = Folder(dataDir);
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"Custom levels: {folder} cannot be listed ({e.Message})");
            return list;
        }
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length && i < MaxFiles; i++) list.Add(Read(files[i], lib));
        return list;
    }

    /// <summary>Reads and checks one file; every failure becomes its <see cref="CustomLevel.Problem"/>.</summary>
    public static CustomLevel Read(string path, ContentLibrary lib)
    {
        var level = new CustomLevel { Path = path, Name = System.IO.Path.GetFileNameWithoutExtension(path) };
        try
        {
            var data = Parse<LevelData>(path);
            if (data == null) { level.Problem = "the file is empty"; return level; }
            level.Data = data;
            level.Place = lib.Place(data.Place) ?? OwnPlace(path, data.Place, out level.Problem);
            if (level.Problem != null) return level;
            level.Problem = LevelCheck.Check(data, level.Place, lib);
        }
        catch (JsonException e) { level.Problem = "not a level file: " + JsonProblem(e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or NotSupportedException)
        {
            level.Problem = OneLine(e.Message);
        }
        return level;
    }

    /// <summary>A place file beside the level files, by the name the level gives.</summary>
    private static PlaceData? OwnPlace(string levelPath, string name, out string? problem)
    {
        problem = null;
        // The name picks a file in the folder, never a path elsewhere.
        if (name.Length == 0 || name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal)
            || name.Contains('/') || name.Contains('\\'))
            return null;
        var dir = System.IO.Path.GetDirectoryName(levelPath) ?? ".";
        var file = System.IO.Path.Combine(dir, "places", name + ".json");
        if (!File.Exists(file)) return null;
        try
        {
            var place = Parse<PlaceData>(file);
            if (place == null) { problem = $"place file {name}.json is empty"; return null; }
            if (place.Name.Length == 0) place.Name = name;
            return place;
        }
        catch (JsonException e) { problem = $"place file {name}.json: " + JsonProblem(e); return null; }
    }

    private static T? Parse<T>(string path) where T : class
    {
        // Regular files only, read whole under the cap: a pipe or a device never holds the page.
        byte[] bytes;
        try { bytes = OutsideFile.ReadAll(path, (int)MaxFileBytes); }
        catch (InvalidDataException e) { throw new IOException(e.Message, e); }
        return JsonSerializer.Deserialize<T>(OutsideFile.WithoutBom(bytes), ContentLibrary.Json);
    }

    /// <summary>The reader's message without its trail of positions, and the line it stopped at.</summary>
    private static string JsonProblem(JsonException e)
    {
        var m = OneLine(e.Message);
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        return e.LineNumber is { } line ? m + " (line " + (line + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")" : m;
    }

    private static string OneLine(string s)
    {
        int nl = s.IndexOfAny(new[] { '\r', '\n' });
        return nl < 0 ? s : s[..nl];
    }
}

/// <summary>The custom level the next "CustomLevel" scene plays, set by the Custom page or <c>--level</c>.</summary>
public sealed class CustomLevelChoice
{
    public CustomLevel? Level;

    public static CustomLevel? Of(Engine e) => e.Services.Get<CustomLevelChoice>()?.Level;

    public static void Set(Engine e, CustomLevel? level)
    {
        var c = e.Services.Get<CustomLevelChoice>();
        if (c == null) e.Services.Set(c = new CustomLevelChoice());
        c.Level = level;
    }
}
