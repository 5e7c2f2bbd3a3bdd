using System.Diagnostics;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Bench;

/// <summary>
/// Synthesis time of every clip of the game (first call, which includes compiling the code, and the
/// best of three after), and the total: what the desktop pays at start-up to make all sounds.
/// Set ZS_WAV_DIR to also write each clip there as a WAV file for listening.
/// </summary>
public static class SoundBench
{
    public static BenchReport Run()
    {
        var report = new BenchReport("sound");
        var catalog = new SoundCatalog();
        GameSounds.Register(catalog);
        GunCatalog.RegisterSounds(catalog);
        string? wavDir = Environment.GetEnvironmentVariable("ZS_WAV_DIR");
        if (wavDir != null) Directory.CreateDirectory(wavDir);
        double totalFirst = 0, totalBest = 0, totalSeconds = 0;
        foreach (var name in catalog.Names.ToList())
        {
            var sw = Stopwatch.StartNew();
            var samples = catalog.Make(name)!;
            double first = sw.Elapsed.TotalMilliseconds;
            double best = double.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                sw.Restart();
                catalog.Make(name);
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            totalFirst += first;
            totalBest += best;
            totalSeconds += catalog.LengthOf(name);
            report.Row(name).Set("length_s", catalog.LengthOf(name)).Set("first_ms", first).Set("best_ms", best)
                .Set("peak", Mix.Peak(samples)).Set("rms", Mix.Rms(samples));
            if (wavDir != null) File.WriteAllBytes(Path.Combine(wavDir, name + ".wav"), Wav.Encode(samples));
        }
        report.Row("all").Set("length_s", totalSeconds).Set("first_ms", totalFirst).Set("best_ms", totalBest);
        return report;
    }
}
