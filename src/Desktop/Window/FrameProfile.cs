using System.Diagnostics;
using System.Globalization;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Where a window frame's time goes, for tuning: set ZOMBIE_SIEGE_PROFILE=1 and the run ends with one
/// line per stage (mean and worst milliseconds, bytes allocated and vertices sent a frame where any were), the frames over 1/60 s, and the 3D draw calls and
/// vertices per frame. Each stage shows this thread's processor time too: the rest of its time it waited on
/// the renderer. The frame cap is off while it runs, so the figures show the headroom;
/// ZOMBIE_SIEGE_PROFILE=capped keeps the cap to see where a capped run loses frames.
/// </summary>
public sealed class FrameProfile
{
    public const int Step = 0, Sound = 1, UiLayout = 2, Walk = 3, Shadow = 4, Resolve = 5, Opaque = 6, Crowd = 7, Sky = 8, WorldUi = 9, Gun = 10, World = 11, Ui = 12, Present = 13;
    // The 3D pass in its stages; "world" is what is left of it after them.
    private static readonly string[] Names = { "step", "sound", "ui-layout", "walk", "shadow", "resolve", "opaque", "crowd", "sky+shades", "world-ui", "gun", "world", "ui", "present" };
    private const int Warmup = 30;

    private readonly double[] _sum = new double[Names.Length];
    private readonly double[] _worst = new double[Names.Length];
    private long _mark, _start, _frames, _slow;
    private double _calls, _vertices, _drawn, _lampFree, _skyLeft;
    private long _folded;

    public bool Capped { get; private init; }

    public static FrameProfile? FromEnvironment() => Environment.GetEnvironmentVariable("ZOMBIE_SIEGE_PROFILE") switch
    {
        "1" or "true" => new FrameProfile(),
        "capped" => new FrameProfile { Capped = true },
        _ => null,
    };

    public void Begin() { _start = _mark = Stopwatch.GetTimestamp(); _cpuMark = CpuMs(); _bytesMark = GC.GetAllocatedBytesForCurrentThread(); _sentMark = 0; }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    // This thread's own processor time: a stage whose wall time runs past it waited on the renderer.
    [System.Runtime.InteropServices.DllImport("libc")] private static extern int clock_gettime(int clock, out Timespec ts);
    private struct Timespec { public long Sec, Nsec; }
    private const int ThreadCpuClock = 3;
    private static double CpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        clock_gettime(ThreadCpuClock, out var t);
        return t.Sec * 1000.0 + t.Nsec / 1e6;
    }
    private readonly double[] _cpu = new double[Names.Length];
    private readonly long[] _bytes = new long[Names.Length];
    private readonly long[] _sent = new long[Names.Length];
    private long _sentMark;
    private double _cpuMark;
    private long _bytesMark;

    /// <summary>The end of a 3D stage, with the vertices sent so far this frame.</summary>
    public void Mark(int stage, long vertices)
    {
        if (_frames >= Warmup) _sent[stage] += vertices - _sentMark;
        _sentMark = vertices;
        Mark(stage);
    }

    public void Mark(int stage)
    {
        long now = Stopwatch.GetTimestamp();
        double cpu = CpuMs();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_frames >= Warmup)
        {
            _bytes[stage] += bytes - _bytesMark;
            double ms = Ms(now - _mark);
            _sum[stage] += ms;
            _worst[stage] = Math.Max(_worst[stage], ms);
            _cpu[stage] += cpu - _cpuMark;
        }
        _mark = now;
        _cpuMark = cpu;
        _bytesMark = bytes;
    }

    public void End(SceneRenderer scene, UiRenderer ui)
    {
        if (_frames++ < Warmup) return;
        // Under the cap the present stage holds the wait too; a frame is late when it passes 1/60 s anyway.
        if (Ms(Stopwatch.GetTimestamp() - _start) > 1000.0 / 60 + 0.5) _slow++;
        _calls += scene.DrawCalls;
        _vertices += scene.Vertices;
        _drawn += scene.Drawn;
        _lampFree += scene.LampFree;
        _skyLeft += scene.SkyLeft;
        if (ui.Folded > 0) _folded++;
    }

    public void Report(Log log)
    {
        long n = _frames - Warmup;
        if (n <= 0) return;
        double total = 0;
        var line = new System.Text.StringBuilder("Frame profile (" + GlCalls.RendererName() + "):");
        for (int i = 0; i < Names.Length; i++)
        {
            total += _sum[i];
            line.Append(CultureInfo.InvariantCulture, $" {Names[i]} {_sum[i] / n:F2} ms (cpu {_cpu[i] / n:F2}, worst {_worst[i]:F1}{(_bytes[i] > 0 ? $", {_bytes[i] / (double)n:F0} B" : "")}{(_sent[i] > 0 ? $", {_sent[i] / (double)n:F0} vertices" : "")});");
        }
        line.Append(CultureInfo.InvariantCulture, $" total {total / n:F2} ms ({1000.0 * n / Math.Max(1e-6, total):F1} fps{(Capped ? "" : " uncapped")}); {_slow} of {n} frames over 1/60 s; meshes {_drawn / n:F0} ({_lampFree / n:F0} out of the lamps' reach), draw calls {_calls / n:F0}, vertices {_vertices / n:F0} per frame; sky cells left to the clear {_skyLeft / n:F0} per frame; whole-screen layers folded in {_folded} frames");
        log.Info(line.ToString());
    }
}
