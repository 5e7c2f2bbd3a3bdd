/*
 * Starts the game headless without naming a scene, so each run goes through the launch sequence,
 * and reads the outcome from the JSON dump and the data folder. The timing test stops a run as
 * soon as the start scene opens, which makes the dump's time the opening time. The other test lets
 * twenty seconds pass and then reads the analytics and notification files the run left behind.
 */
using System.Text.Json;

namespace ZombieSiege.EndToEnd.Tests;

public class LaunchGateRunTests
{
    /// <summary>
    /// Runs the game to its end and returns the dump's root. The document is left undisposed
    /// because the returned element reads from it.
    /// </summary>
    private static JsonElement Dump(TempDir dir, params string[] extra)
    {
        var args = new List<string> { "--headless", "--data-dir", dir.File("data"), "--dump", dir.File("out.json") };
        args.AddRange(extra);
        var r = GameProcess.Run(args);
        Assert.True(r.ExitCode == 0, r.Err);
        return JsonDocument.Parse(File.ReadAllText(dir.File("out.json"))).RootElement;
    }

    /// <summary>
    /// The first number is the earliest opening time in game seconds, with 0.1 s of slack above it.
    /// With fill=0 the scene opens at 13 s, but a remote delay of 2 brings that down to 7 s. REMOTE
    /// is swapped for a file URI in the test, since attribute arguments must be constants and the
    /// temporary path is known only at run time.
    /// </summary>
    [Theory]
    [InlineData(5.0, "--ads", "latency=0.5")]
    [InlineData(13.0, "--ads", "fill=0")]
    [InlineData(13.0, "--offline")]
    [InlineData(7.0, "--ads", "fill=0", "--remote-config", "REMOTE")]
    public void The_first_scene_opens_the_start_scene_at_the_gate_times(double expected, params string[] options)
    {
        using var dir = new TempDir();
        var script = dir.Write("s.txt", "wait-scene StartScene 30\nquit\n");
        var remote = new Uri(dir.Write("remote.json", "{\"splashinterstitialdelay\":\"2\",\"ratingFrequency\":3}")).AbsoluteUri;
        var dump = Dump(dir, new[] { "--script", script }.Concat(options.Select(o => o == "REMOTE" ? remote : o)).ToArray());
        Assert.Equal("StartScene", dump.GetProperty("scene").GetString());
        Assert.InRange(dump.GetProperty("time").GetDouble(), expected, expected + 0.1);
    }

    [Fact]
    public void Twenty_seconds_from_the_first_scene_end_on_the_start_scene_with_analytics_and_a_reminder_on_file()
    {
        using var dir = new TempDir();
        var dump = Dump(dir, "--seconds", "20");
        Assert.Equal("StartScene", dump.GetProperty("scene").GetString());
        var log = dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        // Ads load in a second by default, so the interstitial is ready at the 5 s check.
        Assert.DoesNotContain(log, l => l!.StartsWith("LOADING MORE"));
        Assert.DoesNotContain(log, l => l!.Contains("failed:"));

        var events = File.ReadAllLines(dir.File("data/analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Single fails on a second matching event as well as on none, so the event must be
        // recorded exactly once.
        var loaded = Assert.Single(events, e => e.GetProperty("name").GetString() == "HandleInterstitial");
        Assert.Equal("Loaded", loaded.GetProperty("parameters")[0].GetProperty("name").GetString());
        Assert.Equal("service", loaded.GetProperty("channel").GetString());

        var notes = JsonDocument.Parse(File.ReadAllText(dir.File("data/notifications.json"))).RootElement;
        Assert.Equal(3, notes.GetProperty("channels").GetArrayLength());
        var reminder = Assert.Single(notes.GetProperty("notifications").EnumerateArray());
        Assert.Equal("PING", reminder.GetProperty("channel").GetString());
        Assert.Equal("Blast ’em out of existence with a lethal arsenal of weapons. Try it Now!", reminder.GetProperty("text").GetString());
    }
}
