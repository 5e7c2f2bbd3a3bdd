using System.Diagnostics;
using ZombieSiege.Game.Play;

namespace ZombieSiege.Desktop;

/// <summary>
/// Plays the run's own replay, asked for on a result or failure page, in a window of its own: a second
/// copy of this program started with an argument list (never a shell), reading a copy of the replay so
/// far. The run waits on its page meanwhile. A replay the copy refuses comes back as a notice on the page.
/// </summary>
internal sealed class ReplayLauncher : IDisposable
{
    private Process? _child;
    private Task<string>? _errors;

    public void Poll(RunSession session)
    {
        var engine = session.Engine;
        var watch = ReplayWatch.Of(engine);
        if (watch == null) return;
        if (_child is { HasExited: true })
        {
            int code = _child.ExitCode;
            string err = _errors?.IsCompleted == true ? _errors.Result : "";
            _child.Dispose();
            _child = null;
            if (code == ExitCode.Usage) watch.Tell(engine, "This replay cannot be played: {0}", Reason(err));
            else if (code != ExitCode.Ok) watch.Tell(engine, "The replay window closed with an error");
            engine.Log.Info($"Replay window closed ({code})");
        }
        if (!watch.Pending) return;
        // The request is taken now, whatever comes of it: it never waits for a later frame.
        watch.Pending = false;
        if (_child != null || session.LastReplayPath is not { } last) return;
        var copy = Path.Combine(Path.GetDirectoryName(last)!, "watch.replay");
        try { File.Copy(last, copy, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            watch.Tell(engine, "This replay cannot be played: {0}", e.Message);
            return;
        }
        try
        {
            var psi = Self();
            psi.ArgumentList.Add("--replay");
            psi.ArgumentList.Add(copy);
            psi.ArgumentList.Add("--watch");
            psi.RedirectStandardError = true;
            psi.RedirectStandardOutput = true;
            psi.UseShellExecute = false;
            _child = Process.Start(psi);
            if (_child == null) throw new InvalidOperationException("no process");
            _errors = _child.StandardError.ReadToEndAsync();
            // Its log is its own; read so a full pipe never stalls it.
            _ = _child.StandardOutput.ReadToEndAsync();
            engine.Log.Info("Replay window opened");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            _child = null;
            watch.Tell(engine, "The replay window could not be opened");
            engine.Log.Warn($"Replay window could not be opened ({e.Message})");
        }
    }

    /// <summary>This program again: its own executable, or the runtime host with its entry file.</summary>
    private static ProcessStartInfo Self()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe);
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        return psi;
    }

    /// <summary>The refusal without the program's name and the file's path.</summary>
    private static string Reason(string err)
    {
        var line = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "";
        int cut = line.IndexOf(".replay: ", StringComparison.Ordinal);
        return cut >= 0 ? line[(cut + ".replay: ".Length)..] : line;
    }

    public void Dispose()
    {
        if (_child is { HasExited: false }) { try { _child.Kill(); } catch (InvalidOperationException) { } }
        _child?.Dispose();
    }
}
