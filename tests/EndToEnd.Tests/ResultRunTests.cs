/*
 * Plays whole levels in the real program, started headless with a script, and judges the result
 * from what it leaves on disk. Each test owns a temporary directory holding the script, the data
 * directory and the dump. The run must exit with code 0 before the JSON dump is read for scene,
 * active objects and stored numbers. The second class starts at the weapon screen instead, with
 * simulated ads and optionally a save written beforehand.
 */
using System.Text.Json;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The real program from a won Level1 through the result page's next button.</summary>
public class ResultRunTests
{
    /// <summary>
    /// Raw strings end without a line break, so the joins add "\n" themselves; without it two steps
    /// would run together on one script line.
    /// </summary>
    private static readonly string WinThenNext = """
        wait-active InstructionPage 5
        press touchToContinue
        wait 8.5
        """ + "\n" + KillAll.UntilWon + "\n" + """
        wait-active CompletePage 10
        wait 1
        press next
        """;

    private static JsonElement Run(TempDir dir, string script, params string[] more)
    {
        var args = new[] { "--headless", "--data-dir", dir.File("data"), "--scene", "Level1", "--script", dir.Write("s.txt", script), "--dump", dir.File("out.json") };
        var r = GameProcess.Run(args.Concat(more));
        // Checked before the dump is opened, so a failed script reports the program's own output
        // rather than a missing or unreadable out.json.
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        return JsonDocument.Parse(File.ReadAllText(dir.File("out.json"))).RootElement;
    }

    private static void AssertWinStored(JsonElement dump)
    {
        var ints = dump.GetProperty("store").GetProperty("ints");
        Assert.Equal(2, ints.GetProperty("LevelsUnlocked").GetInt32());
        Assert.Equal(1, ints.GetProperty("LevelCompleted_1").GetInt32());
        // Exact equality on the level one entry (index 0): a reward paid twice, or cash already in
        // the store, would fail here.
        Assert.Equal(LevelRewards.Base()[0], ints.GetProperty("totalcash").GetInt32());
    }

    [Fact]
    public void Next_after_a_won_level_one_loads_level_two_directly()
    {
        using var dir = new TempDir();
        var dump = Run(dir, WinThenNext + "\nwait-scene Level2 5\n");
        Assert.Equal("Level2", dump.GetProperty("scene").GetString());
        AssertWinStored(dump);
    }

    [Fact]
    public void With_the_direct_switch_off_next_returns_to_the_level_selection()
    {
        using var dir = new TempDir();
        // The switch is given as the string "false", not a JSON boolean, and reaches the program
        // as a file URL.
        var config = dir.Write("rc.json", """{"directNxtLevel": "false"}""");
        var dump = Run(dir, WinThenNext + "\nwait-scene Menu 5\nwait-active LevelSelection 3\n", "--remote-config", "file://" + config);
        Assert.Equal("Menu", dump.GetProperty("scene").GetString());
        var active = dump.GetProperty("active").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("Canvas/LevelSelection", active);
        // The Menu scene alone is not enough: it must open on the level selection with the main
        // menu page inactive.
        Assert.DoesNotContain("Canvas/MainMenu", active);
        AssertWinStored(dump);
    }

    [Fact]
    public void A_level_started_directly_records_its_win_under_its_own_number()
    {
        using var dir = new TempDir();
        // Builds its own arguments because the helper above always starts Level1.
        var args = new[] { "--headless", "--data-dir", dir.File("data"), "--scene", "Level2", "--script",
            dir.Write("s.txt", "wait 4.5\n" + KillAll.UntilWon + "\nwait-active CompletePage 10\nwait 1\n"), "--dump", dir.File("out.json") };
        var r = GameProcess.Run(args);
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        var ints = JsonDocument.Parse(File.ReadAllText(dir.File("out.json"))).RootElement.GetProperty("store").GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("LevelCompleted_2").GetInt32());
        // The key must be absent, not merely zero: the win may leave no trace under level one.
        Assert.False(ints.TryGetProperty("LevelCompleted_1", out _));
        Assert.Equal(3, ints.GetProperty("LevelsUnlocked").GetInt32());
        Assert.Equal(2, ints.GetProperty("SelectedLevel").GetInt32());
    }
}

/// <summary>Rewarded videos and stored choices through the real program, from the weapon screen on.</summary>
public class WeaponToResultRunTests
{
    private static JsonElement Run(TempDir dir, string script, string? save = null)
    {
        // The directory has to exist before launch, since the save is written into it first; with
        // no save the run starts from an empty one.
        Directory.CreateDirectory(dir.File("data"));
        if (save != null) File.WriteAllText(Path.Combine(dir.File("data"), "progress.json"), save);
        var args = new[] { "--headless", "--data-dir", dir.File("data"), "--scene", "GunSelection", "--ads", "fill=1,latency=0.5",
            "--script", dir.Write("s.txt", script), "--dump", dir.File("out.json") };
        var r = GameProcess.Run(args);
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        return JsonDocument.Parse(File.ReadAllText(dir.File("out.json"))).RootElement;
    }

    [Fact]
    public void A_weapon_video_closed_early_then_a_double_cash_win_pays_the_doubled_reward_once()
    {
        using var dir = new TempDir();
        // Of the three ad steps, two close an ad early and only the last, after the double cash
        // button, earns its reward.
        var dump = Run(dir, """
            wait 1
            press Video_Btn
            wait 2
            ad close
            wait 0.5
            press Play_Btn
            wait-scene Level1 10
            wait-active InstructionPage 5
            press touchToContinue
            wait 8.5
            """ + "\n" + KillAll.UntilWon + "\n" + """
            wait-active CompletePage 12
            wait 0.5
            ad close
            wait 1
            press RewardForEarnDoubeCash
            wait 2
            ad reward
            wait 2
            """);
        Assert.Equal(2 * LevelRewards.Base()[0], dump.GetProperty("store").GetProperty("ints").GetProperty("totalcash").GetInt32());
        var analytics = File.ReadAllLines(Path.Combine(dir.File("data"), "analytics.jsonl"));
        // The log is read line by line, so one matching line means the video closed early earned
        // nothing.
        Assert.Single(analytics, l => l.Contains("\"reward_earned\""));
    }

    [Fact]
    public void A_save_with_a_level_out_of_range_plays_level_one()
    {
        using var dir = new TempDir();
        // 99 stands in the save as the selected level, yet Play must still reach Level1 within the
        // wait.
        var dump = Run(dir, "wait 1\npress Play_Btn\nwait-scene Level1 5\n", "{\"ints\":{\"SelectedLevel\":99},\"strings\":{}}");
        Assert.Equal("Level1", dump.GetProperty("scene").GetString());
    }
}
