using System.Diagnostics;
using System.Text;
using ZombieSiege.Platform;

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

    public enum Kind { Bom, Pipe, EndlessDevice, Oversize, Folder }

    /// <summary>Puts a thing of that kind at <paramref name="path"/>; <paramref name="json"/> is the content where it has one.</summary>
    private static void Make(Kind kind, string path, string json, int cap)
    {
        switch (kind)
        {
            case Kind.Bom:
                File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes(json)).ToArray());
                break;
            case Kind.Pipe:
                using (var p = Process.Start("mkfifo", new[] { path })) p.WaitForExit();
                break;
            case Kind.EndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.Oversize:
                File.WriteAllText(path, json + new string(' ', cap));
                break;
            case Kind.Folder:
                Directory.CreateDirectory(path);
                break;
        }
    }

    private static T Within<T>(Func<T> work)
    {
        var t = Task.Run(work);
        Assert.True(t.Wait(TimeSpan.FromSeconds(10)), "the read hung");
        return t.Result;
    }

    [Theory]
    [InlineData(Kind.Bom, 250, "")]
    [InlineData(Kind.Pipe, 0, "not a regular file (a pipe)")]
    [InlineData(Kind.EndlessDevice, 0, "not a regular file (a character device)")]
    [InlineData(Kind.Oversize, 0, "larger than")]
    [InlineData(Kind.Folder, 0, "not a regular file (a folder)")]
    public void The_save_reads_a_marked_file_and_refuses_what_is_not_a_plain_file_of_sane_size(Kind kind, int cash, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_dir, "progress.json");
        Make(kind, path, """{"ints": {"totalcash": 250}, "strings": {}}""", JsonStoreFile.MaxBytes);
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
    [InlineData(Kind.Bom, "on", "")]
    [InlineData(Kind.Pipe, "", "not a regular file (a pipe)")]
    [InlineData(Kind.EndlessDevice, "", "not a regular file (a character device)")]
    [InlineData(Kind.Oversize, "", "larger than")]
    [InlineData(Kind.Folder, "", "not a regular file (a folder)")]
    public void A_remote_source_file_is_read_the_same_way(Kind kind, string value, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_dir, "remote.json");
        var service = new RemoteConfigService(new Uri(path).AbsoluteUri, null, new ManualWallClock(new DateTime(2026, 1, 1))) { MaxReplyBytes = 4096 };
        Make(kind, path, """{"switch": "on"}""", service.MaxReplyBytes);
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
