/*
 * Turns the argument list into a HostOptions, or throws a UsageException whose message names the
 * problem. Parse walks the arguments once from left to right, an option that takes a value
 * consumes the argument after it, and small helpers check each value's form and range on the spot.
 * Rules between options are checked only after the walk, so the order of options does not matter
 * to them. Paths are stored as given; none is opened here. Program.Main catches the exception and
 * turns it into the usage exit code.
 */
using System.Globalization;

namespace ZombieSiege.Desktop;

/// <summary>A bad option or value: the program prints the message as one line and exits with code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>Everything the command line asked for.</summary>
public sealed class HostOptions
{
    public bool Help;
    public bool Headless;
    public string? DataDir;
    public string? Scene;
    /// <summary>
    /// Null means no seed was given, which keeps --seed 0 a real choice; the --replay check in
    /// Parse depends on the difference.
    /// </summary>
    public int? Seed;
    public string? RemoteConfig;
    public bool Offline;
    /// <summary>
    /// The defaults of fill and latency stay for any key that --ads leaves out.
    /// </summary>
    public float AdFill = 1f;
    public float AdLatency = 1f;
    /// <summary>
    /// Null when no close time was given, since 0 is itself an accepted value.
    /// </summary>
    public float? AdClose;
    public string? ScriptPath;
    public bool Bot;
    public float? Seconds;
    public long? Frames;
    /// <summary>
    /// When null, RunHeadless steps by 1/60 second; in a replay the recorded frame times take its
    /// place.
    /// </summary>
    public float? Dt;
    public string? Screenshot;
    /// <summary>Scenes shown one after another, each photographed into the <see cref="Screenshot"/> folder.</summary>
    public string[]? Tour;
    public string? Dump;
    /// <summary>A level file of the player's own to play.</summary>
    public string? LevelPath;
    public string? Record;
    public string? Replay;
    /// <summary>Watch the replay in the window with pause, speed and a free camera.</summary>
    public bool Watch;
    /// <summary>Watching: leave after this many window frames (--frames given with --watch).</summary>
    public long? WatchFrames;

    // Set by a replay for the run it plays, never from the command line.
    /// <summary>What the run saw itself as (a window run replayed headless is still a window run to the game).</summary>
    public bool? RunAsHeadless;
    public DateTime? WallStart;
    /// <summary>No replay of its own (a replay being played).</summary>
    public bool NoRecord;
    /// <summary>The pages show "Watch replay" as they did in the recorded run, so the replay's pages are the same.</summary>
    public bool OfferWatch;
}

public static class CommandLine
{
    public const string Usage =
        """
        usage: zombie-siege [options]
          --headless                      no window, no audio: the simulation only, as fast as it can
          --data-dir DIR                  folder of the save file, analytics, notifications
          --scene NAME                    start in that scene instead of the first scene
          --seed N                        seed of the random source
          --remote-config SRC             source of remote values (file://..., http(s)://...)
          --offline                       report no network reachability
          --ads fill=F,latency=S,close=S  simulated ad network: fill rate, load latency, automatic close
          --script FILE                   scripted input, one step a line
          --bot                           an automatic player
          --seconds S                     stop after S seconds of run time
          --frames N                      stop after N frames
          --dt SECONDS                    fixed frame time (headless default 1/60)
          --screenshot FILE               save a PNG of the last frame (window mode)
          --tour A,B,...                  show each scene for 40 frames and save DIR/NAME.png of it,
                                          DIR being the --screenshot value (window mode)
          --dump FILE                     at exit, write a JSON summary of the run
          --level FILE                    play a level file of the career's format
          --record FILE                   write a replay of the run
          --replay FILE                   play a replay back to the same end
          --watch                         with --replay in the window: pause, speed and a free camera
          --help                          this text
        """;

