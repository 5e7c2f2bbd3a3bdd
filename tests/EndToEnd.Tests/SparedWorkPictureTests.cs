using System.Globalization;
using System.Text.RegularExpressions;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>
/// The work the renderer leaves out (lamps on meshes none of them reaches, the world behind the gun,
/// the floor in the shadow map, the sky under the horizon, a pass for each whole-screen layer)
/// changes nothing the player sees.
/// </summary>
public class SparedWorkPictureTests
{
    /// <summary>What the frame profile says was spared, summed or averaged over the run.</summary>
    private sealed record Spared(PictureData Picture, int LampFree, int SkyLeft, int Folded);

    [Fact]
    public void Level_25_in_the_thick_of_it_looks_the_same_with_every_spared_step_done_after_all()
    {
        if (!CanShoot()) return;
        using var dir = new TempDir();
        // Eleven seconds in: the crowd is on the player, out of the street lamps' reach, the gun in front, the hurt wash and vignette up.
        var spared = Shot(dir, "spared", BenchScenes.Level25Busy, 700, fullWork: false);
        var full = Shot(dir, "full", BenchScenes.Level25Busy, 700, fullWork: true);
        Assert.True(spared.LampFree > 0, "no mesh went without the lamps: nothing was spared");
        Assert.Equal(0, full.LampFree);
        Assert.True(spared.Folded > 0, "the hurt wash and the vignette were never drawn as one");
        Assert.Equal(0, full.Folded);
        AssertSame(spared.Picture, full.Picture);
    }

    [Fact]
    public void The_sky_under_the_horizon_left_to_the_clear_looks_as_drawn()
    {
        if (!CanShoot()) return;
        using var dir = new TempDir();
        // The farm's fields end short of the horizon: the sky shows under it, between the fields and the far fence.
        var spared = Shot(dir, "spared", SceneNames.Level(20), 120, fullWork: false);
        var full = Shot(dir, "full", SceneNames.Level(20), 120, fullWork: true);
        Assert.True(spared.SkyLeft > 0, "no sky cell was left to the clear");
        Assert.Equal(0, full.SkyLeft);
        AssertSame(spared.Picture, full.Picture);
    }

    private static bool CanShoot()
    {
        return GameProcess.CanShowWindow("spared-work pictures");
    }

    private static Spared Shot(TempDir dir, string name, string scene, int frames, bool fullWork)
    {
        var data = dir.File(name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"), """{"ints": {"opt.frameCap": 0}}""");
        var png = dir.File(name + ".png");
        var r = GameProcess.Run(new[] { "--data-dir", data, "--scene", scene, "--dt", "0.0166667", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "7", "--screenshot", png },
            wrapper: "xvfb-run", env: new Dictionary<string, string?> { ["ZOMBIE_SIEGE_FULL_WORK"] = fullWork ? "1" : null, ["ZOMBIE_SIEGE_PROFILE"] = "1" });
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        var m = Regex.Match(r.Out + r.Err, @"\((\d+) out of the lamps' reach\).*sky cells left to the clear (\d+) per frame; whole-screen layers folded in (\d+) frames");
        Assert.True(m.Success, "no frame profile line: " + r.Out + r.Err);
        int Group(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new Spared(PngDecoder.Decode(File.ReadAllBytes(png)), Group(1), Group(2), Group(3));
    }

    private static void AssertSame(PictureData spared, PictureData full)
    {
        int plain = 0, n = spared.Width * spared.Height;
        for (int i = 0; i < n * 4; i += 4)
        {
            int most = 0;
            for (int c = 0; c < 3; c++) most = Math.Max(most, Math.Abs(spared.Rgba[i + c] - full.Rgba[i + c]));
            if (most > 4) plain++;
        }
        // The lamp-free programs are compiled apart and may round a pixel or a mip choice another way,
        // and two layers blended as one round once instead of twice; a lamp pool gone, the gun's
        // outline in the world, a shadow lost or a wrong sky change thousands.
        Assert.True(plain < n / 10000, $"{plain} pixels differ (of {n})");
    }
}
