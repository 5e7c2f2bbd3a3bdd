using ZombieSiege.Desktop;
using ZombieSiege.Platform;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>A HUD whose clock and counters change keeps laying its texts out without allocating once the window is warm.</summary>
public class TextLayoutReuseTests
{
    [Theory]
    // A run's clock ticking each second beside a kill counter that moves now and then, from the 30th
    // frame on (where the window's own figure starts).
    [InlineData(60, 7 * 60, 30)]
    // A clock with hundredths, a new text every frame: nothing once the first stale layouts are let go.
    [InlineData(1, 7 * 60, 600)]
    public void Changing_texts_allocate_nothing_after_warm_up(int framesPerTick, int framesPerKill, int warmup)
    {
        var fonts = new FontSet(new Log());
        fonts.StartAndWait();
        var fit = new TextFit(new TextShaper(fonts));
        const int frames = 20 * 60 * 60;
        // The game makes its strings; only the layouts are measured here.
        var clocks = new string[frames / framesPerTick + 1];
        for (int i = 0; i < clocks.Length; i++) clocks[i] = $"{i / 6000}:{i / 100 % 60:00}.{i % 100:00}";
        var kills = new string[frames / framesPerKill + 1];
        for (int i = 0; i < kills.Length; i++) kills[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] labels = { "KILLS", "RELOAD", "Pistol", "II", "1000" };
        long before = 0;
        for (int f = 0; f < frames; f++)
        {
            if (f == warmup) before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var label in labels) fit.Fit(label, 200f, 40f, 24f, wrap: false);
            fit.Fit(clocks[f / framesPerTick], 140f, 48f, 32f, wrap: false);
            fit.Fit(kills[f / framesPerKill], 80f, 48f, 40f, wrap: false);
            fit.EndFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