    /// <summary>
    /// Names are matched whole and case-sensitively, so "--seed=5" is an unknown option. A repeated
    /// option overwrites its earlier value, but a second --ads changes only the keys it names.
    /// Parsing goes on after --help, so a bad argument beside it is still an error.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index onto the value, so the next turn starts after it. Call it
            // once per option: a second call would swallow another argument.
            string Value()
            {
                // A next argument starting with two dashes counts as a missing value, so "--script
                // --bot" fails instead of naming a script "--bot". A single dash passes, which
                // lets "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {Echo.Cut(a)} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--bot": o.Bot = true; break;
                case "--data-dir": o.DataDir = NonEmpty(a, Value()); break;
                case "--scene": o.Scene = NonEmpty(a, Value()); break;
                case "--seed": o.Seed = ParseInt(a, Value()); break;
                case "--remote-config": o.RemoteConfig = RemoteSource(Value()); break;
                case "--ads": ParseAds(o, Value()); break;
                case "--script": o.ScriptPath = NonEmpty(a, Value()); break;
                // Zero is accepted; ParseFloat turns away negative, infinite and NaN values.
                case "--seconds": o.Seconds = ParseFloat(a, Value(), 0f, float.MaxValue); break;
                case "--frames":
                    long n = ParseLong(a, Value());
                    // ParseLong lets a minus sign through, so the lower bound is checked here; 0
                    // is allowed.
                    if (n < 0) throw new UsageException($"{a}: must not be negative");
                    o.Frames = n;
                    break;
                // The lower bound keeps a zero or negative frame time out of the simulation; both
                // ends are accepted.
                case "--dt": o.Dt = ParseFloat(a, Value(), 1e-5f, 1f, minExclusive: false); break;
                case "--screenshot": o.Screenshot = NonEmpty(a, Value()); break;
                // Names are trimmed and empty ones dropped: "A, ,B" gives A and B.
                case "--tour": o.Tour = NonEmpty(a, Value()).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "--dump": o.Dump = NonEmpty(a, Value()); break;
                case "--level": o.LevelPath = NonEmpty(a, Value()); break;
                case "--record": o.Record = NonEmpty(a, Value()); break;
                case "--replay": o.Replay = NonEmpty(a, Value()); break;
                case "--watch": o.Watch = true; break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option {Echo.Cut(a)} (see --help)" : $"unexpected argument {Echo.Cut(a)} (see --help)");
            }
        }
        // From here on the options are checked against each other, which has to wait until all of
        // them are read.
        if (o.Watch && (o.Replay == null || o.Headless)) throw new UsageException("--watch goes with --replay, in the window");
        if (o.Tour != null && (o.Scene != null || o.LevelPath != null)) throw new UsageException("--tour chooses its own scenes; leave out --scene and --level");
        if (o.Tour != null && o.Screenshot == null) throw new UsageException("--tour needs --screenshot DIR for its pictures");
        if (o.LevelPath != null && o.Scene != null) throw new UsageException("--level and --scene cannot both choose the first scene");
        // --seconds, --frames and --dt are not refused here. The seed is compared with null, so
        // even --seed 0 is turned down.
        if (o.Replay != null && (o.Record != null || o.Scene != null || o.LevelPath != null || o.ScriptPath != null || o.Bot || o.Seed != null))
            throw new UsageException("--replay plays the run as it was recorded: --record, --scene, --level, --script, --bot and --seed do not go with it");
        return o;
    }

    /// <summary>
    /// Catches an argument that is present but empty, such as a quoted "" from the shell; one made
    /// of spaces passes.
    /// </summary>
    private static string NonEmpty(string option, string v) =>
        v.Length == 0 ? throw new UsageException($"{option}: empty value") : v;

    internal static bool IsRemoteSource(string v) =>
        v.StartsWith("file://", StringComparison.Ordinal) || v.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
        v.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private static string RemoteSource(string v) =>
        IsRemoteSource(v) ? v : throw new UsageException($"--remote-config: '{Echo.Cut(v)}' is not a file://, http:// or https:// source");

    private static void ParseAds(HostOptions o, string v)
    {
        // Empty parts are kept, so a trailing comma as in "fill=0.5," leaves an empty last part
        // and is reported as not key=value.
        foreach (var part in v.Split(','))
        {
            int eq = part.IndexOf('=');
            // Covers both a missing "=" (index -1) and a missing key (index 0). An empty value
            // gets past here and fails in ParseFloat.
            if (eq <= 0) throw new UsageException($"--ads: '{Echo.Cut(part)}' is not key=value");
            // Splits at the first "=": "latency = 2" becomes "latency" and "2", while "fill=1=2"
            // leaves "1=2", which is no number.
            string key = part[..eq].Trim(), val = part[(eq + 1)..].Trim();
            switch (key)
            {
                case "fill": o.AdFill = ParseFloat("--ads fill", val, 0f, 1f, minExclusive: false); break;
                case "latency": o.AdLatency = ParseFloat("--ads latency", val, 0f, 3600f, minExclusive: false); break;
                case "close": o.AdClose = ParseFloat("--ads close", val, 0f, 3600f, minExclusive: false); break;
                default: throw new UsageException($"--ads: unknown key '{Echo.Cut(key)}' (fill, latency, close)");
            }
        }
    }

    /// <summary>
    /// Only digits with an optional sign pass: "1e3", "5.0" and " 5" are refused. A number too big
    /// for an int gets the same message.
    /// </summary>
    internal static int ParseInt(string what, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new UsageException($"{what}: '{Echo.Cut(v)}' is not a whole number");

    private static long ParseLong(string what, string v) =>
        long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new UsageException($"{what}: '{Echo.Cut(v)}' is not a whole number");

    /// <summary>
    /// The invariant culture makes "0.5" mean the same on every machine, whatever its decimal sign;
    /// "0,5" is refused. Exponents such as "1e-3" are allowed.
    /// </summary>
    internal static float ParseFloat(string what, string v, float min, float max, bool minExclusive = false)
    {
        // "NaN" can parse successfully, so finiteness is tested as well. NaN would also slip
        // through the range test below, as its comparisons are all false.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            throw new UsageException($"{what}: '{Echo.Cut(v)}' is not a number");
        // Both limits are accepted unless minExclusive shuts out the lower one: with 0..1, "1"
        // passes and "1.5" is out of range.
        if (f < min || (minExclusive && f == min) || f > max)
            throw new UsageException($"{what}: {Echo.Cut(v)} is out of range ({min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)})");
        return f;
    }
}
