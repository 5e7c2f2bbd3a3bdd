using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>What the weapon screen tells of each gun: name, a line of text and 0..1 ratings.</summary>
/// <param name="LineTerm">The language term of the card's line; <paramref name="Line"/> is its English text.</param>
public sealed record GunCard(int Number, string Name, string LineTerm, string Line, float Damage, float FireRate, float Accuracy, float Magazine);

/// <summary>
/// The guns of the content (guns.json) as the screens and the level use them: gun n, the number of
/// guns, the weapon screen's cards worked out from the guns' own numbers, and their shot sounds.
/// </summary>
public static class GunCatalog
{
    public static IReadOnlyList<GunData> Guns => ContentLibrary.Default().Guns;

    public static int Count => Guns.Count;

    /// <summary>Gun n (1-based), clamped into the table.</summary>
    public static GunData Gun(int n) => Guns[Math.Clamp(n, 1, Guns.Count) - 1];

    public static readonly GunCard[] Cards = Build(ContentLibrary.Default().Guns);

    public static GunCard Get(int gun) => Cards[Math.Clamp(gun, 1, Cards.Length) - 1];

    /// <summary>Cash prices, gun k at index k − 1 (0: owned from the start or not for sale).</summary>
    public static int[] Prices()
    {
        var p = new int[Count];
        for (int i = 0; i < p.Length; i++) p[i] = Guns[i].Price;
        return p;
    }

    /// <summary>The price texts the weapon screen shows, gun k at index k − 1.</summary>
    public static string[] PriceTexts()
    {
        var p = new string[Count];
        for (int i = 0; i < p.Length; i++) p[i] = Guns[i].PriceText;
        return p;
    }

    /// <summary>Every gun's shot under the clip name its stats play.</summary>
    public static void RegisterSounds(SoundCatalog c)
    {
        foreach (var g in Guns) GameSounds.RegisterShot(c, g.Stats.ShotSound, g.Sound);
    }

    private static GunCard[] Build(IReadOnlyList<GunData> guns)
    {
        float maxDamage = 1, maxRate = 1, maxMagazine = 1;
        foreach (var d in guns)
        {
            var g = d.Stats;
            maxDamage = MathF.Max(maxDamage, g.Damage * g.Pellets);
            maxRate = MathF.Max(maxRate, 1f / MathF.Max(0.01f, g.FireInterval));
            maxMagazine = MathF.Max(maxMagazine, g.Magazine);
        }
        var cards = new GunCard[guns.Count];
        for (int i = 0; i < guns.Count; i++)
        {
            var g = guns[i].Stats;
            // Accuracy: half from the hip, half aimed; six degrees of spread reads as none at all.
            float accuracy = 0.5f * (1 - MathF.Min(1, g.Spread / 6f)) + 0.5f * (1 - MathF.Min(1, g.AimSpread / 4.5f));
            cards[i] = new GunCard(i + 1, g.Name, guns[i].DescriptionTerm, guns[i].Description,
                g.Damage * g.Pellets / maxDamage, 1f / MathF.Max(0.01f, g.FireInterval) / maxRate, accuracy, g.Magazine / maxMagazine);
        }
        return cards;
    }
}
