using System.Text.Json;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>A run is a function of its seed, options and frame times: played again, it ends the same.</summary>
public class RepeatRunTests
{
    [Fact]
    public void Three_survival_runs_of_one_seed_with_the_bot_end_in_identical_dumps()
    {
        using var dir = new TempDir();
        // Three processes side by side, each with its runtime tuned its own way (compiler tiers, heap size):
        // a run that leans on thread timing or memory layout parts ways.
        var tunings = new[]
        {
            new Dictionary<string, string?>(),
            new Dictionary<string, string?> { ["DOTNET_TieredCompilation"] = "0" },
            new Dictionary<string, string?> { ["DOTNET_GCgen0size"] = "0x4000000" },
        };
        var runs = Enumerable.Range(0, tunings.Length).Select(i => Task.Run(() =>
        {
            var r = GameProcess.Run(new[]
            {
                "--headless", "--scene", "survival_mode", "--bot", "--seed", "1", "--dt", "0.033333", "--seconds", "700",
                "--data-dir", dir.File("data" + i), "--dump", dir.File($"dump{i}.json"),
            }, timeoutSeconds: 300, env: tunings[i]);
            Assert.True(r.ExitCode == 0, r.Err + r.Out);
            return File.ReadAllText(dir.File($"dump{i}.json"));
        })).ToArray();
        var dumps = runs.Select(t => t.Result).ToArray();

        using var first = JsonDocument.Parse(dumps[0]);
        var root = first.RootElement;
        // The run really fought: the bot killed, and the store holds what survival pays.
        Assert.True(root.GetProperty("counters").GetProperty("KillCounter").GetInt32() > 50, dumps[0]);
        Assert.True(root.GetProperty("time").GetDouble() > 600, dumps[0]);
        for (int i = 1; i < dumps.Length; i++)
        {
            using var other = JsonDocument.Parse(dumps[i]);
            foreach (var part in new[] { "scene", "time", "counters", "store", "active", "log" })
                Assert.True(root.GetProperty(part).GetRawText() == other.RootElement.GetProperty(part).GetRawText(),
                    $"run {i} differs in {part}:\n{root.GetProperty(part).GetRawText()}\n---\n{other.RootElement.GetProperty(part).GetRawText()}");
        }
    }

    [Fact]
    public void Two_window_runs_with_a_fixed_frame_time_end_in_identical_dumps()
    {
        if (!GameProcess.CanShowWindow("repeat runs")) return;
        using var dir = new TempDir();
        var dumps = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            Directory.CreateDirectory(dir.File("data" + i));
            // No frame cap: the frames, not the pace, are what is compared.
            File.WriteAllText(dir.File($"data{i}/progress.json"), """{"ints": {"opt.frameCap": 0}}""");
            var r = GameProcess.Run(new[]
            {
                "--scene", "survival_mode", "--bot", "--seed", "3", "--dt", "0.033333", "--frames", "450",
                "--data-dir", dir.File("data" + i), "--dump", dir.File($"window{i}.json"),
            }, wrapper: "xvfb-run", timeoutSeconds: 240);
            Assert.True(r.ExitCode == 0, r.Err + r.Out);
            dumps.Add(File.ReadAllText(dir.File($"window{i}.json")));
        }
        using var dump = JsonDocument.Parse(dumps[0]);
        Assert.True(dump.RootElement.GetProperty("counters").GetProperty("KillCounter").GetInt32() > 0, dumps[0]);
        Assert.Equal(dumps[0], dumps[1]);
    }
}
