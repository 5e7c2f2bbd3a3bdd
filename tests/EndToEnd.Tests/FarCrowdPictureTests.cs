using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>Far figures drawn all in one buffer look as they do drawn part by part.</summary>
public class FarCrowdPictureTests
{
    [Fact]
    public void A_far_crowd_drawn_in_one_go_shows_the_figures_where_and_as_the_part_by_part_draw_does()
    {
        if (!GameProcess.CanShowWindow("crowd pictures")) return;
        using var dir = new TempDir();
        PictureData Shot(string name, bool partByPart)
        {
            var data = dir.File(name);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "progress.json"), """{"ints": {"opt.frameCap": 0}}""");
            var png = dir.File(name + ".png");
            // Five seconds in, the crowd stands between 25 and 80 m off: the far look, fine and coarsest shapes both.
            var r = GameProcess.Run(new[] { "--data-dir", data, "--scene", BenchScenes.SurvivalOf(500), "--dt", "0.0166667", "--frames", "300", "--seed", "7", "--screenshot", png },
                wrapper: "xvfb-run", env: new Dictionary<string, string?> { ["ZOMBIE_SIEGE_NO_CROWD"] = partByPart ? "1" : null });
            Assert.True(r.ExitCode == 0, r.Err + r.Out);
            return PngDecoder.Decode(File.ReadAllBytes(png));
        }
        var crowd = Shot("crowd", partByPart: false);
        var parts = Shot("parts", partByPart: true);
        int differ = 0, changed = 0, n = crowd.Width * crowd.Height;
        var sum = new long[2, 3];
        for (int i = 0; i < n * 4; i += 4)
        {
            int most = 0;
            for (int c = 0; c < 3; c++) most = Math.Max(most, Math.Abs(crowd.Rgba[i + c] - parts.Rgba[i + c]));
            if (most == 0) continue;
            changed++;
            for (int c = 0; c < 3; c++) { sum[0, c] += crowd.Rgba[i + c]; sum[1, c] += parts.Rgba[i + c]; }
            // Lit by vertex and with fewer corners, a pixel at a figure's edge or on its shading may differ a little.
            if (most > 38) differ++;
        }
        Assert.True(changed > 0, "both pictures are the same: the crowd drew nothing of its own");
        // A figure missing or misplaced changes thousands of pixels.
        Assert.True(differ < n / 400, $"{differ} pixels differ plainly (of {n})");
        // Where they differ at all (the figures), the colours agree on average: palettes and light kept.
        for (int c = 0; c < 3; c++)
        {
            double a = sum[0, c] / (double)changed, b = sum[1, c] / (double)changed;
            Assert.True(Math.Abs(a - b) < 4, $"channel {c}: {a:F1} in one go, {b:F1} part by part");
        }
    }
}
