/*
 * Carries the program from its arguments to its exit code: parse the options, start a RunSession,
 * run it headless or in a window, then let the session finish. Each stage turns its failures into
 * one line on stderr and an exit code. Standard output is buffered, so once a session has been
 * attempted the error paths flush it before they write to stderr.
 */
namespace ZombieSiege.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Services may log from their worker threads.
        var stdout = TextWriter.Synchronized(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false });
        var stderr = Console.Error;
        HostOptions options;
        try { options = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            stderr.WriteLine("zombie-siege: " + Echo.Line(e.Message));
            return ExitCode.Usage;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitCode.Ok;
        }

        RunSession session;
        // Starting can find usage errors that parsing could not, so UsageException is handled here
        // again with the same exit code.
        try { session = RunSession.Start(options, stdout); }
        catch (DataFolderInUseException e)
        {
            stdout.Flush();
            stderr.WriteLine("zombie-siege: " + e.Message);
            return ExitCode.DataFolderInUse;
        }
        catch (UsageException e)
        {
            stdout.Flush();
            stderr.WriteLine("zombie-siege: " + Echo.Line(e.Message));
            return ExitCode.Usage;
        }
        catch (Exception e)
        {
            stdout.Flush();
            stderr.WriteLine($"zombie-siege: the game could not start: {e.GetType().Name}: {e.Message}");
            return ExitCode.Crash;
        }

        // Cancelling the event keeps Ctrl+C from killing the process on the spot; the handler only
        // sets a flag on the session.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; session.StopRequested = true; };
        try
        {
            if (options.Headless) RunHeadless(session);
            else WindowHost.Run(session);
        }
        catch (NoWindowException e)
        {
            session.Engine.Store.Flush();
            stdout.Flush();
            stderr.WriteLine("zombie-siege: " + e.Message);
            return ExitCode.Crash;
        }
        catch (Exception e)
        {
            // The progress is saved before the program goes down.
            session.Engine.Store.Flush();
            stdout.Flush();
            stderr.WriteLine($"zombie-siege: internal error: {e.GetType().Name}: {e.Message}");
            // Stderr gets just the type and message; the log gets the whole exception with its
            // stack. The second flush is for what this call adds after the first.
            session.Engine.Log.Error(e.ToString());
            stdout.Flush();
            return ExitCode.Crash;
        }
        return session.Finish(stderr);
    }

    /// <summary>
    /// Runs frames back to back with no waiting, until the session says stop or the replay has no
    /// next frame.
    /// </summary>
    internal static void RunHeadless(RunSession session)
    {
        if (session.Options.Screenshot != null) session.Engine.Log.Warn("--screenshot needs a window; none is taken headless");
        float dt = session.Options.Dt ?? 1f / 60f;
        var engine = session.Engine;
        while (session.BeforeFrame())
        {
            if (session.Replay != null)
            {
                // The recorded frame time replaces dt, so --dt has no effect on a replay. Leaving
                // here skips recording and stepping.
                if (!session.NextReplayFrame(out var frame, applyFullscreen: true)) break;
                dt = frame.Dt;
            }
            // Must get the same dt as the step below, or the recording would not match the run.
            session.RecordFrame(dt, fullscreenToggle: false);
            engine.Step(dt);
            // Nothing plays sound headless: keep the queue from filling.
            engine.Audio.DiscardQueued();
            if (!session.AfterFrame()) break;
        }
    }
}
