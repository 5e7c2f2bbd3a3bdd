using System.Diagnostics;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>Runs the built game program (the build of this test run) and collects what it printed.</summary>
public static class GameProcess
{
    /// <param name="PeakRssKb">Highest resident memory of the program, KiB (read from /proc while it ran; 0 where there is none).</param>
    public sealed record Result(int ExitCode, string Out, string Err, long PeakRssKb = 0);

    private static readonly Lazy<string> Dll = new(FindProgram);

    /// <summary>Whether window tests can run here: false (with a SKIPPED line) where xvfb-run is missing,
    /// which fails under CI, since .ci/run installs it.</summary>
    public static bool CanShowWindow(string what)
    {
        if (OnPath("xvfb-run")) return true;
        Assert.False(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "xvfb-run is missing; .ci/run installs it");
        Console.WriteLine($"SKIPPED {what}: xvfb-run is not installed (apt-get install xvfb xauth)");
        return false;
    }

    /// <summary>The Desktop build output next to this test build (same configuration), or the copy beside the tests.</summary>
    private static string FindProgram()
    {
        var baseDir = AppContext.BaseDirectory;
        var tfm = new DirectoryInfo(baseDir).Name;
        var config = new DirectoryInfo(baseDir).Parent?.Name ?? "Debug";
        for (var d = new DirectoryInfo(baseDir); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "ZombieSiege.slnx"))) continue;
            var built = Path.Combine(d.FullName, "src", "Desktop", "bin", config, tfm, "zombie-siege.dll");
            if (File.Exists(built)) return built;
            break;
        }
        var beside = Path.Combine(baseDir, "zombie-siege.dll");
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException("the game program was not built next to the tests");
    }

    // Two xvfb-run -a started at once can pick the same display; window runs take turns.
    private static readonly object XvfbGate = new();

    public static Result Run(IEnumerable<string> args, string? wrapper = null, int timeoutSeconds = 120, IDictionary<string, string?>? env = null)
    {
        if (wrapper == null) return RunOnce(args, null, timeoutSeconds, env);
        lock (XvfbGate)
        {
            var r = RunOnce(args, wrapper, timeoutSeconds, env);
            // A display server that failed to start is the machine's hiccup, not the game's: retry.
            // A crash is never one: the window checks its display before it opens.
            for (int attempt = 0; attempt < 2 && IsDisplayHiccup(r); attempt++)
                r = RunOnce(args, wrapper, timeoutSeconds, env);
            return r;
        }
    }

    private static bool IsDisplayHiccup(Result r) =>
        r.ExitCode is not (0 or 134 or 139) && (r.Err.Contains("xvfb", StringComparison.OrdinalIgnoreCase) || r.Err.Contains("display", StringComparison.OrdinalIgnoreCase) || r.Out.Contains("Failed to initialize GLFW"));

    private static Result RunOnce(IEnumerable<string> args, string? wrapper, int timeoutSeconds, IDictionary<string, string?>? env)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper != null)
        {
            // A random server number: other programs on the machine may be starting displays too.
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Dll.Value);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        long peak = 0;
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        // The kernel keeps the high-water mark; the last reading before the exit is the run's peak.
        while (!p.WaitForExit(25))
        {
            peak = Math.Max(peak, PeakRss(p.Id));
            if (DateTime.UtcNow < deadline) continue;
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result, peak);
    }

    private static long PeakRss(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    /// <summary>Whether a program is on the PATH.</summary>
    public static bool OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return true;
        return false;
    }
}

/// <summary>A fresh folder for one test's data and files, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() { Directory.CreateDirectory(Path); }
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zs-e2e-" + Guid.NewGuid().ToString("N")[..10]);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public string Write(string name, string text) { System.IO.File.WriteAllText(File(name), text); return File(name); }
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
