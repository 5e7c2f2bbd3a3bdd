using ZombieSiege.Game.Scenes;
using ZombieSiege.TestKit;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>Copies written into the kept instance buffer draw the very picture raylib's own instanced draw gives.</summary>
public class InstanceStreamPictureTests
{
    [Fact]
    public void A_crowd_drawn_through_the_kept_buffer_matches_the_plain_instanced_draw_pixel_for_pixel()
    {
        if (!GameProcess.CanShowWindow("instance pictures")) return;
        using var dir = new TempDir();
        byte[] Shot(string name, bool plain)
        {
            var data = dir.File(name);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "progress.json"), """{"ints": {"opt.frameCap": 0}}""");
            var png = dir.File(name + ".png");
            // A fixed frame time and seed: both runs pose the crowd alike.
            var r = GameProcess.Run(new[] { "--data-dir", data, "--scene", BenchScenes.Survival200, "--dt", "0.0166667", "--frames", "40", "--seed", "7", "--screenshot", png },
                wrapper: "xvfb-run", env: new Dictionary<string, string?> { ["ZOMBIE_SIEGE_PLAIN_INSTANCES"] = plain ? "1" : null });
            Assert.True(r.ExitCode == 0, r.Err + r.Out);
            return File.ReadAllBytes(png);
        }
        var streamed = Shot("streamed", plain: false);
        var plain = Shot("plain", plain: true);
        Assert.True(streamed.AsSpan().SequenceEqual(plain), "the two pictures differ");
    }
}
