/*
 * Lays out the texts of the listed scenes in each language the settings offer and collects those
 * that overflow or shrink too far. For each scene a harness loads the page, Boxes works out the
 * screen rectangle of its elements once, and the language loop then measures each text against its
 * rectangle with the shared TextFit. The order matters: the language and its Han font choice are
 * set before a text is localized and measured. Failures are gathered in a list, so one run reports
 * them together.
 */
using System.Numerics;
using ZombieSiege.Desktop;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>Every text box of every page holds its text in every language, with the fonts the window draws with.</summary>
public class TextFitTests
{
    /// <summary>
    /// Made on first use and then shared, so the fonts are loaded once. StartAndWait must finish
    /// before the shaper measures with them.
    /// </summary>
    private static readonly Lazy<TextFit> Fit = new(() =>
    {
        var fonts = new FontSet(new Log());
        fonts.StartAndWait();
        return new TextFit(new TextShaper(fonts));
    });

    /// <summary>Smallest line height, pixels at 1280×720, that a text may be shrunk to and still count as read.</summary>
    private const float MinReadable = 14f;

    private static readonly string[] Scenes =
    {
        SceneNames.Launch, SceneNames.StartScene, SceneNames.Intro, SceneNames.Menu, SceneNames.GunSelection,
        SceneNames.Level(1), SceneNames.Survival,
    };

    // The box each element gets on a 1280×720 screen, as the UI lays it out, shown or not (pop-in scales left out).
    private static void Boxes(SceneObject o, ScreenRect parent, float s, List<(UiBox box, ScreenRect rect)> into)
    {
        foreach (var child in o.Transform.Children)
        {
            var c = child.Owner;
            // A canvas standing in the world has no place on the screen, so it is left out with
            // all its children.
            if (c.Get<UiCanvas>() is { WorldSpace: true }) continue;
            var b = c.Get<UiBox>();
            // An object without a box adds no rectangle; its children are laid out against the
            // same parent.
            if (b == null) { Boxes(c, parent, s, into); continue; }
            // Anchors are fractions of the parent, while Size and Position are scaled by s. With a
            // parent 1280 wide, both anchors at 0.5, size 200, pivot 0.5, position 0 and s = 1,
            // the width is 200, the pivot sits at 640 and the left edge at 540. With anchors 0 and
            // 1, a size of -40 gives 1240.
            float ax0 = parent.X + b.AnchorMin.X * parent.W, ax1 = parent.X + b.AnchorMax.X * parent.W;
            float ay0 = parent.Y + b.AnchorMin.Y * parent.H, ay1 = parent.Y + b.AnchorMax.Y * parent.H;
            float w = ax1 - ax0 + b.Size.X * s, h = ay1 - ay0 + b.Size.Y * s;
            float px = ax0 + (ax1 - ax0) * b.Pivot.X + b.Position.X * s, py = ay0 + (ay1 - ay0) * b.Pivot.Y + b.Position.Y * s;
            var r = new ScreenRect(px - b.Pivot.X * w, py - b.Pivot.Y * h, MathF.Abs(w), MathF.Abs(h));
            into.Add((b, r));
            Boxes(c, r, s, into);
        }
    }

    [Fact]
    public void Every_text_fits_its_box_in_every_language()
    {
        var fit = Fit.Value;
        var wrong = new List<string>();
        int checkedTexts = 0;
        foreach (var scene in Scenes)
        {
            var h = new Harness(dt: 0.05f);
            var e = h.Engine;
            // Reachability is set before the services are built, and the services are kept across
            // loads, so the scene loaded below finds both.
            e.Services.Set<IReachability>(new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork));
            e.KeepAcrossLoads(ServicesObject.Build(e, active: true));
            h.Frame();
            h.Load(scene).Tick(2f);
            var loc = e.Services.Get<Localization>()!;
            var boxes = new List<(UiBox box, ScreenRect rect)>();
            // The smaller ratio is the scale, so the whole reference size fits: a 1920×1080
            // reference gives 0.667.
            foreach (var root in e.Roots)
                if (root.Get<UiCanvas>() is { WorldSpace: false } canvas)
                    Boxes(root, new ScreenRect(0, 0, 1280, 720), MathF.Min(1280 / canvas.ReferenceSize.X, 720 / canvas.ReferenceSize.Y), boxes);
            foreach (var language in setting_script.Languages.Select(l => l.language))
            {
                loc.CurrentLanguage = language;
                // The shaper is shared by all scenes and languages, so the Han choice must be set
                // again for each language.
                fit.Shaper.Fonts.HanLanguage = FontSet.HanFor(language);
                foreach (var (box, rect) in boxes)
                {
                    if (box.Owner.Get<UiText>() is { } t && !box.Owner.IsGone)
                    {
                        t.Localize(loc);
                        // A text that types itself out is measured whole.
                        var text = box.Owner.Get<textcheck>() != null && t.Term != null ? loc.GetTranslation(t.Term) : t.Text;
                        // The subtitle line is empty until someone speaks: every spoken line must fit it.
                        if (box.Owner.Parent?.Name == "Subtitle")
                            foreach (var (_, term) in Subtitles.Lines)
                            {
                                var said = loc.GetTranslation(term);
                                var fs = fit.Fit(said, rect.W, rect.H, t.FontSize, t.Wrap);
                                if (!fs.Fits || fs.Size < MathF.Min(t.FontSize, MinReadable)) wrong.Add($"{scene} {language} subtitle ({fs.Size:0.#}px): \"{said}\"");
                            }
                        if (text.Length == 0 || rect.W < 1 || rect.H < 1) continue;
                        // A text designed at 30 px may shrink to 14, but one designed at 12 must
                        // keep its 12.
                        var f = fit.Fit(text, rect.W, rect.H, t.FontSize, t.Wrap);
                        checkedTexts++;
                        // Shrunk past readable size counts as not fitting.
                        if (!f.Fits || f.Size < MathF.Min(t.FontSize, MinReadable))
                            wrong.Add($"{scene} {language} {box.Owner.Path} ({rect.W:0}×{rect.H:0}, {t.FontSize}px → {f.Size:0.#}px): \"{text}\"");
                    }
                    if (box.Owner.Get<UiDropdown>() is { } d)
                        foreach (var option in d.Options)
                            if (!fit.Fit(option, rect.W - 28, d.RowHeight, d.FontSize, false).Fits) wrong.Add($"{scene} {box.Owner.Path} option \"{option}\"");
                }
            }
        }
        // Guards against passing on an empty run: at least 6001 texts must really have been
        // measured.
        Assert.True(checkedTexts > 20 * 300, $"only {checkedTexts} texts laid out");
        Assert.True(wrong.Count == 0, wrong.Count + " texts overflow:\n" + string.Join("\n", wrong.Take(60)));
    }
}
