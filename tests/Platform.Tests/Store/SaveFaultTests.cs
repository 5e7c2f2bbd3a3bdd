/*
 * Runs the real store over an in-memory disk that keeps two views of one folder, as written and as
 * last synced. The fault test saves 100, arms one fault point, saves 999, then builds the disk a
 * power cut would leave and reads it through a fresh store. A fault is either an IOException,
 * which the store must absorb and retry, or a PowerCut, which stands for the process dying and is
 * caught by the test. The other two tests look at the calls to Create, to check how often saves
 * are retried and how temporary files are named.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Platform.Tests.Store;

/// <summary>
/// The save's write path failing or losing power at each of its steps, then the disk as a power cut
/// leaves it: every write kept, every unsynced write dropped, or unsynced file contents torn in half
/// while the names made it. Whatever happens, the next start reads the old progress or the new, whole.
/// </summary>
public class SaveFaultTests
{
    public enum Point { AfterCreate, AfterPartialWrite, SyncFails, BeforeRename, AfterRename, FolderSyncFails }
    public enum Cut { Written, Dropped, Torn }

    /// <summary>
    /// Derives from Exception and not IOException, so a handler for disk errors does not take it
    /// for a failed save.
    /// </summary>
    private sealed class PowerCut : Exception { }

    /// <summary>A file's bytes as written, and as last synced.</summary>
    private sealed class Inode
    {
        public byte[] Data = Array.Empty<byte>();
        public byte[] Synced = Array.Empty<byte>();
    }

    /// <summary>
    /// Only carries the node: Write and Sync cast back to it, and the MemoryStream's own buffer
    /// stays empty.
    /// </summary>
    private sealed class InodeStream : MemoryStream
    {
        public readonly Inode Node;
        public InodeStream(Inode node) { Node = node; }
    }

    /// <summary>A folder on a disk with a cache: names and contents reach the platter only when synced.</summary>
    private sealed class FakeDisk : ISaveDisk
    {
        public Dictionary<string, Inode> Names = new();
        public Dictionary<string, Inode> SyncedNames = new();
        /// <summary>
        /// Null means a healthy disk, since null differs from each point in Reached.
        /// </summary>
        public Point? At;
        public int Creates;
        /// <summary>
        /// Keeps names after a rename or delete, so reuse of a temporary name shows even when the
        /// file is gone.
        /// </summary>
        public readonly List<string> Created = new();

        private void Reached(Point p, bool fails)
        {
            if (At != p) return;
            if (fails) throw new IOException("Input/output error");
            throw new PowerCut();
        }

        public bool Exists(string path) => Names.ContainsKey(path);
        public byte[] ReadAll(string path, int maxBytes) =>
            Names.TryGetValue(path, out var n) ? n.Data.ToArray() : throw new FileNotFoundException(path);

        public Stream Create(string path)
        {
            if (Names.ContainsKey(path)) throw new IOException("exists");
            // Counted before any fault can fire, so failed attempts count too.
            Creates++;
            Created.Add(path);
            var node = new Inode();
            Names[path] = node;
            Reached(Point.AfterCreate, fails: false);
            return new InodeStream(node);
        }

        public void Write(Stream file, byte[] bytes)
        {
            var node = ((InodeStream)file).Node;
            // Half the bytes land first: a cut here leaves 4 of 9 in Data and nothing new in
            // Synced.
            node.Data = bytes[..(bytes.Length / 2)];
            Reached(Point.AfterPartialWrite, fails: false);
            node.Data = bytes.ToArray();
        }

        public void Sync(Stream file)
        {
            // Fails before the copy, so Synced keeps its old bytes; BeforeRename fires after it,
            // with the contents durable but only under the temporary name.
            Reached(Point.SyncFails, fails: true);
            var node = ((InodeStream)file).Node;
            node.Synced = node.Data.ToArray();
            Reached(Point.BeforeRename, fails: false);
        }

        public void Rename(string from, string to)
        {
            var node = Names[from];
            Names.Remove(from);
            // Replaces any file at the target. SyncedNames still points to the old inode until
            // SyncFolder runs, which is why a dropped cut after the rename reads 100.
            Names[to] = node;
            Reached(Point.AfterRename, fails: false);
        }

        public void SyncFolder(string dir)
        {
            Reached(Point.FolderSyncFails, fails: true);
            // Copies the names but shares the inodes, so later renames stay out of the synced
            // view.
            SyncedNames = new Dictionary<string, Inode>(Names);
        }

        public void Delete(string path) => Names.Remove(path);

        /// <summary>The disk the next start finds after a power cut now.</summary>
        public FakeDisk AfterPowerCut(Cut cut)
        {
            var names = cut == Cut.Dropped ? SyncedNames : Names;
            var disk = new FakeDisk();
            foreach (var (name, node) in names)
            {
                // Torn halves only contents that differ from their last sync: 9 unsynced bytes
                // become 4, while a synced file stays whole.
                var data = cut switch
                {
                    Cut.Written => node.Data,
                    Cut.Dropped => node.Synced,
                    _ => node.Data.Length == node.Synced.Length && node.Data.SequenceEqual(node.Synced)
                        ? node.Synced : node.Data[..(node.Data.Length / 2)],
                };
                var copy = new Inode { Data = data.ToArray(), Synced = data.ToArray() };
                disk.Names[name] = copy;
                disk.SyncedNames[name] = copy;
            }
            return disk;
        }
    }

    private const string SavePath = "/data/progress.json";

    /// <summary>
    /// 999 is expected only where the rename happened and its name survived. Dropped gives 100
    /// throughout, because no listed point lets the folder sync finish; Torn gives 999 after the
    /// rename because the contents were synced before it.
    /// </summary>
    [Theory]
    [InlineData(Point.AfterCreate, Cut.Written, 100)]
    [InlineData(Point.AfterCreate, Cut.Dropped, 100)]
    [InlineData(Point.AfterCreate, Cut.Torn, 100)]
    [InlineData(Point.AfterPartialWrite, Cut.Written, 100)]
    [InlineData(Point.AfterPartialWrite, Cut.Dropped, 100)]
    [InlineData(Point.AfterPartialWrite, Cut.Torn, 100)]
    [InlineData(Point.SyncFails, Cut.Written, 100)]
    [InlineData(Point.SyncFails, Cut.Dropped, 100)]
    [InlineData(Point.SyncFails, Cut.Torn, 100)]
    [InlineData(Point.BeforeRename, Cut.Written, 100)]
    [InlineData(Point.BeforeRename, Cut.Dropped, 100)]
    [InlineData(Point.BeforeRename, Cut.Torn, 100)]
    [InlineData(Point.AfterRename, Cut.Written, 999)]
    [InlineData(Point.AfterRename, Cut.Dropped, 100)]
    [InlineData(Point.AfterRename, Cut.Torn, 999)]
    [InlineData(Point.FolderSyncFails, Cut.Written, 999)]
    [InlineData(Point.FolderSyncFails, Cut.Dropped, 100)]
    [InlineData(Point.FolderSyncFails, Cut.Torn, 999)]
    public void A_failure_or_power_cut_at_any_step_of_a_save_leaves_the_old_or_the_new_progress_whole(Point at, Cut cut, int cashAfter)
    {
        var disk = new FakeDisk();
        var log = new Log();
        var store = new ProgressStore(new JsonStoreFile(SavePath, disk), log);
        store.SetInt("totalcash", 100);
        store.SetString("intro", "true");
        // No fault is armed yet, so 100 is synced in both contents and name, the state each cut
        // may fall back to.
        store.Flush();
        Assert.False(store.IsDirty);

        store.SetInt("totalcash", 999);
        disk.At = at;
        // Only PowerCut is caught: an IOException escaping Flush fails the test.
        try { store.Flush(); }
        catch (PowerCut) { }
        bool failed = at is Point.SyncFails or Point.FolderSyncFails;
        if (failed)
        {
            // A failed sync is a failed save: said once, kept to retry, and the old file still in place.
            Assert.True(store.IsDirty);
            Assert.Contains(log.Lines, l => l.Contains("could not be saved"));
            // The save path alone remains, so the temporary file must have been removed after the
            // failed sync.
            if (at == Point.SyncFails) Assert.Equal(new[] { SavePath }, disk.Names.Keys);
        }

        var after = new ProgressStore(new JsonStoreFile(SavePath, disk.AfterPowerCut(cut)), log);
        Assert.Equal(cashAfter, after.GetInt("totalcash"));
        Assert.Equal("true", after.GetString("intro"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("unreadable"));

        if (!failed) return;
        // The retry, once the disk is well again, saves it.
        disk.At = null;
        // Allows a few frames because a failed save may make FlushIfDirty wait before trying
        // again.
        for (int frame = 0; frame < 3 && store.IsDirty; frame++) store.FlushIfDirty();
        Assert.False(store.IsDirty);
        // Dropped is the strictest cut here: 999 is read only if both contents and folder were
        // synced.
        Assert.Equal(999, new ProgressStore(new JsonStoreFile(SavePath, disk.AfterPowerCut(Cut.Dropped)), null).GetInt("totalcash"));
    }

    [Fact]
    public void A_disk_that_keeps_failing_is_tried_less_and_less_often_and_a_quit_still_tries_at_once()
    {
        var disk = new FakeDisk();
        var store = new ProgressStore(new JsonStoreFile(SavePath, disk), new Log());
        store.SetInt("totalcash", 1);
        disk.At = Point.SyncFails;
        for (int frame = 0; frame < 1000; frame++) store.FlushIfDirty();
        // The lower bound catches a store that gives up, the upper one a store that retries too
        // often. For scale, waits doubling from one frame would fit about ten tries into 1000
        // frames.
        Assert.InRange(disk.Creates, 5, 12);

        int before = disk.Creates;
        disk.At = null;
        store.Flush();
        // Exactly one more file: Flush ignores the wait that FlushIfDirty keeps.
        Assert.Equal(before + 1, disk.Creates);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Two_writers_of_one_save_never_share_a_temporary_name()
    {
        var disk = new FakeDisk();
        var a = new JsonStoreFile(SavePath, disk);
        var b = new JsonStoreFile(SavePath, disk);
        for (int i = 0; i < 3; i++)
        {
            a.Save(new StoreSnapshot(new() { ["n"] = i }, new()));
            b.Save(new StoreSnapshot(new() { ["n"] = -i }, new()));
        }
        // Two writers times three saves gives six names, all different though both writers share a
        // process and a path.
        Assert.Equal(6, disk.Created.Distinct().Count());
        Assert.All(disk.Created, n => Assert.StartsWith(SavePath + "." + Environment.ProcessId + ".", n));
    }
}
