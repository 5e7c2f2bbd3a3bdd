/*
 * Captures what a run starts from and rebuilds that start for playback. Recorder snapshots the
 * options, save and data files into a header and opens up to two output streams for it. Prepare
 * goes the other way: it reads and checks a replay, lays its files out in a new temporary folder
 * and returns options that point there. Apply then feeds single frames of the returned contents to
 * an engine, and Remove deletes the folder. Both halves share slash-separated file keys, which
 * KeepDataFiles makes and Write turns back into paths.
 */
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Between a run and its replay: the header a recording starts with, the folder a replay plays in
/// (a copy of the recorded save and files, so the player's own save is never touched), and each
/// recorded frame put back into the engine's input.
/// </summary>
public static class ReplaySetup
{
    public const string FolderName = "replays";
    public const string LastName = "last.replay";
    public const string PreviousName = "previous.replay";
    /// <summary>Bigger files are not replays of a session anyone sat through.</summary>
    public const long MaxReplayBytes = 1L << 30;
    /// <summary>
    /// 4 MiB (4,194,304 bytes): the budget for all kept data files together, and separately the
    /// limit for the level file.
    /// </summary>
    private const long MaxDataBytes = 4 << 20;
    private const string RemoteFile = "remote-config.json";

    public static string LastReplay(string dataDir) => Path.Combine(dataDir, FolderName, LastName);

