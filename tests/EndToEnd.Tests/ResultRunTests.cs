using System.Text.Json;
using ZombieSiege.Game.Play;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The real program from a won Level1 through the result page's next button.</summary>
public class ResultRunTests
{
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
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        return JsonDocument.Parse(File.ReadAllText(dir.File("out.json"))).RootElement;
    }

    private static void AssertWinStored(JsonElement dump)
    {
        var ints = dump.GetProperty("store").GetProperty("ints");
        Assert.Equal(2, ints.GetProperty("LevelsUnlocked").GetInt32());
        Assert.Equal(1, ints.GetProperty("LevelCompleted_1").GetInt32());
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
        var config = dir.Write("rc.json", """{"directNxtLevel": "false"}""");
        var dump = Run(dir, WinThenNext + "\nwait-scene Menu 5\nwait-active LevelSelection 3\n", "--remote-config", "file://" + config);
        Assert.Equal("Menu", dump.GetProperty("scene").GetString());
        var active = dump.GetProperty("active").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("Canvas/LevelSelection", active);
        Assert.DoesNotContain("Canvas/MainMenu", active);
        AssertWinStored(dump);
    }

    [Fact]
    public void A_level_started_directly_records_its_win_under_its_own_number()
    {
        using var dir = new TempDir();
        var args = new[] { "--headless", "--data-dir", dir.File("data"), "--scene", "Level2", "--script",
            dir.Write("s.txt", "wait 4.5\n" + KillAll.UntilWon + "\nwait-active CompletePage 10\nwait 1\n"), "--dump", dir.File("out.json") };
        var r = GameProcess.Run(args);
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        var ints = JsonDocument.Parse(File.ReadAllText(dir.File("out.json"))).RootElement.GetProperty("store").GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("LevelCompleted_2").GetInt32());
        Assert.False(ints.TryGetProperty("LevelCompleted_1", out _));
        Assert.Equal(3, ints.GetProperty("LevelsUnlocked").GetInt32());
        Assert.Equal(2, ints.GetProperty("SelectedLevel").GetInt32());
    }
}
