namespace ZombieSiege.Game;

/// <summary>What the weapon screen tells of each gun: name, a line of text and 0..1 ratings.</summary>
public sealed record GunCard(int Number, string Name, string Line, float Damage, float FireRate, float Accuracy, float Magazine);

public static class GunCatalog
{
    public static readonly GunCard[] Cards =
    {
        new(1, "Pistol", "Reliable sidearm. Never runs dry for long.", 0.3f, 0.45f, 0.6f, 0.25f),
        new(2, "Assault Rifle", "Full-auto fire that keeps a crowd at bay.", 0.45f, 0.8f, 0.6f, 0.6f),
        new(3, "Shotgun", "A spray of pellets. Devastating up close.", 0.9f, 0.3f, 0.3f, 0.2f),
        new(4, "Heavy Rifle", "Big rounds, big magazine, heavy kick.", 0.7f, 0.7f, 0.5f, 0.9f),
        new(5, "Sniper Rifle", "One shot, one kill, from across the street.", 1f, 0.15f, 1f, 0.15f),
        new(6, "Grenade Launcher", "Explosive shells that clear a whole wave.", 1f, 0.2f, 0.45f, 0.1f),
    };

    public static GunCard Get(int gun) => Cards[Math.Clamp(gun, 1, Cards.Length) - 1];
}
