/*
 * Lets the automatic player fight a small yard level with an ally at his side, and checks that he
 * kills the three enemies without hurting the ally. The level is built in code and run through
 * BotPathTests.PlayedByBot.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>The automatic player fights the enemies, not the ally at his side.</summary>
public class BotTargetTests
{
    [Fact]
    public void The_bot_leaves_its_ally_alone_though_the_ally_is_the_nearest_and_wins()
    {
        var lib = new ContentLibrary();
        // The ally stands about 3.2 from the player and the enemies' post is 18 away, so a bot
        // that simply took the nearest figure would shoot the ally.
        lib.Places["yard"] = new PlaceData
        {
            Name = "yard", Ground = new Vector2(44, 44), PlayerStart = new Vector3(0, float.NaN, -6), PlayerYaw = 0,
            AllyPost = new Vector3(3, float.NaN, -5),
            Posts = { ["ahead"] = new Vector3(0, float.NaN, 12) },
        };
        lib.Looks["plain"] = new LookData();
        lib.Levels[0] = new LevelData
        {
            Number = 1, Place = "yard", Look = "plain", Goal = 3, Ally = true,
            Watch = { new GroupData { Kind = "shambler", Count = 3, Post = "ahead" } },
        };
        var h = BotPathTests.PlayedByBot(lib);
        var vitals = h.Get<PlayerVitals>();
        var ally = h.Find("Ally")!.Get<AI>()!;
        var allyHealth = ally.Owner.Get<NpcHealth>()!;
        float full = allyHealth.hitPoints;
        // A shot at the ally ends the wait too, so the test fails at once with its own message and
        // not by running out of time.
        h.Until(() => ShooterKit.KillCounter >= 3 || vitals.dead || ally.playerAttacked, 150f, "the bot to win");
        Assert.False(ally.playerAttacked, "the bot shot its ally");
        Assert.Equal(full, allyHealth.hitPoints);
        Assert.False(vitals.dead);
        Assert.Equal(3, ShooterKit.KillCounter);
    }
}
