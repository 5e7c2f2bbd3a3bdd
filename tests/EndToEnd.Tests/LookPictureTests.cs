using Xunit.Abstractions;
using ZombieSiege.Game.Scenes;
using ZombieSiege.TestKit;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>Every look reads in the window: neither too dark nor washed out, and never a single hue.</summary>
public class LookPictureTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_look_seen_from_its_place_is_lit_between_dark_and_washed_out_with_more_than_one_hue()
    {
        if (!GameProcess.CanShowWindow("look pictures")) return;
        using var dir = new TempDir();
        var scenes = LookScenes.Names(ContentLibrary.Default()).ToList();
        Directory.CreateDirectory(dir.File("data"));
        // No frame cap: the pictures, not the pace, are what is looked at.
        File.WriteAllText(dir.File("data/progress.json"), """{"ints": {"opt.frameCap": 0}}""");
        var r = GameProcess.Run(new[] { "--data-dir", dir.File("data"), "--dt", "0.05", "--tour", string.Join(',', scenes), "--screenshot", dir.File("shots") },
            wrapper: "xvfb-run");
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        var wrong = new List<string>();
        foreach (var scene in scenes)
        {
            var f = PictureFigures.Of(dir.File("shots/" + scene + ".png"));
            output.WriteLine($"{scene}: luminance {f.MeanLuminance:0.000}, detail {f.FineDetail:0.00}, hues {f.Hues}");
            if (f.MeanLuminance is < 0.15 or > 0.6 || f.Hues < 2) wrong.Add($"{scene}: luminance {f.MeanLuminance:0.000}, hues {f.Hues}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
