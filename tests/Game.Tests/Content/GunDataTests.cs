/*
 * Checks the gun list that ContentLibrary builds from guns.json. The first test pins the names and
 * prices of the default content, and the others load a temporary folder holding a missing, broken
 * or partly wrong file. Loading must not throw on these: it returns guns that can fire and
 * explains each replacement in Problems.
 */
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Content;

public class GunDataTests
{
    [Theory]
    [InlineData(1, "Pistol", 0, "0")]
    [InlineData(2, "Assault Rifle", 10000, "10000")]
    [InlineData(3, "Shotgun", 40000, "40000")]
    [InlineData(4, "Heavy Rifle", 80000, "80000")]
    [InlineData(5, "Scoped Rifle", 125000, "125000")]
    [InlineData(6, "Silenced Carbine", 0, "250000")] // shown, never sold
    public void The_gun_file_holds_the_six_guns_at_their_cash_prices(int gun, string name, int price, string priceText)
    {
        var lib = ContentLibrary.Default();
        Assert.Equal(6, lib.Guns.Count);
        // Guns are numbered from 1 but the list starts at 0.
        var g = lib.Guns[gun - 1];
        Assert.Equal(name, g.Stats.Name);
        Assert.Equal(price, g.Price);
        Assert.Equal(priceText, g.PriceText);
        Assert.NotEmpty(g.Description);
        Assert.NotEmpty(g.Model.Parts);
        Assert.StartsWith("shot_", g.Stats.ShotSound);
    }

    [Theory]
    [InlineData(null, "missing guns.json")]
    [InlineData("garbage{", "guns.json:")]
    [InlineData("{ \"guns\": [] }", "guns.json lists no gun")]
    public void A_missing_or_broken_gun_file_leaves_six_plain_guns_and_says_why(string? file, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("zs-guns").FullName;
        try
        {
            // A null row writes no file, which leaves the folder empty for the "missing" case.
            if (file != null) File.WriteAllText(Path.Combine(dir, "guns.json"), file);
            var lib = ContentLibrary.Load(dir);
            Assert.Equal(6, lib.Guns.Count);
            // A zero interval or an empty magazine would make a fallback gun useless, so both must
            // be positive.
            Assert.All(lib.Guns, g => Assert.True(g.Stats.FireInterval > 0f && g.Stats.Magazine > 0));
            Assert.Contains(lib.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Numbers_a_gun_cannot_fire_with_and_unknown_colours_are_replaced_with_a_line_each()
    {
        var dir = Directory.CreateTempSubdirectory("zs-guns").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "guns.json"), """
                { "palette": { "steel": "#102030" },
                  "guns": [ { "price": -5, "stats": { "name": "Odd", "fireInterval": 0, "magazine": 0, "pellets": 0 },
                              "model": { "parts": [ { "name": "A", "color": "steel" }, { "name": "B", "color": "plaid" } ] } } ] }
                """);
            var lib = ContentLibrary.Load(dir);
            // The file parses and lists one gun, so that gun is repaired and kept; the six plain
            // guns do not replace it.
            var g = Assert.Single(lib.Guns);
            Assert.True(g.Stats.FireInterval > 0f);
            Assert.True(g.Stats.Magazine >= 1);
            Assert.Equal(1, g.Stats.Pellets);
            Assert.Equal(0, g.Price);
            // The name "steel" is looked up in the file's own palette, so #102030 becomes 0x10,
            // 0x20, 0x30.
            Assert.Equal(new ColorRgba(0x10, 0x20, 0x30), g.Model.Parts[0].Rgba);
            // Each repaired value needs a line that names the gun, counted from 1, and the field
            // or colour at fault.
            foreach (var what in new[] { "fireInterval", "magazine", "pellets", "price", "no colour 'plaid'" })
                Assert.Contains(lib.Problems, p => p.StartsWith("guns.json: gun 1", StringComparison.Ordinal) && p.Contains(what));
        }
        finally { Directory.Delete(dir, true); }
    }
}