    /// <summary>Opens the replay files of a run and writes their header; throws <see cref="UsageException"/> when --record cannot be written.</summary>
    public static ReplayFile.Writer? Recorder(HostOptions o, RunSession session, int seed, DateTime wall, string? script)
    {
        var engine = session.Engine;
        // The save's dictionaries are copied, so changes made during the run do not reach the
        // header. RunAsHeadless wins over Headless because a played replay may be shown in a
        // window while its run was recorded headless.
        var header = new ReplayHeader
        {
            Version = ReplayFile.BuildVersion, Seed = seed, Headless = o.RunAsHeadless ?? o.Headless, Scene = o.Scene, Bot = o.Bot,
            Offline = o.Offline, RemoteConfig = o.RemoteConfig, AdFill = o.AdFill, AdLatency = o.AdLatency, AdClose = o.AdClose,
            Seconds = o.Seconds, Frames = o.Frames, WallStart = wall.Ticks,
            SaveInts = new Dictionary<string, int>(engine.Store.Ints), SaveStrings = new Dictionary<string, string>(engine.Store.Strings),
            ScriptName = o.ScriptPath == null ? null : Path.GetFileName(o.ScriptPath), Script = script,
        };
        KeepDataFiles(header, session.DataDir, o.LevelPath);

        var streams = new List<Stream>();
        if (o.Record != null)
        {
            // Shared for reading, so the file can be opened by a reader while the run still writes
            // it. A failure here ends the start, since the player asked for this file by name; the
            // automatic replay below only logs a warning.
            try { streams.Add(new FileStream(o.Record, FileMode.Create, FileAccess.Write, FileShare.Read)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new UsageException($"cannot write replay {o.Record}: {e.Message}");
            }
        }
        // Windowed runs also keep an automatic replay. Prepare sets NoRecord, so playing a replay
        // does not replace the last one.
        if (!o.Headless && !o.NoRecord)
        {
            var last = LastReplay(session.DataDir);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(last)!);
                // The move comes before the create, which would otherwise empty the file that is
                // to become the previous replay.
                if (File.Exists(last)) File.Move(last, Path.Combine(Path.GetDirectoryName(last)!, PreviousName), overwrite: true);
                streams.Add(new FileStream(last, FileMode.Create, FileAccess.Write, FileShare.Read));
                session.LastReplayPath = last;
                engine.Services.Set(new Game.Play.ReplayWatch());
                // Set only once the stream is open, and before the Writer receives the header, so
                // the replay records whether watching was offered.
                header.WatchOffered = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warn($"Replay: {last} cannot be written ({e.Message}); this run keeps no replay");
            }
        }
        if (streams.Count == 0) return null;
        try { return new ReplayFile.Writer(header, streams); }
        catch (IOException e)
        {
            // No writer exists to own the streams at this point, so they are closed here.
            foreach (var s in streams) s.Dispose();
            if (o.Record != null) throw new UsageException($"cannot write replay {o.Record}: {e.Message}");
            engine.Log.Warn($"Replay: this run keeps no replay ({e.Message})");
            return null;
        }
    }

    /// <summary>The files of the data folder a run may read besides the save: cached remote values and the player's own levels.</summary>
    private static void KeepDataFiles(ReplayHeader header, string dataDir, string? levelPath)
    {
        long total = 0;
        void Keep(string key, string path)
        {
            try
            {
                var info = new FileInfo(path);
                // A file that would pass the budget is skipped, not cut, and later ones may still
                // fit: with 3 MiB kept, a 2 MiB file is left out but a following 1 MiB file is
                // taken.
                if (!info.Exists || total + info.Length > MaxDataBytes) return;
                total += info.Length;
                header.DataFiles[key] = Text(OutsideFile.ReadAll(path, (int)MaxDataBytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { }
        }
        Keep(RemoteFile, Path.Combine(dataDir, RemoteFile));
        foreach (var sub in new[] { Game.Scenes.CustomLevels.FolderName, Path.Combine(Game.Scenes.CustomLevels.FolderName, "places") })
        {
            var dir = Path.Combine(dataDir, sub);
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir, "*.json");
            // The file system promises no order, so sorting makes the choice of the first MaxFiles
            // repeatable.
            Array.Sort(files, StringComparer.Ordinal);
            // Keys use forward slashes on every platform, because Write splits them on that
            // character.
            foreach (var f in files.Take(Game.Scenes.CustomLevels.MaxFiles)) Keep(sub.Replace('\\', '/') + "/" + Path.GetFileName(f), f);
        }
        if (levelPath == null) return;
        header.LevelName = Path.GetFileName(levelPath);
        // Read under its own limit, outside the shared total. If it fails, Level stays null and
        // Prepare passes on no level path, even though LevelName is set.
        try { header.Level = Text(OutsideFile.ReadAll(levelPath, (int)MaxDataBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { }
        // A place file beside the level file goes with it.
        var places = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(levelPath)) ?? ".", "places");
        // These keys carry the prefix by which Prepare finds the files to place beside the level
        // again.
        if (Directory.Exists(places))
            foreach (var f in Directory.GetFiles(places, "*.json").Order(StringComparer.Ordinal))
                Keep("levels/places/" + Path.GetFileName(f), f);
    }

    /// <summary>Reads a replay and lays out its folder; throws <see cref="UsageException"/> with one line when it cannot be played.</summary>
    public static (ReplayFile.Contents contents, HostOptions options, string folder) Prepare(HostOptions o)
    {
        var path = o.Replay!;
        ReplayFile.Contents c;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException("no such file");
            // Checked before reading, so an oversized file is not loaded. The limit,
            // 1,073,741,824, still fits the int cast below.
            if (info.Length > MaxReplayBytes) throw new ReplayException("larger than any replay");
            c = ReplayFile.Read(OutsideFile.ReadAll(path, (int)MaxReplayBytes));
            // The header is checked before any folder is created, so a refusal here leaves nothing
            // to remove.
            Check(c.Header);
        }
        catch (ReplayException e) { throw new UsageException($"replay {path}: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { throw new UsageException($"replay {Echo.Cut(path)}: {e.Message}"); }

        var h = c.Header;
        var folder = Directory.CreateTempSubdirectory("zs-replay-").FullName;
        try
        {
            new JsonStoreFile(Path.Combine(folder, "progress.json")).Save(new StoreSnapshot(h.SaveInts, h.SaveStrings));
            foreach (var (key, text) in h.DataFiles) Write(folder, key, text);
            string? script = h.Script == null ? null : Write(folder, "script/" + (h.ScriptName ?? "script.txt"), h.Script);
            string? level = h.Level == null ? null : Write(folder, "run/" + (h.LevelName ?? "level.json"), h.Level);
            // Place files are written a second time next to the level, as they lay when recorded:
            // "levels/places/a.json" also becomes "run/places/a.json".
            if (level != null)
                foreach (var (key, text) in h.DataFiles)
                    if (key.StartsWith("levels/places/", StringComparison.Ordinal)) Write(folder, "run/places/" + key["levels/places/".Length..], text);
            // The run's conditions come from the header; only the window, output and watching
            // choices come from the command line. When watching, the given frame count goes to
            // WatchFrames, while Frames keeps the recorded value.
            var options = new HostOptions
            {
                Headless = o.Headless, RunAsHeadless = h.Headless, DataDir = folder, Seed = h.Seed, Scene = h.Scene, Bot = h.Bot,
                Offline = h.Offline, RemoteConfig = h.RemoteConfig, AdFill = h.AdFill, AdLatency = h.AdLatency, AdClose = h.AdClose,
                Seconds = h.Seconds, Frames = h.Frames, ScriptPath = script, LevelPath = level, Dump = o.Dump, Screenshot = o.Screenshot,
                WallStart = new DateTime(h.WallStart), NoRecord = true, Watch = o.Watch, WatchFrames = o.Watch ? o.Frames : null,
                OfferWatch = h.WatchOffered,
            };
            // The folder now belongs to the caller, who passes it to Remove after playback.
            return (c, options, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayException)
        {
            // A half-filled folder is deleted before the error goes on, since the caller never
            // learns its name.
            Remove(folder);
            throw new UsageException($"replay {path}: {e.Message}");
        }
    }

    /// <summary>A header read from outside never names a path, a scene or a source the command line would refuse.</summary>
    private static void Check(ReplayHeader h)
    {
        if (h.RemoteConfig != null && !CommandLine.IsRemoteSource(h.RemoteConfig)) throw new ReplayException("damaged: its remote source is not one the game takes");
        // The DateTime constructor throws outside this range, so the value is refused here with a
        // replay message instead.
        if (h.WallStart < DateTime.MinValue.Ticks || h.WallStart > DateTime.MaxValue.Ticks) throw new ReplayException("damaged: its start time is out of range");
        if (!float.IsFinite(h.AdFill) || !float.IsFinite(h.AdLatency) || h.AdClose is { } ac && !float.IsFinite(ac)) throw new ReplayException("damaged: its ad settings do not read");
    }

    /// <summary>Writes one kept file under the replay's folder; a name that would leave it is refused.</summary>
    private static string Write(string folder, string key, string text)
    {
        var parts = key.Split('/');
        // "levels/places/a.json" passes with three parts. "../a.json" fails on its first part, and
        // "/a.json", "a//b" and an empty key fail on an empty part.
        if (parts.Length == 0 || parts.Any(p => p.Length == 0 || p == "." || p == ".." || p.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0))
            throw new ReplayException($"damaged: it names a file '{key}'");
        var path = Path.Combine(new[] { folder }.Concat(parts).ToArray());
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public static void Remove(string folder)
    {
        // Best effort: a folder that is locked or already gone raises no error.
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Puts one recorded frame's devices into the engine, as the window's devices would have.</summary>
    public static void Apply(Engine engine, ReplayFile.Contents c, in ReplayFrame f, bool applyFullscreen)
    {
        var input = engine.Input;
        // Every known key is set each frame, up as well as down, so a key released in the
        // recording does not stay held.
        for (int k = 0; k < InputState.KeysKnown; k++) input.SetKey((Key)k, f.Held(k));
        // Axes is the index where this frame's values start in the shared array: with 10, axis 2
        // reads entry 12. A negative index means the frame stored none, and all axes become zero.
        for (int a = 0; a < InputState.AxesKnown; a++) input.SetAxis((Axis)a, f.Axes < 0 ? 0f : c.Axes[f.Axes + a]);
        input.Pointer = f.Pointer;
        input.PointerPresent = f.PointerPresent;
        input.WindowFocused = f.Focused;
        // A recorded size below one pixel leaves the engine's current size in place.
        if (f.Screen.X >= 1 && f.Screen.Y >= 1) engine.ScreenSize = f.Screen;
        // The frame records a toggle, not a state, so the current setting is flipped.
        if (applyFullscreen && f.FullscreenToggle && Comforts.Of(engine) is { } comforts)
            comforts.Set(comforts.Current with { Fullscreen = !comforts.Current.Fullscreen });
    }

    /// <summary>
    /// The byte order mark is removed first because GetString would keep it as a leading character.
    /// </summary>
    private static string Text(byte[] bytes) => System.Text.Encoding.UTF8.GetString(OutsideFile.WithoutBom(bytes));
}
