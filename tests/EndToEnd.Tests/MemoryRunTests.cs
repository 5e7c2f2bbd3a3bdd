/*
 * Compares the peak resident memory of two survival runs, five and thirty minutes of game time,
 * that otherwise use the same options and script. The longer run's dump is checked first, because
 * flat memory proves little if the fight stopped early.
 */
using System.Text.Json;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>A long fight does not grow the program: the dead are cleared, memory stays flat.</summary>
public class MemoryRunTests
{
    [Fact]
    public void Thirty_minutes_of_survival_with_kills_every_ten_seconds_end_within_fifteen_percent_of_five()
    {
        if (!File.Exists("/proc/self/status")) return;
        using var dir = new TempDir();
        // 180 rounds of 10 s fill the 1800 s run; the 300 s run ends after about thirty of them.
        var script = dir.Write("kills.txt", string.Concat(Enumerable.Repeat("wait 10\nkill-all\n", 180)));
        // ToArray starts both tasks at once, so the processes run side by side and each needs its
        // own data folder and dump.
        var runs = new[] { 300, 1800 }.Select(seconds => Task.Run(() =>
        {
            var r = GameProcess.Run(new[]
            {
                "--headless", "--scene", "survival_mode", "--bot", "--dt", "0.05", "--seconds", seconds.ToString(),
                "--script", script, "--data-dir", dir.File("data" + seconds), "--dump", dir.File($"dump{seconds}.json"),
            }, timeoutSeconds: 300);
            Assert.True(r.ExitCode == 0, r.Err + r.Out);
            return r;
        })).ToArray();
        var five = runs[0].Result;
        var thirty = runs[1].Result;

        using var dump = JsonDocument.Parse(File.ReadAllText(dir.File("dump1800.json")));
        // The fight went on the whole half hour: still in the arena, hundreds killed.
        Assert.Equal("survival_mode", dump.RootElement.GetProperty("scene").GetString());
        Assert.True(dump.RootElement.GetProperty("counters").GetProperty("KillCounter").GetInt32() > 500);
        // Without a reading both peaks could be 0, and the comparison below would pass as 0 <= 0.
        Assert.True(five.PeakRssKb > 0 && thirty.PeakRssKb > 0);
        Assert.True(thirty.PeakRssKb <= five.PeakRssKb * 1.15,
            $"peak resident memory {five.PeakRssKb / 1024} MiB after 5 minutes, {thirty.PeakRssKb / 1024} MiB after 30");
    }
}
