using System.Text;
using ZombieSiege.Game.Core;
using ZombieSiege.Game;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>Exit codes of the program.</summary>
public static class ExitCode
{
    public const int Ok = 0;
    public const int Crash = 1;
    public const int Usage = 2;
    public const int StepFailed = 3;
    public const int DataFolderInUse = 4;
}

/// <summary>Another copy of the game holds the data folder: the program says so in one line and exits with code 4.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string dir) : base($"the data folder {Echo.Cut(dir)} is in use by another copy of the game") { }
}

/// <summary>
/// One run of the game as the command line set it up: the engine with its save, options and scenes,
/// the script, and the rules for when the run ends. The headless loop and the window share it.
/// </summary>
public sealed class RunSession
{
    /// <summary>Largest script read, bytes.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    private readonly HostOptions _options;
    private DataFolderLock? _lock;
    private readonly TextWriter _out;
    private long _frames;

    private RunSession(HostOptions options, Engine engine, ScriptRunner? script, TextWriter output)
    {
        _options = options;
        Engine = engine;
        Script = script;
        _out = output;
    }

    public Engine Engine { get; }
    public ScriptRunner? Script { get; }
    public HostOptions Options => _options;
    public string DataDir { get; private set; } = "";
    public long Frames => _frames;
    /// <summary>Set when a script step could not be done.</summary>
    public StepFailedException? Failure { get; private set; }
    /// <summary>Asked to stop from outside (window closed, Ctrl+C).</summary>
    public volatile bool StopRequested;

    /// <summary>The replay being written (--record, and a window run's last replay).</summary>
    public ReplayFile.Writer? Recorder { get; private set; }
    /// <summary>The replay being played (--replay).</summary>
    public ReplayFile.Contents? Replay { get; private set; }
    private int _replayAt;
    private string? _tempDir;

