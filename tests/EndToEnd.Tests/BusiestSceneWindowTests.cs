using ZombieSiege.Game.Scenes;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The busiest scenes draw in the window and close cleanly.</summary>
public class BusiestSceneWindowTests
{
    [Fact]
    public void A_small_crowd_then_two_thousand_zombies_then_a_boss_draw_in_one_window_and_exit_cleanly()
    {
        if (!GameProcess.CanShowWindow("busiest scenes")) return;
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("data"));
        File.WriteAllText(dir.File("data/progress.json"), """{"ints": {"opt.frameCap": 0}}""");
        // The crowds make the kept instance buffer grow while meshes still point into its old store.
        var scenes = new[] { BenchScenes.Survival200, BenchScenes.SurvivalOf(2000), BenchScenes.SurvivalBoss };
        var r = GameProcess.Run(new[] { "--data-dir", dir.File("data"), "--dt", "0.05", "--tour", string.Join(',', scenes), "--screenshot", dir.File("shots") },
            wrapper: "xvfb-run");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Err}\n{r.Out}");
        foreach (var scene in scenes) Assert.True(File.Exists(dir.File("shots/" + scene + ".png")), scene + " was not drawn");
    }
}
