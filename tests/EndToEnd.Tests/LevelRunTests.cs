/*
 * Plays Level1 in separate headless processes, once with timed kill-all steps and once with the
 * bot, and checks the dump each run writes. Both tests compare the kill counter with the goal in
 * the content library, so a changed goal needs no change here. KillAll builds the repeated script
 * lines.
 */
using System.Text.Json;
using ZombieSiege.Game.Scenes;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The real program playing Level1 headless: scripted kills and the automatic player.</summary>
public class LevelRunTests
{
    private static string[] Headless(TempDir dir, params string[] more) =>
        new[] { "--headless", "--data-dir", dir.File("data"), "--scene", "Level1" }.Concat(more).ToArray();

    private static JsonElement Dump(TempDir dir) => JsonDocument.Parse(File.ReadAllText(dir.File("out.json"))).RootElement;

    [Fact]
    public void Kill_all_after_the_first_play_page_ends_on_the_pre_result_page()
    {
        using var dir = new TempDir();
        // Raw string literals end without a line break, and so does KillAll.Lines, hence the
        // explicit "\n" on both sides; without them two steps would run together on one line. Six
        // rounds give the waves 18 s after the first 8.5 s.
        var script = dir.Write("win.txt", """
            wait-active InstructionPage 5
            press touchToContinue
            wait 8.5
            """ + "\n" + KillAll.Lines(6) + "\n" + """
            wait-active PreComplete 3
            """);
        var r = GameProcess.Run(Headless(dir, "--script", script, "--dump", dir.File("out.json")));
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        var root = Dump(dir);
        Assert.Equal(ContentLibrary.Default().Level(1)!.Goal, root.GetProperty("counters").GetProperty("KillCounter").GetInt32());
        Assert.Contains("Pages/PreComplete", root.GetProperty("active").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(1, root.GetProperty("store").GetProperty("ints").GetProperty("IsFirst").GetInt32());
    }

    [Fact]
    public void The_bot_wins_the_level_in_bounded_game_time()
    {
        using var dir = new TempDir();
        // The 120 s are game time and cap the run: a bot that needs longer leaves the kill counter
        // short of the goal.
        var r = GameProcess.Run(Headless(dir, "--bot", "--seconds", "120", "--dump", dir.File("out.json")));
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        var root = Dump(dir);
        Assert.Equal(ContentLibrary.Default().Level(1)!.Goal, root.GetProperty("counters").GetProperty("KillCounter").GetInt32());
        var log = root.GetProperty("log").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("deadcount and enemycounts are equal", log);
        Assert.DoesNotContain("player Dead", log);
    }
}

/// <summary>Script lines that kill whatever stands, every few seconds, long enough for Level1's waves to come and go.</summary>
public static class KillAll
{
    /// <summary>
    /// Ten rounds, which make 30 s of waiting in all.
    /// </summary>
    public static readonly string UntilWon = Lines(10);

    /// <summary>n rounds of kill-all, 3 s apart.</summary>
    public static string Lines(int n) => string.Join("\n", Enumerable.Repeat("kill-all\nwait 3", n));
}