    /// <summary>Builds the engine and the first scene. Throws <see cref="UsageException"/> on bad values.</summary>
    public static RunSession Start(HostOptions o, TextWriter output)
    {
        if (o.Replay != null) return StartReplay(o, output);
        List<ScriptStep>? steps = null;
        string? scriptText = null;
        if (o.ScriptPath != null)
        {
            string text;
            try { scriptText = text = new UTF8Encoding(false).GetString(OutsideFile.WithoutBom(OutsideFile.ReadAll(o.ScriptPath, MaxScriptBytes))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                           or InvalidDataException)
            {
                throw new UsageException($"cannot read script {Echo.Cut(o.ScriptPath)}: {e.Message}");
            }
            steps = ScriptParser.Parse(text, Path.GetFileName(o.ScriptPath));
        }

        int seed = o.Seed ?? (o.Headless ? 1 : Environment.TickCount);
        var engine = new Engine(seed);
        // Fixed frame times make a run repeat exactly, the calendar included; so does a run that keeps a replay.
        bool recording = o.Record != null || (!o.Headless && !o.NoRecord);
        bool repeatable = o.Headless || o.Dt != null || recording || o.NoRecord;
        var wall = o.WallStart ?? DateTime.Now;
        if (repeatable) engine.Wall = new RunWallClock(wall, engine.Clock);
        var session = new RunSession(o, engine, steps == null ? null : new ScriptRunner(steps), output);
        engine.Log.AddSink(session.WriteLog);

        session.DataDir = ResolveDataDir(o.DataDir);
        try
        {
            Directory.CreateDirectory(session.DataDir);
            // Held to the end of the run: a second copy on this folder would overwrite this one's progress.
            session._lock = DataFolderLock.TryTake(session.DataDir) ?? throw new DataFolderInUseException(session.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Nothing can be kept there: the run keeps its progress in memory rather than fail at every save.
            engine.Log.Warn($"Data folder {Echo.Cut(session.DataDir)} cannot be used ({e.Message}); progress will not be kept");
            session.DataDir = "";
        }
        if (session.DataDir.Length > 0)
        {
            var save = new JsonStoreFile(Path.Combine(session.DataDir, "progress.json"));
            save.RemoveStaleTemporaries();
            engine.Store = new ProgressStore(save, engine.Log);
        }
        else engine.Store = new ProgressStore(null, engine.Log);

        engine.Services.Set(new RunOptions
        {
            DataDir = session.DataDir,
            Headless = o.RunAsHeadless ?? o.Headless,
            Repeatable = repeatable,
            RemoteConfigSource = o.RemoteConfig,
            Offline = o.Offline,
            AdFill = o.AdFill,
            AdLatency = o.AdLatency,
            AdAutoClose = o.AdClose,
            Bot = o.Bot,
        });
        GameSetup.Register(engine);
        string first = o.Tour is { Length: > 0 } tour ? tour[0] : o.Scene ?? SceneNames.Launch;
        foreach (var name in o.Tour ?? Array.Empty<string>())
            if (!engine.Scenes.Contains(name)) throw new UsageException($"--tour: unknown scene '{name}'");
        if (o.LevelPath != null)
        {
            var level = File.Exists(o.LevelPath) ? CustomLevels.Read(Path.GetFullPath(o.LevelPath), ContentLibrary.Default(engine.Log))
                : new CustomLevel { Name = o.LevelPath, Problem = "no such file" };
            if (!level.Playable) throw new UsageException($"level {Echo.Cut(o.LevelPath)}: {Echo.Cut(level.Problem)}");
            CustomLevelChoice.Set(engine, level);
            first = CustomLevels.SceneName;
        }
        if (!engine.Scenes.Contains(first)) throw new UsageException($"--scene: unknown scene '{Echo.Cut(first)}'");
        if (recording) session.Recorder = ReplaySetup.Recorder(o, session, seed, wall, scriptText);
        else if (o.OfferWatch) engine.Services.Set(new ReplayWatch());
        if (o.Bot) GameCommands.EnableBot(engine);
        if (session.Script != null) engine.AddSystem(session.Script);
        SelectionState.SelectForDirectStart(engine, first);
        engine.StartScene(first);
        output.Flush();
        return session;
    }

    /// <summary>A run set up from a replay's header in a folder of its own, the player's save untouched.</summary>
    private static RunSession StartReplay(HostOptions o, TextWriter output)
    {
        var (contents, options, temp) = ReplaySetup.Prepare(o);
        try
        {
            var session = Start(options, output);
            session.Replay = contents;
            session._tempDir = temp;
            if (contents.CutShort) session.Engine.Log.Info($"Replay: its last frame was cut short; playing its {contents.Frames.Count} whole frames");
            return session;
        }
        catch
        {
            ReplaySetup.Remove(temp);
            throw;
        }
    }

    /// <summary>Replay: feeds the next recorded frame's devices into the engine; false once every frame has played.</summary>
    public bool NextReplayFrame(out ReplayFrame frame, bool applyFullscreen)
    {
        frame = default;
        if (Replay == null || _replayAt >= Replay.Frames.Count) return false;
        frame = Replay.Frames[_replayAt++];
        ReplaySetup.Apply(Engine, Replay, frame, applyFullscreen);
        return true;
    }

    /// <summary>The time step of the recorded frame <paramref name="ahead"/> frames on; −1 past the end.</summary>
    public float PeekReplayDt(int ahead)
    {
        int i = _replayAt + ahead;
        return Replay != null && i < Replay.Frames.Count ? Replay.Frames[i].Dt : -1f;
    }

    /// <summary>The file this window run keeps its replay in, if it keeps one.</summary>
    public string? LastReplayPath { get; internal set; }

    /// <summary>Records the frame about to be stepped, as the devices left it.</summary>
    public void RecordFrame(float dt, bool fullscreenToggle)
    {
        if (Recorder == null) return;
        try { Recorder.Write(ReplayFrame.Capture(Engine.Input, dt, Engine.ScreenSize, fullscreenToggle), Engine.Input); }
        catch (IOException e)
        {
            Engine.Log.Warn($"Replay: recording stopped ({e.Message})");
            Recorder.Dispose();
            Recorder = null;
        }
    }

    /// <summary>--data-dir, else $XDG_DATA_HOME/zombie-siege, else ~/.local/share/zombie-siege.</summary>
    public static string ResolveDataDir(string? given)
    {
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zombie-siege");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "zombie-siege");
    }

    /// <summary>
    /// A line about the host, not the run (wall-clock timings): printed, but kept out of the engine's
    /// log, so the dump of a run stays the same each time it is played.
    /// </summary>
    public void Say(string line) => _out.WriteLine(line);

    private void WriteLog(LogLevel level, string line)
    {
        _out.WriteLine(level switch { LogLevel.Warning => "warning: " + line, LogLevel.Error => "error: " + line, _ => line });
    }

    /// <summary>Before a frame: false when the run is over (limits, script end, quit).</summary>
    public bool BeforeFrame()
    {
        if (StopRequested || Engine.QuitRequested || Failure != null) return false;
        if (_options.Frames is { } maxFrames && _frames >= maxFrames) return false;
        if (_options.Seconds is { } maxSeconds && Engine.Clock.UnscaledTime + 1e-5f >= maxSeconds) return false;
        if (Script != null)
        {
            try { Script.BeforeStep(Engine); }
            catch (StepFailedException e) { Failure = e; return false; }
            if (Script.QuitAsked) return false;
            if (Script.Finished && _options.Frames == null && _options.Seconds == null) return false;
        }
        return true;
    }

    /// <summary>After a frame: false when the run is over.</summary>
    public bool AfterFrame()
    {
        _frames++;
        _out.Flush();
        if (Script?.Failure != null) { Failure = Script.Failure; return false; }
        return !Engine.QuitRequested;
    }

    /// <summary>Saves, writes the dump and says how the run ended.</summary>
    public int Finish(TextWriter error)
    {
        Engine.Store.Flush();
        Recorder?.Dispose();
        if (Replay != null)
        {
            if (_replayAt < Replay.Frames.Count) Engine.Log.Warn($"Replay: the run ended at frame {_replayAt} of {Replay.Frames.Count}");
            else Engine.Log.Info($"Replay: played {_replayAt} frames to the end");
        }
        if (Script != null && !Script.Finished && Failure == null && !Script.QuitAsked)
            Engine.Log.Info($"Run ended before the script finished (line {Script.Current?.Line})");
        if (Failure != null) error.WriteLine("zombie-siege: " + Failure.Message);
        bool dumped = true;
        if (_options.Dump != null)
        {
            try { RunDump.Write(Engine, _options.Dump); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"zombie-siege: cannot write the dump {Echo.Cut(_options.Dump)}: {Echo.Cut(e.Message)}");
                dumped = false;
            }
        }
        _out.Flush();
        if (_tempDir != null) ReplaySetup.Remove(_tempDir);
        // What the run was asked to leave behind is missing: the caller must not read success.
        if (!dumped) return ExitCode.Crash;
        return Failure != null ? ExitCode.StepFailed : ExitCode.Ok;
    }
}
