using System.Collections.Concurrent;
using System.Text;

namespace ZombieSiege.Platform;

/// <summary>
/// Writes a service's file off the main thread: lines appended in order, or the whole file replaced
/// (write to a temporary file, then rename) with the latest content. <see cref="Flush"/> waits for it.
/// </summary>
public sealed class BackgroundFile
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Log? _log;
    private static readonly UTF8Encoding NoBom = new(false);
    private string? _replacement;
    private int _running;
    private Task _worker = Task.CompletedTask;

    public BackgroundFile(string path, Log? log)
    {
        FilePath = path;
        _log = log;
        _ownerThread = Environment.CurrentManagedThreadId;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
    }

    public string FilePath { get; }

    public void AppendLine(string line)
    {
        ReportFailure();
        _lines.Enqueue(line);
        Kick();
    }

    public void Replace(string content)
    {
        ReportFailure();
        Volatile.Write(ref _replacement, content);
        Kick();
    }

    /// <summary>Blocks until what was handed over is on disk (end of a run, tests).</summary>
    public void Flush()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        var spin = new SpinWait();
        bool tried = false;
        while (DateTime.UtcNow < deadline)
        {
            var w = Volatile.Read(ref _worker);
            if (!w.IsCompleted)
            {
                try { w.Wait(TimeSpan.FromSeconds(1)); } catch (AggregateException) { }
                continue;
            }
            if (Volatile.Read(ref _running) == 0)
            {
                if (_lines.IsEmpty && Volatile.Read(ref _replacement) == null) return;
                // A folder that failed once fails again: say so and stop, rather than hold the exit.
                if (Volatile.Read(ref _failure) != null && tried) { ReportFailure(); return; }
                tried = true;
                Kick();
                continue;
            }
            spin.SpinOnce();
        }
    }

    // The log belongs to the main thread: a worker's failure waits there for the next hand-over.
    private string? _failure;
    private readonly int _ownerThread;

    private void ReportFailure()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread || Volatile.Read(ref _failure) == null) return;
        var failure = Interlocked.Exchange(ref _failure, null);
        if (failure != null) _log?.Once("bgfile:" + FilePath, $"Could not write {Path.GetFileName(FilePath)}: {failure}");
    }

    private void Kick()
    {
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        Volatile.Write(ref _worker, Task.Run(Work));
    }

    private void Work()
    {
        try
        {
            while (true)
            {
                WriteOut();
                Volatile.Write(ref _running, 0);
                // Work handed over after the last look and before the flag dropped must not wait forever.
                if (_lines.IsEmpty && Volatile.Read(ref _replacement) == null) return;
                if (Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
            }
        }
        catch (Exception e)
        {
            Volatile.Write(ref _running, 0);
            Volatile.Write(ref _failure, e.Message);
        }
    }

    private void WriteOut()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var replacement = Interlocked.Exchange(ref _replacement, null);
        if (replacement != null)
        {
            // A name of this writer's own; synced before the rename, the folder after it.
            var tmp = $"{FilePath}.{Environment.ProcessId}.tmp";
            try
            {
                File.Delete(tmp);
                using var fs = SystemSaveDisk.Instance.Create(tmp);
                fs.Write(NoBom.GetBytes(replacement));
                SystemSaveDisk.Instance.Sync(fs);
            }
            catch
            {
                // Handed back, so the next hand-over or the exit's flush tries again.
                Interlocked.CompareExchange(ref _replacement, replacement, null);
                try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                throw;
            }
            File.Move(tmp, FilePath, overwrite: true);
            if (!string.IsNullOrEmpty(dir)) SystemSaveDisk.Instance.SyncFolder(dir);
        }
        if (_lines.IsEmpty) return;
        var sb = new StringBuilder();
        while (_lines.TryDequeue(out var line)) sb.Append(line).Append('\n');
        File.AppendAllText(FilePath, sb.ToString(), NoBom);
    }
}
