using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Store;

/// <summary>
/// Files from outside that are not what they seem: a byte-order mark, a pipe, a link to an endless
/// device, a file far too large, a folder. The save and the remote source read what is readable and
/// refuse the rest at once, with a line that says why; nothing waits on a pipe or fills memory.
/// </summary>
public sealed class OutsideFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zs-outside").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static T Within<T>(Func<T> work)
    {
        var t = Task.Run(work);
        Assert.True(t.Wait(TimeSpan.FromSeconds(10)), "the read hung");
        return t.Result;
    }

    [Theory]
    [InlineData(OddFile.Bom, 250, "")]
    [InlineData(OddFile.Pipe, 0, "not a regular file (a pipe)")]
    [InlineData(OddFile.EndlessDevice, 0, "not a regular file (a character device)")]
    [InlineData(OddFile.Oversize, 0, "larger than")]
    [InlineData(OddFile.Folder, 0, "not a regular file (a folder)")]
    public void The_save_reads_a_marked_file_and_refuses_what_is_not_a_plain_file_of_sane_size(OddFile kind, int cash, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_dir, "progress.json");
        OddFiles.Make(kind, path, """{"ints": {"totalcash": 250}, "strings": {}}""", JsonStoreFile.MaxBytes);
        var log = new Log();
        var store = Within(() => new ProgressStore(new JsonStoreFile(path), log));
        Assert.Equal(cash, store.GetInt("totalcash"));
        if (why == "") { Assert.Empty(log.Lines); return; }
        Assert.Single(log.Lines, l => l.Contains(why));
        // The thing is moved aside, so a save can take the name.
        store.SetInt("totalcash", 5);
        store.Flush();
        Assert.Equal(5, new ProgressStore(new JsonStoreFile(path), null).GetInt("totalcash"));
    }

    [Theory]
    [InlineData(OddFile.Bom, "on", "")]
    [InlineData(OddFile.Pipe, "", "not a regular file (a pipe)")]
    [InlineData(OddFile.EndlessDevice, "", "not a regular file (a character device)")]
    [InlineData(OddFile.Oversize, "", "larger than")]
    [InlineData(OddFile.Folder, "", "not a regular file (a folder)")]
    public void A_remote_source_file_is_read_the_same_way(OddFile kind, string value, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_dir, "remote.json");
        var service = new RemoteConfigService(new Uri(path).AbsoluteUri, null, new ManualWallClock(new DateTime(2026, 1, 1))) { MaxReplyBytes = 4096 };
        OddFiles.Make(kind, path, """{"switch": "on"}""", service.MaxReplyBytes);
        var fetch = Within(() =>
        {
            try { service.FetchAsync(TimeSpan.Zero).Wait(); return ""; }
            catch (AggregateException e) { return e.InnerException!.Message; }
        });
        Assert.Contains(why, fetch);
        service.ActivateAsync().Wait();
        Assert.Equal(value, service.GetValue("switch"));
    }
}
