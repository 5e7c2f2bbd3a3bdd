/*
 * Supplies the shared widgets of the front-end screens, along with the small components that
 * animate some of them. The static helpers call UiKit for the basic objects, then restyle the
 * boxes and images they get back; larger pieces such as Modal and LoadingPage are put together
 * from the smaller ones. The components keep their own state and work from the enable and frame
 * callbacks. LoadingPage joins the two sides by giving its fill image to a LoadingBar, which moves
 * it while the page is active.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Picks the fill, text and outline colours in FrontUi.Button; a kind without its own case there
/// gets the Primary colours.
/// </summary>
public enum ButtonKind { Primary, Secondary, Gold, Ghost }

/// <summary>The look shared by the front-end screens: buttons, titles, modal panels, icons and backdrops.</summary>
public static class FrontUi
{
    public static readonly ColorRgba Blood = new(176, 28, 24);
    /// <summary>
    /// Alpha 235 lets a little of the background through; Panel uses this when no colour is given.
    /// </summary>
    public static readonly ColorRgba Charcoal = new(26, 28, 32, 235);
    public static readonly ColorRgba Steel = new(58, 62, 70);
    public static readonly ColorRgba Outline = new(255, 255, 255, 40);
    public static readonly ColorRgba Dim = new(6, 6, 8, 190);

    /// <summary>
    /// Makes the button through UiKit without a caption, then adds its own label so that the text
    /// colour can follow the kind. The operation name and click action are passed on as they are,
    /// and ax and ay set the anchor, the parent's middle by default.
    /// </summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 pos, Vector2 size,
        string operation, Action onClick, ButtonKind kind = ButtonKind.Primary, float fontSize = 30, float ax = 0.5f, float ay = 0.5f)
    {
        var (fill, text, outline) = kind switch
        {
            ButtonKind.Secondary => (Steel, UiTheme.Text, new ColorRgba(255, 255, 255, 60)),
            ButtonKind.Gold => (UiTheme.Gold, new ColorRgba(40, 24, 8), new ColorRgba(120, 80, 20)),
            ButtonKind.Ghost => (new ColorRgba(0, 0, 0, 120), UiTheme.Text, new ColorRgba(255, 255, 255, 90)),
            _ => (Blood, UiTheme.Text, new ColorRgba(255, 120, 100, 110)),
        };
        var btn = UiKit.Button(parent, name, "", pos, size, operation, onClick, ax, ay, fill, fontSize);
        var img = btn.Owner.Get<UiImage>()!;
        // A quarter of the height, capped at 16: a button 46 high gets 11.5, and from 64 upward
        // the radius stays at 16.
        img.CornerRadius = Math.Min(16f, size.Y * 0.25f);
        img.Outline = 2f;
        img.OutlineColor = outline;
        // An empty caption adds no label object, leaving the face free for an icon.
        if (caption.Length > 0)
        {
            var t = UiKit.Label(btn.Owner, "Text", caption, Vector2.Zero, Vector2.Zero, fontSize, color: text);
            // The label is created with zero size and takes its size from the button here, less 8
            // on the left and right.
            t.Owner.Get<UiBox>()!.Stretch(8, 0, 8, 0);
            // Gold buttons have dark text, where a dark shadow would only blur the letters.
            t.Shadow = kind != ButtonKind.Gold;
        }
        return btn;
    }

    /// <summary>A big title with a dark offset copy behind it for weight.</summary>
    public static SceneObject Title(SceneObject parent, string name, string text, Vector2 pos, float fontSize = 72, ColorRgba? color = null)
    {
        var o = parent.Engine.Create(name, parent);
        var b = o.Add(new UiBox());
        b.Position = pos;
        // The height follows the font: 72 gives about 101. The width is fixed, so a long title has
        // 1100 units to fit in.
        b.Size = new Vector2(1100, fontSize * 1.4f);
        var back = UiKit.Label(o, "Shade", text, new Vector2(4, 5), Vector2.Zero, fontSize, color: new ColorRgba(0, 0, 0, 170));
        back.Owner.Get<UiBox>()!.Stretch();
        // Applied after Stretch has fitted the box to its parent, moving the copy 4 right and 5
        // down.
        back.Owner.Get<UiBox>()!.Position += new Vector2(4, 5);
        back.Shadow = false;
        var front = UiKit.Label(o, "Text", text, Vector2.Zero, Vector2.Zero, fontSize, color: color ?? UiTheme.Text);
        front.Owner.Get<UiBox>()!.Stretch();
        return o;
    }

    /// <summary>Shows a term with arguments on a title's shade and text.</summary>
    public static void TitleTerm(SceneObject title, string term, params string[] args)
    {
        // Both labels are direct children and must change together, or the shade would show the
        // old words behind the new ones. Children without a UiText are passed over.
        foreach (var child in title.Transform.Children)
            if (child.Owner.Get<UiText>() is { } t) t.SetTerm(term, args);
    }

    /// <summary>
    /// Forwards to UiKit.Label with this class's defaults; the anchor comes before the alignment
    /// and colour there, so the argument order differs.
    /// </summary>
    public static UiText Text(SceneObject parent, string name, string text, Vector2 pos, Vector2 size, float fontSize = 26,
        ColorRgba? color = null, TextAlign align = TextAlign.Center, float ax = 0.5f, float ay = 0.5f)
        => UiKit.Label(parent, name, text, pos, size, fontSize, ax, ay, align, color);

    /// <summary>A panel with a soft outline and a darker header strip.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 pos, Vector2 size, ColorRgba? color = null, bool active = true)
    {
        var p = UiKit.Panel(parent, name, color ?? Charcoal, pos, size, active: active);
        var img = p.Get<UiImage>()!;
        img.CornerRadius = 18;
        img.Outline = 2;
        img.OutlineColor = Outline;
        return p;
    }

    /// <summary>A modal page: a dim layer that takes the pointer, with a panel in the middle.</summary>
    public static (SceneObject page, SceneObject panel) Modal(SceneObject parent, string name, Vector2 size, bool active = false, float y = 0)
    {
        // Hidden unless asked for. Callers show and hide the returned page, and put their content
        // in the returned panel.
        var page = UiKit.Backdrop(parent, name, Dim, active);
        var panel = Panel(page, "Panel", new Vector2(0, y), size);
        var strip = UiKit.Panel(panel, "Accent", Blood, new Vector2(0, 0), new Vector2(0, 6), 0.5f, 0f, ImageShape.Rect);
        // The strip's width comes from its anchors, 6% to 94% of the panel, so the size set below
        // has a width of 0 and only gives the height. On a panel 800 wide it spans 704.
        strip.Get<UiBox>()!.AnchorMin = new Vector2(0.06f, 0);
        strip.Get<UiBox>()!.AnchorMax = new Vector2(0.94f, 0);
        strip.Get<UiBox>()!.Pivot = new Vector2(0.5f, 0);
        strip.Get<UiBox>()!.Size = new Vector2(0, 6);
        return (page, panel);
    }

    /// <summary>A coin: gold disc with a darker ring and a bright centre.</summary>
    public static SceneObject Coin(SceneObject parent, string name, Vector2 pos, float size, float ax = 0.5f, float ay = 0.5f)
    {
        var c = UiKit.Panel(parent, name, new ColorRgba(186, 128, 30), pos, new Vector2(size, size), ax, ay, ImageShape.Circle);
        var inner = UiKit.Panel(c, "Face", UiTheme.Gold, Vector2.Zero, new Vector2(size * 0.74f, size * 0.74f), shape: ImageShape.Circle);
        // Neither disc takes the pointer, so a coin placed on a button does not swallow its
        // clicks.
        inner.Get<UiImage>()!.BlocksPointer = false;
        c.Get<UiImage>()!.BlocksPointer = false;
        var mark = UiKit.Label(inner, "Mark", "$", Vector2.Zero, new Vector2(size, size), size * 0.55f, color: new ColorRgba(140, 90, 20));
        mark.Shadow = false;
        return c;
    }

    /// <summary>A padlock: body and shackle.</summary>
    public static SceneObject Padlock(SceneObject parent, string name, Vector2 pos, float size, bool active = true)
    {
        var root = parent.Engine.Create(name, parent, active);
        var b = root.Add(new UiBox());
        b.Position = pos;
        b.Size = new Vector2(size, size);
        // A clear fill with a thick outline leaves only the loop visible. The corner radius is
        // half the width, which rounds the top into a half circle.
        var shackle = UiKit.Panel(root, "Shackle", ColorRgba.Clear, new Vector2(0, -size * 0.18f), new Vector2(size * 0.52f, size * 0.6f), shape: ImageShape.Rounded);
        var si = shackle.Get<UiImage>()!;
        si.Outline = size * 0.1f;
        si.OutlineColor = new ColorRgba(200, 200, 205);
        si.CornerRadius = size * 0.26f;
        si.BlocksPointer = false;
        // Made after the shackle so that it covers the loop's lower end: at size 100 the loop
        // reaches down to 12, while the body starts at -9.
        var body = UiKit.Panel(root, "Body", new ColorRgba(222, 176, 60), new Vector2(0, size * 0.18f), new Vector2(size * 0.74f, size * 0.54f));
        body.Get<UiImage>()!.CornerRadius = size * 0.1f;
        body.Get<UiImage>()!.BlocksPointer = false;
        var hole = UiKit.Panel(body, "Hole", new ColorRgba(70, 44, 10), new Vector2(0, 0), new Vector2(size * 0.12f, size * 0.2f));
        hole.Get<UiImage>()!.BlocksPointer = false;
        return root;
    }

    /// <summary>A full-screen loading cover with a bar that fills while it shows.</summary>
    public static SceneObject LoadingPage(SceneObject parent, string name, bool inGame = false)
    {
        // Starts inactive; activating it starts the wait, because LoadingBar resets itself in
        // OnEnabled.
        var page = UiKit.Backdrop(parent, name, new ColorRgba(8, 8, 10, 250), active: false);
        page.Add(new LoadingScript { isInGame = inGame });
        Title(page, "Title", "LOADING", new Vector2(0, -40), 64, UiTheme.Text);
        var track = UiKit.Panel(page, "Track", new ColorRgba(40, 40, 44), new Vector2(0, 50), new Vector2(520, 14));
        track.Get<UiImage>()!.CornerRadius = 7;
        var fill = UiKit.Panel(track, "Fill", Blood, Vector2.Zero, Vector2.Zero);
        // The image always covers the whole track, and FillAmount decides how much of it is drawn
        // from the side.
        fill.Get<UiBox>()!.Stretch();
        var img = fill.Get<UiImage>()!;
        img.CornerRadius = 7;
        img.Fill = FillMode.Horizontal;
        page.Add(new LoadingBar { Fill = img });
        Text(page, "Hint", "Aim for the head: headshots put zombies down fast.", new Vector2(0, 120), new Vector2(900, 40), 24, UiTheme.TextDim);
        return page;
    }

    /// <summary>A procedural backdrop picture: a dark vertical gradient with a red glow low in the middle and a vignette.</summary>
    public static PictureData BackdropPicture(ColorRgba top, ColorRgba bottom, ColorRgba glow)
    {
        // Small 16:9 picture with four bytes per pixel, meant to be stretched over the screen.
        const int w = 320, h = 180;
        var px = new byte[w * h * 4];
        // The fixed seed gives the same grain on each call.
        var rnd = new Random(3);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Dividing by the last index makes both coordinates run from exactly 0 to exactly 1.
            float u = x / (float)(w - 1), v = y / (float)(h - 1);
            var c = ColorRgba.Lerp(top, bottom, v);
            // The glow is centred at 78% of the height. The scales make it an ellipse that fades
            // out about 0.45 of the height above its centre, but reaches past both side edges.
            float gx = (u - 0.5f) * 1.6f, gy = (v - 0.78f) * 2.2f;
            float g = MathF.Max(0, 1 - MathF.Sqrt(gx * gx + gy * gy));
            // Squaring softens the rim, and even at the centre the glow colour is mixed in by no
            // more than 55%.
            c = ColorRgba.Lerp(c, glow, g * g * 0.55f);
            float vx = (u - 0.5f) * 2, vy = (v - 0.5f) * 2;
            // Brightness is 1 in the middle, 0.725 halfway along an edge and 0.45 in the corners.
            float vignette = 1 - 0.55f * MathF.Min(1, (vx * vx + vy * vy) * 0.5f);
            // Varies each pixel by up to 2.5% either way, which breaks up visible bands in the
            // gradient.
            float grain = 1 + ((float)rnd.NextDouble() - 0.5f) * 0.05f;
            c = c.Scale(vignette * grain);
            int o = (y * w + x) * 4;
            // Alpha is always written as 255, so transparency in the given colours is ignored.
            px[o] = c.R; px[o + 1] = c.G; px[o + 2] = c.B; px[o + 3] = 255;
        }
        return new PictureData(w, h, px) { Name = "backdrop" };
    }

    public static SceneObject PictureBackdrop(SceneObject parent, string name, PictureData picture)
    {
        var o = UiKit.Backdrop(parent, name, ColorRgba.White);
        o.Get<UiImage>()!.Picture = picture;
        return o;
    }

    /// <summary>Adds an Escape/gamepad-B handler that presses the page's back button.</summary>
    public static void BackOnEscape(SceneObject page, UiButton back) => page.Add(new EscapeBack { Button = back });
}

/// <summary>Fills the loading bar over about a second each time the page shows.</summary>
public sealed class LoadingBar : Component
{
    public UiImage? Fill;
    /// <summary>
    /// Seconds since the page was last shown, in unscaled time.
    /// </summary>
    private float _t;

    public override void OnEnabled() { _t = 0; if (Fill != null) Fill.FillAmount = 0; }

    public override void OnFrame()
    {
        if (Fill == null) return;
        // Unscaled time keeps the bar moving while game time is slowed or stopped. The curve gives
        // about 0.89 after one second and 0.99 after two.
        _t += Clock.UnscaledDt;
        // Eases toward full without reaching it before the scene switches.
        Fill.FillAmount = 1 - MathF.Exp(-_t * 2.2f);
    }
}

/// <summary>Shows the player's cash ("totalcash"), rebuilding its text only when the number changes.</summary>
public sealed class CashLabel : Component
{
    public UiText? Text;
    /// <summary>
    /// Reads the store each frame, so a purchase or reward shows up without anyone notifying the
    /// label; a missing entry counts as 0.
    /// </summary>
    public override void OnFrame() => Text?.SetNumber(Engine.Store.GetInt(StoreKeys.TotalCash, 0));
    /// <summary>
    /// Fills in the number at once, so the label does not appear with old text before its first
    /// frame.
    /// </summary>
    public override void OnEnabled() => OnFrame();
}

/// <summary>Gently pulses its object's scale (markers and hints that want attention).</summary>
public sealed class Pulse : Component
{
    /// <summary>
    /// Share of the full size added and removed: 0.06 swings the scale between 0.94 and 1.06.
    /// </summary>
    public float Amount = 0.06f;
    /// <summary>Pulses per second.</summary>
    public float Rate = 1.2f;
    private float _t;

    public override void OnFrame()
    {
        _t += Clock.UnscaledDt;
        float s = 1 + Amount * MathF.Sin(_t * Rate * 2 * MathF.PI);
        // Replaces the whole local scale with a value around 1, so a scale set elsewhere on this
        // object is lost; put such a scale on a parent.
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
