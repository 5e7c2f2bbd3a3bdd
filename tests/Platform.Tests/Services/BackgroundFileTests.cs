/*
 * Checks that BackgroundFile leaves the last text whole on disk, and that an unwritable path costs
 * little time and one log line. Writes are queued first and judged only after Flush.
 */
using System.Diagnostics;
using ZombieSiege.Platform;

namespace ZombieSiege.Platform.Tests.Services;

/// <summary>A service's file written off the main thread: whole or not at all, and an unusable folder does not hold the exit.</summary>
public class BackgroundFileTests
{
    [Fact]
    public void A_replaced_file_is_whole_and_leaves_no_temporary_file()
    {
        var dir = Directory.CreateTempSubdirectory("zs-bg").FullName;
        try
        {
            var f = new BackgroundFile(Path.Combine(dir, "n.json"), new Log());
            for (int i = 0; i < 50; i++) f.Replace("{\"n\": " + i + "}");
            f.Flush();
            Assert.Equal("{\"n\": 49}", File.ReadAllText(Path.Combine(dir, "n.json")));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// On Linux /dev/null is a device, not a folder, and /proc takes no new folders, so neither
    /// path can be made writable by creating directories.
    /// </summary>
    [Theory]
    [InlineData("/dev/null/cache.json")]
    [InlineData("/proc/self/no-such/cache.json")]
    public void A_folder_that_cannot_be_written_gives_up_at_the_first_failure_with_one_line(string path)
    {
        var log = new Log();
        var f = new BackgroundFile(path, log);
        f.Replace("{}");
        f.AppendLine("x");
        var clock = Stopwatch.StartNew();
        f.Flush();
        f.Flush();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"flush held {clock.Elapsed}");
        // Two writes and two flushes share the bad path, so a line per attempt would fail here.
        Assert.Single(log.Lines, l => l.Contains("Could not write cache.json"));
    }
}
