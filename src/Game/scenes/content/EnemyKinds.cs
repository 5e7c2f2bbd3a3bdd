using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>A kind as the data file tunes it: one of the built-in kinds and the numbers it changes.</summary>
public sealed class KindData
{
    public string Base { get; set; } = "walker";
    public float? HitPoints { get; set; }
    public float? WalkSpeed { get; set; }
    public float? RunSpeed { get; set; }
    public float? Damage { get; set; }
    public float? FireInterval { get; set; }
    public float? Scale { get; set; }
    public ColorRgba? Skin { get; set; }
    public ColorRgba? Shirt { get; set; }
    /// <summary>Palettes a figure of the kind draws from; a single "skin" or "shirt" stands for a palette of one.</summary>
    public ColorRgba[]? Skins { get; set; }
    public ColorRgba[]? Shirts { get; set; }
    public ColorRgba[]? Pants { get; set; }
    public bool? HealthBar { get; set; }
}

/// <summary>
/// The NPC kinds the levels name ("shambler", "runner", "boss"...): the built-in kinds tuned by
/// <c>kinds.json</c> (read with the rest of the content by <see cref="ContentLibrary"/>), and one
/// template per kind, made once per process.
/// </summary>
public static class EnemyKinds
{
    private static readonly Dictionary<string, NpcKind> s_builtIn = new(StringComparer.OrdinalIgnoreCase)
    {
        ["walker"] = NpcKinds.Walker, ["runner"] = NpcKinds.Runner, ["brute"] = NpcKinds.Brute,
        ["boss"] = NpcKinds.Boss, ["soldier"] = NpcKinds.Soldier,
    };

    private static Dictionary<string, NpcKind>? s_kinds;
    private static readonly List<string> s_problems = new();
    private static readonly object s_lock = new();

    public static IReadOnlyList<string> Problems { get { Kinds(); return s_problems; } }

    public static bool Known(string name) => Kinds().ContainsKey(name);

    /// <summary>The kind by name; an unknown name is logged once and reads as a walker.</summary>
    public static NpcKind Kind(string name, Log? log = null)
    {
        if (Kinds().TryGetValue(name, out var k)) return k;
        log?.Once("kind:" + name, $"content: no enemy kind '{name}', a walker stands in");
        return NpcKinds.Walker;
    }

    public static Template Template(string name, Log? log = null) => NpcTemplates.For(Kind(name, log));

    private static Dictionary<string, NpcKind> Kinds()
    {
        lock (s_lock)
        {
            if (s_kinds != null) return s_kinds;
            var kinds = new Dictionary<string, NpcKind>(s_builtIn, StringComparer.OrdinalIgnoreCase);
            foreach (var (name, d) in ContentLibrary.Default().Kinds)
            {
                if (!s_builtIn.TryGetValue(d.Base, out var b)) { s_problems.Add($"kinds.json: '{name}' is based on unknown '{d.Base}'"); continue; }
                kinds[name] = Tune(b, name, d);
            }
            return s_kinds = kinds;
        }
    }

    internal static NpcKind Tune(NpcKind b, string name, KindData d) => b with
    {
        Name = char.ToUpperInvariant(name[0]) + name[1..],
        HitPoints = Positive(d.HitPoints) ?? b.HitPoints,
        WalkSpeed = Positive(d.WalkSpeed) ?? b.WalkSpeed,
        RunSpeed = Positive(d.RunSpeed) ?? b.RunSpeed,
        Damage = Positive(d.Damage) ?? b.Damage,
        FireInterval = Positive(d.FireInterval) ?? b.FireInterval,
        Scale = Positive(d.Scale) ?? b.Scale,
        Skin = d.Skin ?? b.Skin,
        Shirt = d.Shirt ?? b.Shirt,
        Skins = Palette(d.Skins, d.Skin) ?? b.Skins,
        Shirts = Palette(d.Shirts, d.Shirt) ?? b.Shirts,
        Trousers = Palette(d.Pants, null) ?? b.Trousers,
        HealthBar = d.HealthBar ?? b.HealthBar,
    };

    private static ColorRgba[]? Palette(ColorRgba[]? many, ColorRgba? one) =>
        many is { Length: > 0 } ? many : one is { } c ? new[] { c } : null;

    private static float? Positive(float? v) => v is > 0f && float.IsFinite(v.Value) ? v : null;
}
