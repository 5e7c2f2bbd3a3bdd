using System.Globalization;
using System.Text;
using System.Text.Json;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>
/// The whole career as a new player plays it: from a fresh data folder through the start screen, the
/// intro and the menus, levels 1 to 25 won in order by the automatic player with the script's help,
/// each gun bought on the weapon screen as soon as the cash allows.
/// </summary>
public class PlaythroughTests
{
    /// <summary>Gun bought on the weapon screen before a level, by level; the balance makes each affordable there.</summary>
    private static readonly Dictionary<int, int> Purchases = new() { [5] = 2, [10] = 3, [17] = 4, [23] = 5 };

    [Fact]
    public void All_25_levels_won_in_order_from_a_fresh_start_leave_26_open_and_the_cash_the_rules_give()
    {
        using var dir = new TempDir();
        var lib = ContentLibrary.Default();
        var remote = dir.Write("remote.json", """{ "nointernetExit": "false", "directNxtLevel": "false" }""");
        var script = dir.Write("career.txt", Script(lib));
        var r = GameProcess.Run(new[]
        {
            "--headless", "--data-dir", dir.File("data"), "--remote-config", "file://" + remote, "--seed", "7",
            "--ads", "fill=1,latency=0.5,close=1", "--bot", "--dt", "0.1", "--script", script, "--dump", dir.File("out.json"),
        }, timeoutSeconds: 600);
        Assert.True(r.ExitCode == 0, r.Err + Tail(r.Out));

        using var dump = JsonDocument.Parse(File.ReadAllText(dir.File("out.json")));
        var ints = dump.RootElement.GetProperty("store").GetProperty("ints");
        Assert.Equal(26, ints.GetProperty("LevelsUnlocked").GetInt32());
        for (int n = 1; n <= SceneNames.CareerLevels; n++)
            Assert.Equal(1, ints.GetProperty("LevelCompleted_" + n).GetInt32());
        for (int gun = 2; gun <= 5; gun++)
            Assert.Equal(1, ints.GetProperty("Car" + gun + "_Unlocked").GetInt32());

        // One full reward per first win, no videos, no spins; minus what the four guns cost.
        int earned = Enumerable.Range(1, SceneNames.CareerLevels).Sum(lib.Reward);
        int spent = Purchases.Values.Sum(g => GunCatalog.Gun(g).Price);
        Assert.Equal(earned - spent, ints.GetProperty("totalcash").GetInt32());
    }

    private static string Script(ContentLibrary lib)
    {
        var s = new StringBuilder();
        void L(string line) => s.Append(line).Append('\n');
        L("wait-scene StartScene 20");
        L("press Start_Btn");
        L("wait-scene intro 5");
        L("press Continue_Btn");
        L("wait-scene Menu 40");
        L("press Play_Btn");
        L("wait-active ModeSelection 5");
        L("press Career_Btn");
        L("wait-active LevelSelection 5");
        for (int n = 1; n <= SceneNames.CareerLevels; n++)
        {
            L("# level " + n);
            L("wait 1.2");
            L("press LevelBtn " + n);
            bool buy = Purchases.TryGetValue(n, out int gun);
            // Levels 5, 7 and 10 first send a player without their gun to the weapon screen's notice.
            if (buy && gun <= 3) L("press HideGunpage");
            L("wait-scene GunSelection 10");
            L("wait 0.5");
            if (buy && gun > 3) L("press Next_Btn");
            if (buy) L("press Buy_Btn");
            L("press Play_Btn");
            L("wait-scene " + SceneNames.Level(n) + " 10");
            // The automatic player presses the first-play page's button itself.
            for (int i = 0, rounds = Rounds(lib.Level(n)!); i < rounds; i++)
            {
                L("wait 2");
                L("kill-all");
            }
            // Whatever the script's rounds missed, the automatic player finishes.
            L("wait-active CompletePage 240");
            L("wait 1.5");
            L("press next");
            L("wait-scene Menu 10");
            L("wait-active LevelSelection 5");
        }
        return s.ToString();
    }

    /// <summary>Rounds of kill-all, 2 s apart, that outlast a level's waves: the longest of its main, held and sub-wave runs.</summary>
    private static int Rounds(LevelData d)
    {
        static float Run(IEnumerable<WaveData> waves) => waves.Sum(w => w.Count * w.Interval + w.After + 3f);
        float main = 8f + Run(d.Waves);
        float held = d.Held.Count > 0 ? 8f + 15f + Run(d.Held) : 0f;
        float sub = d.SubWaves.Count > 0 ? d.SubWaves.Max(x => 8f + x.Delay + Run(x.Waves)) : 0f;
        return (int)MathF.Ceiling(MathF.Max(main, MathF.Max(held, sub)) / 2f) + 2;
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];
}
