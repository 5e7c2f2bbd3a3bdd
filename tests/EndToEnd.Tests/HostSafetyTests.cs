/*
 * Runs the built program against data folders, scripts and dump paths that are taken, unusable or
 * odd, and checks its exit code, its printed lines and the files it leaves. Each test sets up the
 * trouble in its own TempDir, starts the program through GameProcess.Run and cuts the output up
 * with Lines. The expected codes are 4 for a folder in use, 2 for a bad script, 1 for a dump that
 * cannot be written, and 0 where the run can go on. Only the first test has two copies alive at
 * once.
 */
using System.Diagnostics;
using System.Text.Json;
using ZombieSiege.Desktop;
using ZombieSiege.TestKit;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The program against a busy or broken data folder and against odd inputs: one line, the right exit code, progress whole.</summary>
public class HostSafetyTests
{
    /// <summary>
    /// Empty entries are dropped so that the closing newline does not count as a line of its own.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_second_copy_on_a_folder_in_use_exits_4_at_once_and_the_first_ones_progress_stays_whole()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"), """{"ints": {"LevelsUnlocked": 4, "totalcash": 900}, "strings": {}}""");
        // Started as a task because GameProcess.Run blocks until the program ends, and the second
        // copy must meet a running first one.
        var first = Task.Run(() => GameProcess.Run(new[]
        {
            "--headless", "--data-dir", data, "--scene", "survival_mode", "--bot", "--dt", "0.02", "--seconds", "1200",
            "--dump", dir.File("first.json"),
        }, timeoutSeconds: 300));
        var lockFile = Path.Combine(data, ".lock");
        // Waits up to 400 * 25 ms = 10 s for the lock file, and gives up early if the first copy
        // has already ended.
        for (int i = 0; i < 400 && !first.IsCompleted && !File.Exists(lockFile); i++) Thread.Sleep(25);
        Thread.Sleep(300);
        Assert.False(first.IsCompleted, "the first copy ended before the second started");

        var second = GameProcess.Run(new[] { "--headless", "--data-dir", data, "--seconds", "5" });
        Assert.Equal(4, second.ExitCode);
        var line = Assert.Single(Lines(second.Err));
        Assert.Contains(data, line);
        Assert.Contains("in use", line);
        Assert.False(first.IsCompleted, "the second copy waited for the first");

        // Blocks until the first copy ends; its dump and saved progress may only be read after
        // this.
        var r = first.Result;
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        using var dump = JsonDocument.Parse(File.ReadAllText(dir.File("first.json")));
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "progress.json")));
        static Dictionary<string, int> Ints(JsonElement e) => e.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        // Compared as dictionaries, so the order of the keys in the two files does not matter.
        Assert.Equal(Ints(dump.RootElement.GetProperty("store").GetProperty("ints")), Ints(saved.RootElement.GetProperty("ints")));
        Assert.Equal(4, saved.RootElement.GetProperty("ints").GetProperty("LevelsUnlocked").GetInt32());
        Assert.True(saved.RootElement.GetProperty("ints").GetProperty("totalcash").GetInt32() > 900);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Theory]
    [InlineData("/dev/null")]
    [InlineData("/proc/self/no-such-folder")]
    [InlineData("long")]
    public void An_unusable_data_folder_is_one_line_and_the_run_ends_at_once(string folder)
    {
        using var dir = new TempDir();
        // 1000 times the 5 characters of "deep/" is longer than the 4096 bytes Linux allows in a
        // path.
        if (folder == "long") folder = dir.File(string.Concat(Enumerable.Repeat("deep/", 1000)));
        // A run on a good folder beside it sets the pace of this machine now.
        var clock = Stopwatch.StartNew();
        Assert.Equal(0, GameProcess.Run(new[] { "--headless", "--data-dir", dir.File("good"), "--frames", "30" }).ExitCode);
        var good = clock.Elapsed;
        clock.Restart();
        var r = GameProcess.Run(new[] { "--headless", "--data-dir", folder, "--frames", "30" });
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        Assert.Single(Lines(r.Out), l => l.Contains("cannot be used") && l.Contains("progress will not be kept"));
        Assert.DoesNotContain("Could not write", r.Out);
        // It used to retry its writes for ten seconds at the exit.
        Assert.True(clock.Elapsed < good * 2 + TimeSpan.FromSeconds(4), $"took {clock.Elapsed}, a good folder {good}");
    }

    [Theory]
    [InlineData(OddFile.Pipe, 2, "not a regular file (a pipe)")]
    [InlineData(OddFile.EndlessDevice, 2, "not a regular file (a character device)")]
    [InlineData(OddFile.Folder, 2, "not a regular file (a folder)")]
    [InlineData(OddFile.Oversize, 2, "larger than")]
    [InlineData(OddFile.Bom, 0, "")]
    public void A_script_that_is_not_a_plain_file_of_sane_size_is_exit_2_and_a_marked_one_runs(OddFile kind, int exit, string why)
    {
        using var dir = new TempDir();
        var path = dir.File("script.txt");
        // The program's own limit is handed over, so the oversize case follows it if it changes.
        OddFiles.Make(kind, path, "wait 0.1\n", RunSession.MaxScriptBytes);
        // Reading a pipe or an endless device might never finish; after 60 seconds Run kills the
        // program and throws, so the test cannot hang.
        var r = GameProcess.Run(new[] { "--headless", "--data-dir", dir.File("data"), "--script", path }, timeoutSeconds: 60);
        Assert.True(r.ExitCode == exit, r.Err + r.Out);
        if (exit == 0) return;
        var line = Assert.Single(Lines(r.Err));
        Assert.Contains(why, line);
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("binary")]
    public void A_bad_script_line_is_echoed_short_and_escaped(string kind)
    {
        using var dir = new TempDir();
        var path = dir.File("bad.txt");
        // The good first line puts the huge one second. The binary case instead holds control
        // bytes, among them an escape sequence that would clear a terminal if echoed raw.
        if (kind == "huge") File.WriteAllText(path, "wait 1\n" + new string('x', 900_000) + "\n");
        else File.WriteAllBytes(path, new byte[] { 0x01, 0x1B, (byte)'[', (byte)'2', (byte)'J', 0x07, (byte)' ', (byte)'1', (byte)'\r', (byte)'\n' });
        var r = GameProcess.Run(new[] { "--headless", "--data-dir", dir.File("data"), "--script", path });
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(Lines(r.Err));
        Assert.True(line.Length < 500, $"{line.Length} characters");
        Assert.DoesNotContain(line, c => char.IsControl(c));
        // Looks for the four visible characters \x1b, not for the escape byte itself.
        if (kind == "binary") Assert.Contains("\\x1b", line);
    }

    [Fact]
    public void A_dump_that_cannot_be_written_is_exit_1_with_one_line()
    {
        using var dir = new TempDir();
        // /dev/null is not a folder, so no file can be created beneath it, whoever runs the test.
        var r = GameProcess.Run(new[] { "--headless", "--data-dir", dir.File("data"), "--frames", "3", "--dump", "/dev/null/out.json" });
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(Lines(r.Err));
        Assert.Contains("cannot write the dump /dev/null/out.json", line);
    }
}
