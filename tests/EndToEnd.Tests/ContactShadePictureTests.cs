using System.Globalization;
using System.Numerics;
using ZombieSiege.Desktop;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The soft patches under figures darken the ground just under each figure, where it now stands, near and far.</summary>
public class ContactShadePictureTests
{
    private const int Frames = 90;
    private const float Dt = 0.0166667f;

    [Fact]
    public void A_patch_darkens_the_ground_under_each_figure_where_it_now_stands_fine_near_and_coarse_far()
    {
        if (!GameProcess.CanShowWindow("shade pictures")) return;
        using var dir = new TempDir();
        var with = Shot(dir, "with", shades: true);
        var without = Shot(dir, "without", shades: false);
        int w = with.Width, hgt = with.Height;

        // Where the figures stand at the last frame, played through here as the window plays it.
        var h = new Harness(seed: 7) { Dt = Dt };
        h.Load(FigureScenes.Shades);
        var start = h.Find("Near")!.Transform.Position;
        h.Frame(Frames);
        var cam = h.Find("Camera")!;
        var view = ViewVolume.Of(cam.Transform, cam.Get<CameraView>()!.FieldOfView, 0.05f, 400f, new Vector2(w, hgt));
        Vector2 OnScreen(Vector3 p)
        {
            var d = p - view.Pos;
            float z = Vector3.Dot(d, view.Fwd);
            return new Vector2(w / 2f + view.Focal * Vector3.Dot(d, view.Right) / z, hgt / 2f - view.Focal * Vector3.Dot(d, view.Up) / z);
        }
        var figures = new[] { h.Find("Near")!, h.Find("Far")! };
        var at = figures.Select(f => OnScreen(f.Transform.Position)).ToArray();
        var radius = figures.Select(f => view.PixelRadius(f.Transform.Position, f.Get<ContactShade>()!.Diameter / 2f)).ToArray();
        Assert.True(radius[0] >= ContactShades.CoarseBelow && radius[1] < ContactShades.CoarseBelow, $"patch radii {radius[0]:F1} and {radius[1]:F1} px: not one fine and one coarse");
        // The near one has slid well off its first place, so a patch left there shows.
        Assert.True(Vector2.Distance(OnScreen(start), at[0]) > 3 * radius[0]);

        var dark = new double[2];
        var centre = new Vector2[2];
        double elsewhere = 0, brighter = 0;
        for (int y = 0; y < hgt; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                double d = Luma(without.Rgba, i) - Luma(with.Rgba, i);
                if (d < 0) { brighter -= d; continue; }
                if (d == 0) continue;
                int k = Array.FindIndex(at, a => Vector2.Distance(a, new Vector2(x, y)) <= 1.5f * radius[Array.IndexOf(at, a)] + 2f);
                if (k < 0) { elsewhere += d; continue; }
                dark[k] += d;
                centre[k] += new Vector2(x, y) * (float)d;
            }
        for (int k = 0; k < 2; k++)
        {
            // A patch of some hundred pixels a few levels darker; none drawn leaves nothing.
            Assert.True(dark[k] > 8 * radius[k] * radius[k], $"{figures[k].Name}: only {dark[k]:F0} of darkening under it (patch radius {radius[k]:F1} px)");
            var c = centre[k] / (float)dark[k];
            // The figure hides the middle of its patch: what shows is around its feet, not off to one side.
            Assert.True(Vector2.Distance(c, at[k]) < 0.6f * radius[k] + 1.5f, $"{figures[k].Name}: darkening centred at {c}, the figure stands at {at[k]}");
        }
        Assert.True(elsewhere < 0.05 * (dark[0] + dark[1]), $"{elsewhere:F0} of darkening away from the figures");
        Assert.True(brighter < 0.01 * (dark[0] + dark[1]), $"{brighter:F0} of brightening: a patch only darkens");
    }

    private static double Luma(byte[] px, int i) => 0.299 * px[i] + 0.587 * px[i + 1] + 0.114 * px[i + 2];

    private static PictureData Shot(TempDir dir, string name, bool shades)
    {
        var data = dir.File(name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"), """{"ints": {"opt.frameCap": 0}}""");
        var png = dir.File(name + ".png");
        var r = GameProcess.Run(new[] { "--data-dir", data, "--scene", FigureScenes.Shades, "--dt", Dt.ToString(CultureInfo.InvariantCulture), "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--seed", "7", "--screenshot", png },
            wrapper: "xvfb-run", env: new Dictionary<string, string?> { ["ZOMBIE_SIEGE_NO_SHADES"] = shades ? null : "1" });
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        return PngDecoder.Decode(File.ReadAllBytes(png));
    }
}
