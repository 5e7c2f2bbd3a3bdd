/*
 * Checks that saved progress keeps its values across restarts, failed writes, killed processes and
 * corrupt files, and that the engine writes it at the right moments. Most tests change a store,
 * flush it, and then call Open again, which builds a new store from the same path and so sees only
 * what reached the disk. One test runs this assembly as a child process and kills it in the middle
 * of saving. The last test replaces the file with an in-memory counter, because it is concerned
 * with when saves happen and what they contain.
 */
using System.Diagnostics;
using System.Text;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.Platform.Tests.Engine;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Store;

public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name gives each
    /// case its own folder and no save leaks from one to another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zs-store-" + Guid.NewGuid().ToString("N"));
    private string SavePath => Path.Combine(_dir, "progress.json");

    public ProgressStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not turn a passed test into
        // a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Loads whatever is on disk at the time of the call; values another store has not flushed are
    /// not visible to it.
    /// </summary>
    private ProgressStore Open(Log? log = null) => new(new JsonStoreFile(SavePath), log ?? new Log());

    [Fact]
    public void Fresh_install_reads_every_key_at_its_default_and_writes_nothing()
    {
        var store = Open();
        var ints = new Dictionary<string, int>
        {
            [StoreKeys.TotalCash] = 0, [StoreKeys.LevelsUnlocked] = 0, [StoreKeys.SurvivalMode] = 0,
            [StoreKeys.PreviousTime] = 0, [StoreKeys.IsFirst] = 0, [StoreKeys.TutDone] = 0, [StoreKeys.Mode] = 0,
            [StoreKeys.IsSurvival] = 0, [StoreKeys.IsStart] = 0, [StoreKeys.Music] = 0, [StoreKeys.BtnSound] = 0,
            [StoreKeys.Rated] = 0,
        };
        for (int n = 1; n <= SceneNames.CareerLevels; n++) ints[StoreKeys.LevelCompleted(n)] = 0;
        for (int n = 1; n <= 6; n++) ints[StoreKeys.GunUnlocked(n)] = 0;
        foreach (var (key, expected) in ints) Assert.Equal(expected, store.GetInt(key));
        // Their readers name 1 as the default.
        Assert.Equal(1, store.GetInt(StoreKeys.SelectedLevel, 1));
        Assert.Equal(1, store.GetInt(StoreKeys.SelectedGun, 1));
        // The same key was expected to read 0 in the loop above. The default comes from the caller
        // and is not stored by the read, so both answers hold.
        Assert.Equal(1, store.GetInt(StoreKeys.LevelsUnlocked, 1));

        foreach (var key in new[]
                 {
                     StoreKeys.PreviousMinutes, StoreKeys.PreviousSeconds, StoreKeys.Intro, StoreKeys.ClickedApps,
                     StoreKeys.ShownBanners, StoreKeys.ShownBottomBanners, StoreKeys.ShownInt, StoreKeys.ShownIcons,
                     StoreKeys.ShownThumbnailIcons,
                 })
            Assert.Equal("", store.GetString(key));
        Assert.Equal("Beginner", store.GetString(StoreKeys.Topic, "Beginner"));

        // Reads alone do not make the store dirty, so this flush must not create a file.
        store.Flush();
        Assert.False(File.Exists(SavePath));
    }

    [Theory]
    [InlineData("LevelCompleted_7", 7, false)]
    [InlineData("Car2_Unlocked", 2, true)]
    [InlineData("LevelCompleted_10", 10, false)]
    public void Composite_keys_are_plain_concatenations_and_stay_apart(string key, int n, bool gun)
    {
        Assert.Equal(key, gun ? StoreKeys.GunUnlocked(n) : StoreKeys.LevelCompleted(n));
        var store = Open();
        store.SetInt(key, 5);
        Assert.Equal(5, store.GetInt(key));
        // Neighbouring names must not match: setting LevelCompleted_7 leaves LevelCompleted_70 and
        // the lower-case spelling at 0. The string of the same name stays empty too, since ints
        // and strings are kept apart.
        Assert.Equal(0, store.GetInt(key + "0"));
        Assert.Equal(0, store.GetInt(key.ToLowerInvariant()));
        Assert.Equal("", store.GetString(key));
    }

    [Fact]
    public void Values_survive_a_restart_of_the_store()
    {
        var store = Open();
        store.SetInt(StoreKeys.TotalCash, 1250);
        // Overwrites the value before any flush; only the later one may reach the file.
        store.SetInt(StoreKeys.TotalCash, 1750);
        store.SetInt("negative", -42);
        store.SetInt("max", int.MaxValue);
        store.SetString(StoreKeys.SpinTimer, "12/23/2026 12:00:00");
        store.SetString("Language", "日本語 \"quoted\" \\ back");
        store.SetString("blank", "");
        store.SetInt("both", 3);
        store.SetString("both", "three");
        store.Flush();

        var again = Open();
        Assert.Equal(1750, again.GetInt(StoreKeys.TotalCash));
        Assert.Equal(-42, again.GetInt("negative"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal("12/23/2026 12:00:00", again.GetString(StoreKeys.SpinTimer));
        Assert.Equal("日本語 \"quoted\" \\ back", again.GetString("Language"));
        // GetString returns an empty string for a missing key as well, so HasString is needed to
        // prove that the blank value was really saved.
        Assert.True(again.HasString("blank"));
        Assert.Equal((3, "three"), (again.GetInt("both"), again.GetString("both")));
    }

    [Fact]
    public void Crash_between_writing_and_replacing_keeps_the_last_flushed_state_whole()
    {
        var log = new Log();
        // The file object is kept in a variable so that its BeforeReplace hook can be set later.
        var file = new JsonStoreFile(SavePath);
        var store = new ProgressStore(file, log);
        store.SetInt(StoreKeys.TotalCash, 100);
        store.SetString(StoreKeys.Intro, "true");
        store.Flush();

        store.SetInt(StoreKeys.TotalCash, 999);
        store.SetInt(StoreKeys.LevelsUnlocked, 4);
        // The hook runs before the new file replaces the old one, so throwing here leaves the
        // previous save in place.
        file.BeforeReplace = () => throw new IOException("power lost");
        store.Flush();
        // Fails a second time on purpose: the store must stay dirty so that nothing is lost, but
        // the log may carry only one line about it.
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Equal(1, log.Lines.Count(l => l.Contains("could not be saved")));

        // A new store sees the first flush complete: cash is 100 and not 999, and the level count
        // from the failed save is absent. No mixture of the two states is allowed.
        var afterCrash = Open();
        Assert.Equal(100, afterCrash.GetInt(StoreKeys.TotalCash));
        Assert.Equal(0, afterCrash.GetInt(StoreKeys.LevelsUnlocked));
        Assert.Equal("true", afterCrash.GetString(StoreKeys.Intro));

        // Saving works again from here. The store may skip some FlushIfDirty calls before it
        // retries, so the loop allows up to eight and stops once the store is clean.
        file.BeforeReplace = null;
        // The frame-end retry comes a few frames later.
        for (int frame = 0; frame < 8 && store.IsDirty; frame++) store.FlushIfDirty();
        Assert.False(store.IsDirty);
        Assert.Equal(999, Open().GetInt(StoreKeys.TotalCash));
    }

    [Fact]
    public void Child_killed_while_it_saves_in_a_loop_leaves_a_whole_file()
    {
        // The child runs this same test assembly, whose Main starts the endless writer when its
        // first argument is store-writer.
        var dll = typeof(ChildProgram).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";
        // Three rounds with different kill points, all on the same save path. Each child loads
        // what the previous round left and starts counting from 1 again.
        int[] killAfter = { 3, 17, 40 };
        int lastSeen = 0;
        foreach (var steps in killAfter)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("store-writer");
            psi.ArgumentList.Add(SavePath);
            using var child = Process.Start(psi)!;
            int seen = 0;
            try
            {
                for (int i = 0; i < steps; i++)
                {
                    // A null line means that the child closed its output, so it ended before it
                    // was killed.
                    var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("writer ended early");
                    seen = int.Parse(line);
                }
            }
            finally
            {
                // Runs even when reading fails, so that no endless writer is left behind. Waiting
                // for the exit ensures that nothing is still writing when the file is opened
                // below.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            var log = new Log();
            var store = Open(log);
            Assert.DoesNotContain(log.Lines, l => l.Contains("kept aside"));
            int step = store.GetInt("step");
            // The child reports a step only after flushing it, so a reported step must be on disk.
            // It can be ahead of the reader: after 17 lines read, the file may already hold step
            // 18 or later.
            Assert.True(step >= seen && seen > 0, $"step {step}, last reported {seen}");
            Assert.Equal(step.ToString(), store.GetString("step"));
            // The step number stands in the int, in the string and at both ends of the bulk text.
            // They agree only if the file comes from a single flush.
            Assert.Equal(step + new string('x', 20000) + step, store.GetString("bulk"));
            lastSeen = step;
        }
        Assert.True(lastSeen > 0);
    }

    /// <summary>
    /// Covers broken syntax, an empty file, a truncated one, a wrong root or section type, and
    /// values of the wrong type. 99999999999 is a valid JSON number but exceeds the int maximum of
    /// 2147483647, and the last entry swaps the question mark for byte 0xff, which is never valid
    /// in UTF-8.
    /// </summary>
    public static TheoryData<byte[]> CorruptFiles => new()
    {
        Encoding.UTF8.GetBytes("not json at all"),
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"ints\": {\"totalcash\": 5"),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Encoding.UTF8.GetBytes("{\"ints\": [1]}"),
        Encoding.UTF8.GetBytes("{\"ints\": {\"totalcash\": \"lots\"}}"),
        Encoding.UTF8.GetBytes("{\"ints\": {\"totalcash\": 1.5}}"),
        Encoding.UTF8.GetBytes("{\"ints\": {\"totalcash\": 99999999999}}"),
        Encoding.UTF8.GetBytes("{\"strings\": {\"intro\": true}}"),
        Encoding.UTF8.GetBytes("{\"strings\": {\"intro\": \"?\"}}").Select(b => b == (byte)'?' ? (byte)0xff : b).ToArray(),
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_file_is_set_aside_and_defaults_load_with_a_log_line(byte[] contents)
    {
        File.WriteAllBytes(SavePath, contents);
        var log = new Log();
        var store = Open(log);

        Assert.Equal(0, store.GetInt(StoreKeys.TotalCash));
        // The bytes are kept exactly as they were, under a new name, so the player's data can
        // still be examined.
        Assert.Equal(contents, File.ReadAllBytes(SavePath + ".corrupt"));
        Assert.False(File.Exists(SavePath));
        Assert.Contains(log.Lines, l => l.Contains("kept aside as progress.json.corrupt"));

        // The original name is free again, so the next save works as on a fresh install.
        store.SetInt(StoreKeys.TotalCash, 10);
        store.Flush();
        Assert.Equal(10, Open().GetInt(StoreKeys.TotalCash));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_replace_the_first_and_a_stray_temporary_file_is_ignored()
    {
        File.WriteAllText(SavePath, "first");
        Open();
        File.WriteAllText(SavePath, "second");
        Open();
        Assert.Equal("first", File.ReadAllText(SavePath + ".corrupt"));
        // The second file gets a number, because the plain .corrupt name is already taken by the
        // first.
        Assert.Equal("second", File.ReadAllText(SavePath + ".1.corrupt"));

        var good = Open();
        good.SetInt(StoreKeys.TotalCash, 7);
        good.Flush();
        // Imitates a write cut off before the replace. Loading must read only the real save and
        // leave the fragment out of account.
        File.WriteAllText(SavePath + ".tmp", "{\"ints\": {\"tot");
        Assert.Equal(7, Open().GetInt(StoreKeys.TotalCash));
    }

    /// <summary>Counts the file writes the engine makes.</summary>
    private sealed class CountingFile : IStoreFile
    {
        /// <summary>
        /// Keeps the snapshots themselves, so a test can check both how many saves were made and
        /// what each one held.
        /// </summary>
        public readonly List<StoreSnapshot> Saves = new();
        public StoreSnapshot Load(Log? log) => StoreSnapshot.Empty();
        public void Save(StoreSnapshot snapshot) => Saves.Add(snapshot);
    }

    [Fact]
    public void Engine_writes_at_most_once_a_frame_only_when_something_changed_and_on_scene_change_and_quit()
    {
        var file = new CountingFile();
        var h = new Harness(registerGame: false, store: new ProgressStore(file, null));
        var store = h.Store;
        // Writes while the scene is being built, so a save made after the change to Two must
        // contain this value.
        h.Engine.Scenes.Register("Two", s => s.Engine.Store.SetInt("built", 1));
        Probe p = null!;
        h.Scene("One", s => p = s.Engine.Create("A").Add(new Probe()));
        // Starting a scene that changes nothing in the store must not write.
        Assert.Empty(file.Saves);

        h.Frame(3);
        Assert.Empty(file.Saves);

        p.WhenFrame = self =>
        {
            for (int i = 0; i < 100; i++) store.SetInt(StoreKeys.TotalCash, i);
            // The callback removes itself; otherwise the following frames would change the store
            // again and cause more saves.
            self.WhenFrame = null;
        };
        h.Frame();
        Assert.Single(file.Saves);
        h.Frame(2);
        Assert.Single(file.Saves);

        p.WhenFrame = _ =>
        {
            store.SetInt(StoreKeys.SelectedLevel, 4);
            // This frame gathers three writes from different moments: one before the change is
            // requested, one as the probe is destroyed, and one while Two is built. All three must
            // arrive in a single save.
            h.Engine.LoadScene("Two");
        };
        p.WhenDestroyed = _ => store.SetString("left", "One");
        h.Frame();
        Assert.Equal(2, file.Saves.Count);
        var last = file.Saves[^1];
        Assert.Equal((4, 1, "One"), (last.Ints[StoreKeys.SelectedLevel], last.Ints["built"], last.Strings["left"]));

        store.SetInt("outside a frame", 1);
        // No frame runs between the write and this call, so starting a scene has to flush by
        // itself.
        h.Engine.StartScene("Two");
        Assert.Equal(3, file.Saves.Count);
        Assert.True(file.Saves[^1].Ints.ContainsKey("outside a frame"));

        // The host's quit: whatever was written after the last frame goes to the file.
        store.SetInt("at quit", 1);
        h.Engine.Shutdown();
        Assert.Equal(4, file.Saves.Count);
        Assert.True(file.Saves[^1].Ints.ContainsKey("at quit"));
        // Nothing has changed since the first shutdown, so a repeated one adds no save.
        h.Engine.Shutdown();
        Assert.Equal(4, file.Saves.Count);
    }
}
