using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The level content read from the data folder (<c>data/levels</c>): places, looks, the 25 career
/// levels, the scenes outside the career, the career table and the survival arena. Files are JSON with comments. A file that is
/// missing or unreadable is logged and left out; the scene builder then falls back to a plain yard,
/// so a broken data file never stops the game.
/// </summary>
public sealed class ContentLibrary
{
    public const int CareerLevels = SceneNames.CareerLevels;

    public readonly Dictionary<string, PlaceData> Places = new(StringComparer.Ordinal);
    public readonly Dictionary<string, LookData> Looks = new(StringComparer.Ordinal);
    /// <summary>Level n at index n − 1; null where its file could not be read.</summary>
    public readonly LevelData?[] Levels = new LevelData?[CareerLevels];
    /// <summary>Levels outside the career, by scene name (the file name in <c>scenes/</c>), reached with <c>--scene</c>.</summary>
    public readonly Dictionary<string, LevelData> Scenes = new(StringComparer.Ordinal);
    public CareerData Career { get; private set; } = new();
    public SurvivalData? Survival { get; private set; }
    /// <summary>Every problem met while reading, one line each.</summary>
    public readonly List<string> Problems = new();

    public static readonly JsonSerializerOptions Json = MakeOptions();

    /// <summary>The game's own data folder next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "data", "levels");

    private static ContentLibrary? s_default;
    private static readonly object s_lock = new();

    /// <summary>The content of the default folder, read once per process; its problems go to each log once.</summary>
    public static ContentLibrary Default(Log? log = null)
    {
        lock (s_lock)
        {
            s_default ??= Load(DefaultFolder);
            if (log != null) foreach (var p in s_default.Problems) log.Once("content:" + p, "content: " + p);
            return s_default;
        }
    }

    public static ContentLibrary Load(string folder)
    {
        var lib = new ContentLibrary();
        var places = Path.Combine(folder, "places");
        if (Directory.Exists(places))
        {
            var files = Directory.GetFiles(places, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var place = lib.Read<PlaceData>(f);
                if (place == null) continue;
                if (place.Name.Length == 0) place.Name = Path.GetFileNameWithoutExtension(f);
                lib.Places[place.Name] = place;
            }
        }
        else lib.Problems.Add("no places folder at " + places);

        var looks = lib.Read<Dictionary<string, LookData>>(Path.Combine(folder, "looks.json"));
        if (looks != null) foreach (var (k, v) in looks) lib.Looks[k] = v;

        for (int n = 1; n <= CareerLevels; n++)
        {
            var level = lib.Read<LevelData>(Path.Combine(folder, LevelFile(n)));
            if (level == null) continue;
            level.Number = n;
            lib.Levels[n - 1] = level;
            if (!lib.Places.ContainsKey(level.Place)) lib.Problems.Add($"level {n}: no place '{level.Place}'");
            if (!lib.Looks.ContainsKey(level.Look)) lib.Problems.Add($"level {n}: no look '{level.Look}'");
        }

        var extra = Path.Combine(folder, "scenes");
        if (Directory.Exists(extra))
        {
            var files = Directory.GetFiles(extra, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var level = lib.Read<LevelData>(f);
                if (level == null) continue;
                var name = Path.GetFileNameWithoutExtension(f);
                lib.Scenes[name] = level;
                if (!lib.Places.ContainsKey(level.Place)) lib.Problems.Add($"{name}: no place '{level.Place}'");
                if (!lib.Looks.ContainsKey(level.Look)) lib.Problems.Add($"{name}: no look '{level.Look}'");
            }
        }

        lib.Career = lib.Read<CareerData>(Path.Combine(folder, "career.json")) ?? new CareerData();
        if (lib.Career.Rewards.Count != CareerLevels)
            lib.Problems.Add($"career.json: {lib.Career.Rewards.Count} rewards for {CareerLevels} levels");
        lib.Survival = lib.Read<SurvivalData>(Path.Combine(folder, "survival.json"));
        return lib;
    }

    public static string LevelFile(int n) => "level" + n.ToString("00", CultureInfo.InvariantCulture) + ".json";

    public LevelData? Level(int n) => n >= 1 && n <= CareerLevels ? Levels[n - 1] : null;

    /// <summary>Base reward of level n; 0 when the table has no entry for it.</summary>
    public int Reward(int n) => n >= 1 && n <= Career.Rewards.Count ? Career.Rewards[n - 1] : 0;

    public PlaceData? Place(string name) => Places.TryGetValue(name, out var p) ? p : null;
    public LookData Look(string name) => Looks.TryGetValue(name, out var l) ? l : new LookData();

    private T? Read<T>(string path) where T : class
    {
        try
        {
            if (!File.Exists(path)) { Problems.Add("missing " + Path.GetFileName(path)); return null; }
            var v = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json);
            if (v == null) Problems.Add(Path.GetFileName(path) + " is empty");
            return v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Problems.Add(Path.GetFileName(path) + ": " + e.Message);
            return null;
        }
    }

    private static JsonSerializerOptions MakeOptions()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };
        o.Converters.Add(new Vector3Json());
        o.Converters.Add(new Vector2Json());
        o.Converters.Add(new ColorJson());
        return o;
    }
}

/// <summary>[x, z] (on the ground) or [x, y, z].</summary>
internal sealed class Vector3Json : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
    {
        var v = Numbers.Read(ref r, 2, 3);
        return v.Length == 2 ? new Vector3(v[0], float.NaN, v[1]) : new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o)
    {
        w.WriteStartArray();
        w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }
}

internal sealed class Vector2Json : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
    {
        var v = Numbers.Read(ref r, 2, 2);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o)
    {
        w.WriteStartArray();
        w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y);
        w.WriteEndArray();
    }
}

/// <summary>"#rrggbb" or "#rrggbbaa".</summary>
internal sealed class ColorJson : JsonConverter<ColorRgba>
{
    public override ColorRgba Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
    {
        var s = r.TokenType == JsonTokenType.String ? r.GetString() ?? "" : throw new JsonException("a colour is a text like \"#a0b0c0\"");
        if (s.StartsWith('#')) s = s[1..];
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new JsonException($"'{s}' is not a colour like \"#a0b0c0\"");
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new ColorRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public override void Write(Utf8JsonWriter w, ColorRgba c, JsonSerializerOptions o) =>
        w.WriteStringValue($"#{c.R:x2}{c.G:x2}{c.B:x2}{(c.A == 255 ? "" : c.A.ToString("x2", CultureInfo.InvariantCulture))}");
}

internal static class Numbers
{
    public static float[] Read(ref Utf8JsonReader r, int min, int max)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array of numbers");
        Span<float> buf = stackalloc float[4];
        int n = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.Number || n >= max) throw new JsonException($"expected {min} to {max} numbers");
            float f = r.GetSingle();
            if (!float.IsFinite(f)) throw new JsonException("a number is not finite");
            buf[n++] = f;
        }
        if (n < min) throw new JsonException($"expected {min} to {max} numbers");
        return buf[..n].ToArray();
    }
}
