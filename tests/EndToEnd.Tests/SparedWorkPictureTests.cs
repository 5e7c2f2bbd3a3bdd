using System.Globalization;
using System.Text.RegularExpressions;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>
/// The work the renderer leaves out (lamps on meshes none of them reaches, the world behind the gun,
/// the floor in the shadow map) changes nothing the player sees.
/// </summary>
public class SparedWorkPictureTests
{
    [Fact]
    public void Level_25_in_the_thick_of_it_looks_the_same_with_every_spared_step_done_after_all()
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!GameProcess.OnPath("xvfb-run"))
        {
            Assert.False(ci, "xvfb-run is missing; .ci/run installs it");
            Console.WriteLine("SKIPPED spared-work pictures: xvfb-run is not installed (apt-get install xvfb xauth)");
            return;
        }
        using var dir = new TempDir();
        (PictureData picture, int lampFree) Shot(string name, bool fullWork)
        {
            var data = dir.File(name);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "progress.json"), """{"ints": {"opt.frameCap": 0}}""");
            var png = dir.File(name + ".png");
            // Eleven seconds in: the crowd is on the player, out of the street lamps' reach, the gun in front.
            var r = GameProcess.Run(new[] { "--data-dir", data, "--scene", BenchScenes.Level25Busy, "--dt", "0.0166667", "--frames", "700", "--seed", "7", "--screenshot", png },
                wrapper: "xvfb-run", env: new Dictionary<string, string?> { ["ZOMBIE_SIEGE_FULL_WORK"] = fullWork ? "1" : null, ["ZOMBIE_SIEGE_PROFILE"] = "1" });
            Assert.True(r.ExitCode == 0, r.Err + r.Out);
            var m = Regex.Match(r.Out + r.Err, @"\((\d+) out of the lamps' reach\)");
            Assert.True(m.Success, "no frame profile line: " + r.Out + r.Err);
            return (PngDecoder.Decode(File.ReadAllBytes(png)), int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        var spared = Shot("spared", fullWork: false);
        var full = Shot("full", fullWork: true);
        Assert.True(spared.lampFree > 0, "no mesh went without the lamps: nothing was spared");
        Assert.Equal(0, full.lampFree);
        int plain = 0, n = spared.picture.Width * spared.picture.Height;
        for (int i = 0; i < n * 4; i += 4)
        {
            int most = 0;
            for (int c = 0; c < 3; c++) most = Math.Max(most, Math.Abs(spared.picture.Rgba[i + c] - full.picture.Rgba[i + c]));
            if (most > 4) plain++;
        }
        // The lamp-free programs are compiled apart and may round a pixel or a mip choice another way;
        // a lamp pool gone, the gun's outline in the world or a shadow lost change thousands.
        Assert.True(plain < n / 10000, $"{plain} pixels differ (of {n})");
    }
}
