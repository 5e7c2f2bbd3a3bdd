/*
 * Starts the game as a separate process and judges it from outside, by exit code, output streams,
 * JSON dump and screenshots. The headless tests pin down the exit codes: 0 for a finished run, 2
 * for input refused before the run, 3 for a script step that fails during it. The window tests
 * expect 1 when no display can be opened, and otherwise run under xvfb and hand the screenshot to
 * AssertRealPicture, which examines its pixels.
 */
using System.Text.Json;
using Raylib_cs;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The real program: its command line, exit codes, the run summary and the window.</summary>
public class ProgramTests
{
    /// <summary>
    /// Puts the options every headless run needs in front of the test's own; the data folder lies
    /// in the test's temporary directory, so no run sees another test's save.
    /// </summary>
    private static string[] Headless(TempDir dir, params string[] more) =>
        new[] { "--headless", "--data-dir", dir.File("data") }.Concat(more).ToArray();

    [Fact]
    public void Headless_script_reaches_the_start_screen_and_dumps_the_run()
    {
        using var dir = new TempDir();
        // The comment line, the blank line and the trailing comment belong to the test: the script
        // parser has to skip all three.
        var script = dir.Write("start.txt", """
            # from the first scene to the start screen
            wait-scene StartScene 15

            wait 0.5   # a moment on it
            key Escape
            """);
        var r = GameProcess.Run(Headless(dir, "--seed", "7", "--script", script, "--dump", dir.File("out.json")));

        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        using var dump = JsonDocument.Parse(File.ReadAllText(dir.File("out.json")));
        var root = dump.RootElement;
        Assert.Equal("StartScene", root.GetProperty("scene").GetString());
        Assert.True(root.GetProperty("time").GetDouble() >= 0.5);
        var active = root.GetProperty("active").EnumerateArray().Select(e => e.GetString()!).ToList();
        // An empty list would let the parent check below pass without looking at anything.
        Assert.NotEmpty(active);
        // Paths name their parents first: every "a/b" follows its "a".
        foreach (var p in active.Where(p => p.Contains('/')))
            Assert.Contains(p[..p.LastIndexOf('/')], active);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("store").GetProperty("ints").ValueKind);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("store").GetProperty("strings").ValueKind);
        Assert.Equal(0, root.GetProperty("counters").GetProperty("KillCounter").GetInt32());
        Assert.Contains("Scene loaded: StartScene", root.GetProperty("log").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains("Scene loaded: StartScene", r.Out);
    }

    /// <summary>
    /// A null script means the fault lies in the options; the other cases pass no extra options and
    /// put the fault in the script file.
    /// </summary>
    [Theory]
    [InlineData(null, "--bogus")]
    [InlineData(null, "--seed", "many")]
    [InlineData(null, "--frames")]
    [InlineData(null, "--ads", "fill=2")]
    [InlineData(null, "--remote-config", "/etc/passwd")]
    [InlineData(null, "--scene", "NoSuchScene")]
    [InlineData("wait 1\njump 3\n")]
    [InlineData("wait soon\n")]
    [InlineData("press\n")]
    [InlineData("hold W\n")]
    [InlineData("key NoSuchKey\n")]
    [InlineData("wait 1\0\n")]
    public void Bad_option_or_script_line_is_one_line_and_exit_2(string? script, params string[] args)
    {
        using var dir = new TempDir();
        // The one-second limit keeps the run short should a bad option be accepted after all.
        var all = Headless(dir, "--seconds", "1").Concat(args).ToList();
        if (script != null) all.AddRange(new[] { "--script", dir.Write("bad.txt", script) });
        var r = GameProcess.Run(all);

        Assert.Equal(2, r.ExitCode);
        var lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // " at " marks a stack trace line, so an exception printed raw fails here.
        Assert.DoesNotContain(" at ", lines[0]);
        if (script != null) Assert.StartsWith("zombie-siege: bad.txt:", lines[0]);
        // Nothing ran: no scene was built.
        Assert.DoesNotContain("Scene loaded", r.Out);
    }

    [Fact]
    public void A_level_file_of_the_players_own_is_won_by_killing_its_goal_and_a_wrong_goal_is_refused()
    {
        using var dir = new TempDir();
        var career = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "levels", "level01.json"));
        // Only the title changes, so the goal and waves stay those of the career level and six
        // kills still win.
        var mine = dir.Write("mine.json", career.Replace("First Night", "My Night"));
        var script = dir.Write("win.txt", "wait 1\npress touchToContinue\nwait 10\nkill-all\nwait 12\nkill-all\nwait 12\nkill-all\nwait-active CompletePage 30\n");
        var r = GameProcess.Run(Headless(dir, "--level", mine, "--script", script, "--dump", dir.File("out.json")));
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        using var dump = JsonDocument.Parse(File.ReadAllText(dir.File("out.json")));
        var root = dump.RootElement;
        Assert.Equal("CustomLevel", root.GetProperty("scene").GetString());
        Assert.Equal(6, root.GetProperty("counters").GetProperty("KillCounter").GetInt32());
        var ints = root.GetProperty("store").GetProperty("ints");
        // The best result is stored under the file's name, "mine", not under the title "My Night".
        // A custom level must also leave the career's cash untouched.
        Assert.True(ints.TryGetProperty("custom.best.mine", out _));
        Assert.False(ints.TryGetProperty("totalcash", out _));

        // The replacement depends on the exact text "goal": 6 in the level file. If that spacing
        // or number changes, nothing is replaced and the level is no longer wrong.
        var wrong = dir.Write("wrong.json", career.Replace("\"goal\": 6", "\"goal\": 8"));
        r = GameProcess.Run(Headless(dir, "--level", wrong));
        Assert.Equal(2, r.ExitCode);
        Assert.Equal($"zombie-siege: level {wrong}: goal 8 but its groups and waves bring 6", Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Step_on_a_missing_button_stops_with_exit_3_naming_it()
    {
        using var dir = new TempDir();
        var script = dir.Write("missing.txt", "wait 0.1\npress No_Such_Button\nwait 5\n");
        var r = GameProcess.Run(Headless(dir, "--script", script, "--dump", dir.File("out.json")));

        Assert.Equal(3, r.ExitCode);
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("line 2", line);
        Assert.Contains("No_Such_Button", line);
        // The summary is still written, at the moment the step failed.
        using var dump = JsonDocument.Parse(File.ReadAllText(dir.File("out.json")));
        // The failing press comes at about 0.1 s; a time of 5 s or more would mean the script had
        // gone on to its last wait.
        Assert.True(dump.RootElement.GetProperty("time").GetDouble() < 1.0);
    }

    [Fact]
    public void Help_prints_usage_and_exits_0()
    {
        var r = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--headless", r.Out);
        Assert.Contains("--dump FILE", r.Out);
    }

    /// <summary>
    /// Covers both no display at all and a display number that no server is expected to answer.
    /// WAYLAND_DISPLAY is overridden too, since a Wayland session on the host would be another way
    /// to a window.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4711")]
    public void A_window_without_a_display_is_one_line_not_a_crash(string? display)
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(new[] { "--data-dir", dir.File("data"), "--frames", "5" },
            env: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
    }

    [Fact]
    public unsafe void Window_under_xvfb_draws_a_real_picture_with_text()
    {
        // Where no window can be shown the test returns early and counts as passed.
        if (!GameProcess.CanShowWindow("window smoke test")) return;
        using var dir = new TempDir();
        var shot = dir.File("shot.png");
        var r = GameProcess.Run(new[] { "--data-dir", dir.File("data"), "--frames", "120", "--screenshot", shot }, wrapper: "xvfb-run");

        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        AssertRealPicture(shot);
        // A level: meshes, lights, the gun in hand and health bars over the enemies.
        var level = dir.File("level.png");
        // 90 frames of 0.1 s take the bot about 9 s into the level before the picture is taken.
        r = GameProcess.Run(new[] { "--data-dir", dir.File("data"), "--scene", "Level1", "--bot", "--frames", "90", "--dt", "0.1", "--screenshot", level }, wrapper: "xvfb-run");
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        Assert.DoesNotContain("did not compile", r.Out);
        AssertRealPicture(level);
    }

    /// <summary>
    /// Tells a drawn frame from a blank or broken one by its colours alone: it counts the pixels of
    /// each colour, takes the commonest as the backdrop and measures how many differ clearly in
    /// brightness.
    /// </summary>
    private static unsafe void AssertRealPicture(string shot)
    {
        Assert.True(File.Exists(shot), "no screenshot written");
        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.True(img.Width >= 640 && img.Height >= 360, $"picture is {img.Width}x{img.Height}");
            // The colour array is native memory separate from the image, with one entry per pixel,
            // so it has its own unload call.
            var px = Raylib.LoadImageColors(img);
            int n = img.Width * img.Height;
            var counts = new Dictionary<int, int>();
            for (int i = 0; i < n; i++)
            {
                // Packs a pixel into one integer and leaves alpha out: red 255, green 128, blue 0
                // becomes 0xFF8000.
                int key = px[i].R << 16 | px[i].G << 8 | px[i].B;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            int backdrop = counts.MaxBy(kv => kv.Value).Key;
            // The weights add up to 1, so brightness runs from 0 to 255. Against a black backdrop
            // a white pixel differs by 255 and stands out, while a grey of 50 does not.
            static double Luma(int c) => 0.3 * (c >> 16 & 255) + 0.59 * (c >> 8 & 255) + 0.11 * (c & 255);
            // Text: pixels that stand out clearly from the backdrop's colour.
            int standOut = counts.Where(kv => Math.Abs(Luma(kv.Key) - Luma(backdrop)) > 60).Sum(kv => kv.Value);
            Raylib.UnloadImageColors(px);
            // Anti-aliased text and shapes make many shades; a flat or broken frame has one or two.
            Assert.True(counts.Count > 16, $"only {counts.Count} colours");
            // The upper bound rejects frames with no dominant backdrop. At 640x360 there are
            // 230400 pixels, so between 201 and 115199 of them must stand out.
            Assert.True(standOut > 200 && standOut < n / 2, $"{standOut} of {n} pixels stand out from the backdrop: no text to be seen");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
