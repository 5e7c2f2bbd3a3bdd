using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace ZombieSiege.Bench;

/// <summary>
/// Runs the built game program in a real window under Xvfb (the machine's software renderer) and
/// reads the figures it logs: "Window: N frames, F fps" and "First frame drawn T ms after launch".
/// </summary>
public static class WindowRuns
{
    public sealed record Outcome(bool Ran, string Why, double Fps, double FirstFrameMs, double WallMs);

    private static readonly Regex FpsLine = new(@"Window: \d+ frames, ([0-9.]+) fps", RegexOptions.Compiled);
    private static readonly Regex FirstLine = new(@"First frame drawn (\d+) ms after launch", RegexOptions.Compiled);

    /// <summary>The Release build of the game next to this checkout, or null.</summary>
    public static string? Program()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "ZombieSiege.slnx"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(d.FullName, "src", "Desktop", "bin", config, "net10.0", "zombie-siege.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }

    public static bool HasXvfb() => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, "xvfb-run")));

    /// <summary>
    /// A build of the game to measure beside ours (ZS_BENCH_REFERENCE names its zombie-siege.dll), or null:
    /// on a loaded machine only a ratio taken in the same run holds.
    /// </summary>
    public static string? Reference()
    {
        var path = Environment.GetEnvironmentVariable("ZS_BENCH_REFERENCE");
        return !string.IsNullOrEmpty(path) && File.Exists(path) ? path : null;
    }

    /// <summary>
    /// One window run of <paramref name="args"/> with a fresh data folder holding the given store integers,
    /// of our build or of <paramref name="program"/>. A crash of ours is reported, never tried again: it is a
    /// fault to see. Builds older than the window's display check crash now and then as their window opens
    /// (the X server starting over under them), so a reference build's crash is tried again, twice at most.
    /// </summary>
    public static Outcome Run(IEnumerable<string> args, IDictionary<string, int>? store = null, int timeoutSeconds = 120, string? program = null)
    {
        var list = args.ToList();
        Outcome r = RunOnce(list, store, timeoutSeconds, program);
        for (int attempt = 0; program != null && attempt < 2 && !r.Ran && r.Why.StartsWith("exit 139", StringComparison.Ordinal); attempt++)
            r = RunOnce(list, store, timeoutSeconds, program);
        return r;
    }

    private static Outcome RunOnce(IEnumerable<string> args, IDictionary<string, int>? store, int timeoutSeconds, string? program)
    {
        var dll = program ?? Program();
        if (dll == null) return new Outcome(false, "build the game first: dotnet build -c Release src/Desktop", 0, 0, 0);
        if (!HasXvfb()) return new Outcome(false, "xvfb-run is not installed", 0, 0, 0);
        var data = Path.Combine(Path.GetTempPath(), "zs-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            if (store != null)
                File.WriteAllText(Path.Combine(data, "progress.json"),
                    "{\"ints\": {" + string.Join(", ", store.Select(kv => $"\"{kv.Key}\": {kv.Value.ToString(CultureInfo.InvariantCulture)}")) + "}}");
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--data-dir", data }) psi.ArgumentList.Add(a);
            foreach (var a in args) psi.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var errTask = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(entireProcessTree: true); return new Outcome(false, "timed out", 0, 0, 0); }
            double wall = sw.Elapsed.TotalMilliseconds;
            var fps = FpsLine.Match(output);
            var first = FirstLine.Match(output);
            if (p.ExitCode != 0 || !first.Success) return new Outcome(false, $"exit {p.ExitCode}: {errTask.Result.Trim()}", 0, 0, wall);
            return new Outcome(true, "",
                fps.Success ? double.Parse(fps.Groups[1].Value, CultureInfo.InvariantCulture) : 0,
                double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture), wall);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
