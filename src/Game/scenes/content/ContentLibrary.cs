using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The game's content read from the data folder (<c>data/levels</c>): places, looks, the 25 career
/// levels, the scenes outside the career, the career table, the survival arena, the enemy kinds and
/// the guns. Files are JSON with comments. A file that is missing or unreadable is logged and left
/// out; the builders then fall back to a plain yard, the built-in kinds and plain guns, so a broken
/// data file never stops the game.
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
    /// <summary>Enemy kinds by name as kinds.json tunes them (the built-in kinds they start from are NPC code).</summary>
    public readonly Dictionary<string, KindData> Kinds = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>The guns of the weapon screen in slot order: gun k at index k − 1. Never empty.</summary>
    public IReadOnlyList<GunData> Guns { get; private set; } = PlainGuns();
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
            foreach (var (name, place) in lib.ReadAll<PlaceData>(places))
            {
                if (place.Name.Length == 0) place.Name = name;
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
            foreach (var (name, level) in lib.ReadAll<LevelData>(extra))
            {
                lib.Scenes[name] = level;
                if (!lib.Places.ContainsKey(level.Place)) lib.Problems.Add($"{name}: no place '{level.Place}'");
                if (!lib.Looks.ContainsKey(level.Look)) lib.Problems.Add($"{name}: no look '{level.Look}'");
            }
        }

        lib.Career = lib.Read<CareerData>(Path.Combine(folder, "career.json")) ?? new CareerData();
        lib.Career.Rewards ??= new List<int>();
        if (lib.Career.Rewards.Count != CareerLevels)
            lib.Problems.Add($"career.json: {lib.Career.Rewards.Count} rewards for {CareerLevels} levels");
        // A win must never take cash away.
        for (int i = 0; i < lib.Career.Rewards.Count; i++)
            if (lib.Career.Rewards[i] < 0) { lib.Problems.Add($"career.json: level {i + 1}: reward must not be negative"); lib.Career.Rewards[i] = 0; }
        lib.Survival = lib.Read<SurvivalData>(Path.Combine(folder, "survival.json"));

        var kinds = lib.Read<Dictionary<string, KindData>>(Path.Combine(folder, "kinds.json"));
        if (kinds != null) foreach (var (k, v) in kinds) lib.Kinds[k] = v;

        var guns = lib.Read<GunFileData>(Path.Combine(folder, "guns.json"));
        if (guns != null && guns.Guns.Count > 0) lib.Guns = lib.Checked(guns);
        else if (guns != null) lib.Problems.Add("guns.json lists no gun");
        return lib;
    }

    public static string LevelFile(int n) => "level" + n.ToString("00", CultureInfo.InvariantCulture) + ".json";

    public LevelData? Level(int n) => n >= 1 && n <= CareerLevels ? Levels[n - 1] : null;

    /// <summary>Base reward of level n; 0 when the table has no entry for it.</summary>
    public int Reward(int n) => n >= 1 && n <= Career.Rewards.Count ? Career.Rewards[n - 1] : 0;

    public PlaceData? Place(string name) => Places.TryGetValue(name, out var p) ? p : null;
    public LookData Look(string name) => Looks.TryGetValue(name, out var l) ? l : new LookData();

    /// <summary>Six plain guns, for a game whose gun file is missing: every screen and slot still works.</summary>
    private static GunData[] PlainGuns()
    {
        var guns = new GunData[6];
        for (int i = 0; i < guns.Length; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            guns[i] = new GunData
            {
                Stats = new GunStats { Name = "Gun " + n }, PriceText = "0",
                Model = new GunModelData { Parts = { new GunPartData { Name = "Body", Size = new Vector3(0.5f, 0.1f, 0.06f) } } },
            };
        }
        return guns;
    }

    /// <summary>Resolves the part colours and replaces numbers a gun cannot work with, one problem line each.</summary>
    private GunData[] Checked(GunFileData file)
    {
        var guns = file.Guns.ToArray();
        for (int i = 0; i < guns.Length; i++)
        {
            var g = guns[i] ??= new GunData();
            string which = "guns.json: gun " + (i + 1).ToString(CultureInfo.InvariantCulture);
            var st = g.Stats ?? new GunStats();
            var plain = new GunStats();
            if (!(st.FireInterval > 0f)) { Problems.Add(which + ": fireInterval must be above 0"); st = st with { FireInterval = plain.FireInterval }; }
            if (st.Magazine < 1) { Problems.Add(which + ": magazine must be at least 1"); st = st with { Magazine = plain.Magazine }; }
            if (st.Pellets < 1) { Problems.Add(which + ": pellets must be at least 1"); st = st with { Pellets = 1 }; }
            if (!(st.ReloadTime >= 0f)) { Problems.Add(which + ": reloadTime must not be negative"); st = st with { ReloadTime = plain.ReloadTime }; }
            g.Stats = st;
            g.Sound ??= new GunSoundData();
            g.Sound.Shot ??= new ShotLayers();
            g.Model ??= new GunModelData();
            g.PriceText ??= "";
            g.DescriptionTerm ??= "";
            g.Description ??= "";
            if (g.Price < 0) { Problems.Add(which + ": price must not be negative"); g.Price = 0; }
            foreach (var part in g.Model.Parts)
            {
                if (file.Palette.TryGetValue(part.Color ?? "", out var c) || ColorJson.TryParse(part.Color ?? "", out c)) part.Rgba = c;
                else Problems.Add($"{which}: part {part.Name} has no colour '{part.Color}'");
            }
        }
        return guns;
    }

    /// <summary>Every readable JSON file of a folder, in name order, with its name without the ending.</summary>
    private List<(string name, T data)> ReadAll<T>(string folder) where T : class
    {
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var all = new List<(string, T)>(files.Length);
        foreach (var f in files)
            if (Read<T>(f) is { } data) all.Add((Path.GetFileNameWithoutExtension(f), data));
        return all;
    }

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
        return TryParse(s, out var c) ? c : throw new JsonException($"'{s.TrimStart('#')}' is not a colour like \"#a0b0c0\"");
    }

    public static bool TryParse(string s, out ColorRgba color)
    {
        color = default;
        if (s.StartsWith('#')) s = s[1..];
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new ColorRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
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
