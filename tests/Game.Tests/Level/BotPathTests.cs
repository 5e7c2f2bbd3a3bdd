using System.Numerics;
using ZombieSiege.Game.Bot;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>The automatic player finds its way round what stands between it and the enemies.</summary>
public class BotPathTests
{
    /// <summary>
    /// A yard where the player starts deep in a pocket of walls open behind him, and the enemies
    /// stand watch straight ahead beyond its far wall: walking at them runs into the wall.
    /// </summary>
    private static ContentLibrary Pocket()
    {
        var lib = new ContentLibrary();
        lib.Places["pocket"] = new PlaceData
        {
            Name = "pocket", Ground = new Vector2(44, 44), PlayerStart = new Vector3(0, float.NaN, -6), PlayerYaw = 0,
            Walls =
            {
                new BlockData { At = new Vector3(0, float.NaN, 0), Size = new Vector3(12, 4, 0.6f) },
                new BlockData { At = new Vector3(-6, float.NaN, -7), Size = new Vector3(0.6f, 4, 14) },
                new BlockData { At = new Vector3(6, float.NaN, -7), Size = new Vector3(0.6f, 4, 14) },
            },
            Posts = { ["beyond"] = new Vector3(0, float.NaN, 10) },
        };
        lib.Looks["plain"] = new LookData();
        lib.Levels[0] = new LevelData
        {
            Number = 1, Place = "pocket", Look = "plain", Goal = 3,
            Watch = { new GroupData { Kind = "shambler", Count = 3, Post = "beyond" } },
        };
        return lib;
    }

    [Fact]
    public void The_bot_wins_a_level_whose_straight_line_to_the_enemies_is_walled_off()
    {
        var h = PlayedByBot(Pocket());
        var vitals = h.Get<PlayerVitals>();
        h.Until(() => ShooterKit.KillCounter >= 3 || vitals.dead, 150f, "the bot to win");
        Assert.False(vitals.dead);
        Assert.Equal(3, ShooterKit.KillCounter);
    }

    /// <summary>The one level of <paramref name="lib"/>, loaded with the automatic player on.</summary>
    internal static Harness PlayedByBot(ContentLibrary lib)
    {
        var h = new Harness(dt: 1f / 30f);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        Car_Selection.SelectedCar = 2;
        h.Scene("BotTest", s => ContentLevelBuilder.BuildCareer(s, 1, lib));
        h.Load("BotTest");
        BotPlayer.Enable(h.Engine);
        return h;
    }

    [Theory]
    [InlineData(17)] // low cover
    [InlineData(19)] // wrecks
    [InlineData(20)] // the farm car and hay bales
    public void The_bot_plays_a_level_through_without_being_wedged(int level)
    {
        var h = new Harness(seed: 5, dt: 1f / 30f);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        Car_Selection.SelectedCar = 2;
        h.Load(SceneNames.Level(level));
        BotPlayer.Enable(h.Engine);
        var vitals = h.Get<PlayerVitals>();
        var goal = h.Get<GameManager>().Level_EnemyCount;
        // Won, lost or still fighting after 200 s: any of them is fine, a wedge is not.
        for (int f = 0; f < 30 * 200 && ShooterKit.KillCounter < goal && !vitals.dead; f++) h.Frame();
        var wedged = h.Log.Lines.FirstOrDefault(l => l.StartsWith("bot: wedged", StringComparison.Ordinal));
        Assert.True(wedged == null, wedged);
    }
}
