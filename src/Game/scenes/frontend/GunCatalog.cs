using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>What the weapon screen tells of each gun: name, a line of text and 0..1 ratings.</summary>
public sealed record GunCard(int Number, string Name, string Line, float Damage, float FireRate, float Accuracy, float Magazine);

/// <summary>The weapon screen's cards, worked out from the guns' own definitions so the two never disagree.</summary>
public static class GunCatalog
{
    private static readonly string[] Lines =
    {
        "Reliable sidearm. Never runs dry for long.",
        "Full-auto fire that keeps a crowd at bay.",
        "A spray of pellets. Devastating up close.",
        "Big rounds, big magazine, heavy kick.",
        "One shot, one kill, from across the street.",
        "Quiet and quick: the dead never hear it coming.",
    };

    public static readonly GunCard[] Cards = Build();

    public static GunCard Get(int gun) => Cards[Math.Clamp(gun, 1, Cards.Length) - 1];

    private static GunCard[] Build()
    {
        var guns = Guns.All;
        float maxDamage = 1, maxRate = 1, maxMagazine = 1;
        foreach (var g in guns)
        {
            maxDamage = MathF.Max(maxDamage, g.Damage * g.Pellets);
            maxRate = MathF.Max(maxRate, 1f / MathF.Max(0.01f, g.FireInterval));
            maxMagazine = MathF.Max(maxMagazine, g.Magazine);
        }
        var cards = new GunCard[guns.Length];
        for (int i = 0; i < guns.Length; i++)
        {
            var g = guns[i];
            // Accuracy: half from the hip, half aimed; six degrees of spread reads as none at all.
            float accuracy = 0.5f * (1 - MathF.Min(1, g.Spread / 6f)) + 0.5f * (1 - MathF.Min(1, g.AimSpread / 4.5f));
            cards[i] = new GunCard(i + 1, g.Name, i < Lines.Length ? Lines[i] : "",
                g.Damage * g.Pellets / maxDamage, 1f / MathF.Max(0.01f, g.FireInterval) / maxRate, accuracy, g.Magazine / maxMagazine);
        }
        return cards;
    }
}
