/*
 * Turns the engine's laid-out UI boxes into raylib draw calls, along two paths that meet in
 * DrawElement. DrawScreen walks the screen list in order, keeps the scissor in step with each
 * box's clip and draws the open dropdown's rows last. DrawWorld runs inside the 3D pass and pushes
 * a matrix for each visible canvas, so that the same element code can go on working in flat canvas
 * pixels. The paths share the picture cache and _onScreen, which DrawWorld sets for a board and
 * puts back to 1 before it ends. The cache counts frames only at the end of DrawScreen, and uses
 * that count to drop textures no longer drawn. Drawing and disposal both need raylib's window to
 * be open, since the textures live in its graphics context.
 */
using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Draws the UI model: world canvases projected over the 3D view, then the screen canvases in
/// order, then an open dropdown's list above everything. Each element is clipped to its box's clip.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly TextDrawer _text;
    private readonly Pictures _pictures = new();
    private readonly ScreenTint _tint = new();
    /// <summary>Pairs of whole-screen layers drawn as one pass in the last frame.</summary>
    public int Folded { get; private set; }
    /// <summary>
    /// Holds the clip last handed to raylib and means something only while _scissorOn is true;
    /// SetClip and ClearClip change the two together.
    /// </summary>
    private ScreenRect _scissor;
    private bool _scissorOn;
    /// <summary>
    /// Set at the start of DrawScreen, before SetClip and TintPair compare boxes with it.
    /// </summary>
    private Vector2 _screen;
    /// <summary>Screen pixels per layout pixel of what is being drawn: 1 on the screen, less on a far board.</summary>
    private float _onScreen = 1f;

    public UiRenderer(Engine engine, TextDrawer text)
    {
        _engine = engine;
        _text = text;
        // TintPair asks _tint.Ready before folding, so when the tint is not ready both layers
        // simply go through DrawElement.
        if (!SceneRenderer.FullWork) _tint.Load();
    }

    public static Color C(ColorRgba c) => new(c.R, c.G, c.B, c.A);
    /// <summary>
    /// Clamps before the cast because a brightened channel can pass 255: 240 × 1.18 is 283.2 and
    /// becomes 255, where a bare cast could not hold it. Alpha has its own factor, so dimming a
    /// colour does not fade it.
    /// </summary>
    private static Color Mul(Color c, float f, float alpha = 1f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), (byte)Math.Clamp(c.A * alpha, 0, 255));

    /// <summary>Takes faces found in the background and lets go of layouts no longer shown.</summary>
    public void PrepareText()
    {
        _text.Fonts.FinishLookup(wait: false);
        // Set again on each call, so a change of language is picked up; with no Localization
        // service the fonts keep the value they had.
        if (_engine.Services.Get<Localization>() is { } loc) _text.Fonts.HanLanguage = FontSet.HanFor(loc.CurrentLanguage);
        _text.EndFrame();
    }

    // ---------------- screen ----------------

    public void DrawScreen()
    {
        _screen = _engine.ScreenSize;
        Folded = 0;
        var list = _engine.Ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var box = list[i];
            if (!box.IsLive) continue;
            SetClip(box.Clip);
            // A folded pair uses up two boxes, so i moves on here and again in the loop header.
            // Without the extra step the picture would be drawn a second time over the pass.
            if (i + 1 < list.Count && TintPair(box, list[i + 1])) { i++; continue; }
            DrawElement(box, box.Rect, box.PixelScale);
        }
        // Rows come after the whole list because they hang over boxes that may be drawn later than
        // the dropdown itself.
        var open = _engine.Ui.OpenDropdown;
        if (open != null && open.IsLive && open.Expanded) DrawDropdownRows(open);
        // Ends any scissor still on, so that it does not cut whatever is drawn after the UI.
        ClearClip();
        _pictures.EndFrame();
    }

    /// <summary>A whole-screen wash with a whole-screen picture right over it, drawn as one pass; false leaves both to be drawn as usual.</summary>
    private bool TintPair(UiBox wash, UiBox over)
    {
        if (!_tint.Ready || !over.IsLive || !ScreenTint.IsLayer(wash, _screen, picture: false, out var a) || !ScreenTint.IsLayer(over, _screen, picture: true, out var b)) return false;
        // A picture without a usable texture returns false before anything is drawn, so the caller
        // can still draw both layers singly.
        if (_pictures.Get(b.Picture!) is not { } tex) return false;
        _tint.Draw(C(a.Color), tex, Rect(over.Rect), C(b.Color));
        Folded++;
        return true;
    }

    private void SetClip(ScreenRect clip)
    {
        // A clip that covers the screen cuts nothing, so it runs with no scissor. Each scissor
        // change makes raylib flush its batch, which is also why an unchanged clip returns early
        // below.
        bool full = clip.X <= 0 && clip.Y <= 0 && clip.Right >= _screen.X && clip.Bottom >= _screen.Y;
        if (full) { ClearClip(); return; }
        if (_scissorOn && clip == _scissor) return;
        if (_scissorOn) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.W), (int)MathF.Ceiling(clip.H));
        _scissor = clip;
        _scissorOn = true;
    }

    private void ClearClip()
    {
        if (!_scissorOn) return;
        Raylib.EndScissorMode();
        _scissorOn = false;
    }

    /// <summary>
    /// Draws the live components of one box from back to front: image, control, text, then the
    /// focus outline. The rectangle is in the pixels of the current matrix, the screen's own or a
    /// canvas's, and scale turns layout sizes such as fonts and radii into those pixels.
    /// </summary>
    private void DrawElement(UiBox box, ScreenRect r, float scale)
    {
        if (r.W <= 0 || r.H <= 0) return;
        var o = box.Owner;
        var button = o.Get<UiButton>();
        // A button that is not live counts as no button, so it neither tints the image nor shows
        // focus.
        if (button != null && !button.IsLive) button = null;
        if (o.Get<UiImage>() is { IsLive: true } img) DrawImage(img, r, scale, button);
        if (o.Get<UiToggle>() is { IsLive: true } toggle) DrawToggle(toggle, r, scale);
        if (o.Get<UiSlider>() is { IsLive: true } slider) DrawSlider(slider, r);
        if (o.Get<UiDropdown>() is { IsLive: true } dd) DrawDropdown(dd, r, scale);
        if (o.Get<UiText>() is { IsLive: true } text)
            _text.Draw(text.Text, r, text.FontSize * scale, C(text.Color), text.Align, text.Wrap, text.Shadow);
        if (button != null && button.Focused) Outline(r, 10f * scale, MathF.Max(2f, 3f * scale), new Color(255, 230, 120, 230), ImageShape.Rounded);
    }

    private static Rectangle Rect(ScreenRect r) => new(r.X, r.Y, r.W, r.H);

    private void DrawImage(UiImage img, ScreenRect r, float scale, UiButton? button)
    {
        var color = C(img.Color);
        if (button != null)
        {
            // The order decides: a disabled button looks disabled even while pressed, and pressed
            // wins over hovered.
            if (!button.Interactable) color = Mul(color, 0.6f, 0.75f);
            else if (button.Pressed) color = Mul(color, 0.75f);
            else if (button.Hovered) color = Mul(color, 1.18f);
        }
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        // An empty fill returns before the outline too. With FillMode.None the amount is ignored,
        // so 0 still draws the whole image.
        if (img.Fill != FillMode.None && fill <= 0f) return;
        var tex = img.Picture != null ? _pictures.Get(img.Picture) : (Texture2D?)null;
        // A fully transparent image skips its body but can still show its outline below.
        if (color.A > 0)
        {
            if (img.Fill == FillMode.Radial && fill < 1f)
            {
                var c = r.Center;
                float radius = MathF.Min(r.W, r.H) / 2f;
                // raylib measures angles from the right and, with y down, clockwise, so −90 is the
                // top. A fill of 0.25 sweeps from −90 to 0 with 12 segments; small fills keep at
                // least 8. A full radial fill takes the other branch and draws the whole image.
                Raylib.DrawCircleSector(c, radius, -90f, -90f + 360f * fill, Math.Max(8, (int)(48 * fill)), color);
            }
            else
            {
                var part = r;
                var src = tex is { } t0 ? new Rectangle(0, 0, t0.Width, t0.Height) : default;
                if (img.Fill == FillMode.Horizontal)
                {
                    part = new ScreenRect(r.X, r.Y, r.W * fill, r.H);
                    // The source is cut by the same share as the target, so the picture is
                    // uncovered rather than squeezed.
                    src.Width *= fill;
                }
                else if (img.Fill == FillMode.Vertical)
                {
                    // Fills from the bottom up: at 0.3 a box 100 high draws its lowest 30 pixels,
                    // and a picture 64 high is read from 44.8 down for 19.2.
                    part = new ScreenRect(r.X, r.Bottom - r.H * fill, r.W, r.H * fill);
                    src.Y += src.Height * (1 - fill);
                    src.Height *= fill;
                }
                // A textured image ignores Shape and CornerRadius; these apply only when there is
                // no texture, which includes a picture whose upload failed.
                if (tex is { } t) Raylib.DrawTexturePro(t, src, Rect(part), Vector2.Zero, 0f, color);
                else Shape(part, img.Shape, img.CornerRadius * scale, color);
            }
        }
        if (img.Outline > 0 && img.OutlineColor.A > 0)
            Outline(r, img.CornerRadius * scale, MathF.Max(1f, img.Outline * scale), C(img.OutlineColor), img.Shape);
    }

    /// <summary>Corners under about a pixel and a half across show as square ones: far boards skip their triangles.</summary>
    private bool Round(float radius) => radius * _onScreen > 1.5f;

    private void Shape(ScreenRect r, ImageShape shape, float radius, Color color)
    {
        switch (shape)
        {
            case ImageShape.Circle:
                Raylib.DrawEllipse((int)r.Center.X, (int)r.Center.Y, r.W / 2f, r.H / 2f, color);
                break;
            // When the guard fails, a rounded shape falls to the default case and is drawn as a
            // plain rectangle; Outline uses the same test so that border and body agree.
            case ImageShape.Rounded when radius > 0.5f && Round(radius):
                Raylib.DrawRectangleRounded(Rect(r), Roundness(r, radius), 8, color);
                break;
            default:
                Raylib.DrawRectangleRec(Rect(r), color);
                break;
        }
    }

    /// <summary>
    /// raylib takes roundness as a share of half the shorter side: a radius of 10 on a 200 × 40 box
    /// gives 0.5. Radii over half the side clamp to 1, and the inner Max avoids dividing by zero.
    /// </summary>
    private static float Roundness(ScreenRect r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.W, r.H)), 0f, 1f);

    private void Outline(ScreenRect r, float radius, float width, Color color, ImageShape shape)
    {
        switch (shape)
        {
            case ImageShape.Circle:
                float rr = MathF.Min(r.W, r.H) / 2f;
                Raylib.DrawRing(r.Center, rr - width, rr, 0, 360, 48, color);
                break;
            case ImageShape.Rounded when radius > 0.5f && Round(radius):
                Raylib.DrawRectangleRoundedLinesEx(Rect(r), Roundness(r, radius), 8, width, color);
                break;
            default:
                Raylib.DrawRectangleLinesEx(Rect(r), width, color);
                break;
        }
    }

    private void DrawToggle(UiToggle t, ScreenRect r, float scale)
    {
        // The box is a square at the left edge, centred in height, so a wide toggle leaves the
        // rest of its rectangle empty.
        float side = MathF.Min(r.H, r.W);
        var box = new ScreenRect(r.X, r.Y + (r.H - side) / 2f, side, side);
        var back = t.Interactable ? new Color(235, 235, 235, 255) : new Color(150, 150, 150, 255);
        Raylib.DrawRectangleRounded(Rect(box), 0.25f, 6, back);
        Raylib.DrawRectangleRoundedLinesEx(Rect(box), 0.25f, 6, MathF.Max(1f, 2f * scale), new Color(40, 40, 40, 255));
        if (!t.IsOn) return;
        float th = MathF.Max(2f, side * 0.12f);
        var a = new Vector2(box.X + side * 0.22f, box.Y + side * 0.52f);
        var b = new Vector2(box.X + side * 0.42f, box.Y + side * 0.72f);
        var c = new Vector2(box.X + side * 0.78f, box.Y + side * 0.28f);
        var ink = new Color(30, 140, 60, 255);
        // Two strokes meet at b to make the tick, placed in shares of the side so that it scales
        // with the box.
        Raylib.DrawLineEx(a, b, th, ink);
        Raylib.DrawLineEx(b, c, th, ink);
    }

    private void DrawSlider(UiSlider s, ScreenRect r)
    {
        float h = MathF.Max(4f, r.H * 0.4f);
        var track = new ScreenRect(r.X, r.Y + (r.H - h) / 2f, r.W, h);
        // Decided once from the whole track, so that track and fill get the same kind of ends.
        bool round = Round(h / 2f);
        Bar(track, round, C(s.Back));
        float t = Math.Clamp(s.Normalized, 0f, 1f);
        // At 0 no fill is drawn at all. The knob below is centred on the fill's end, so at 0 and 1
        // half of it reaches past the track.
        if (t > 0) Bar(new ScreenRect(track.X, track.Y, track.W * t, track.H), round, C(s.FillColor));
        if (s.ShowKnob)
        {
            var knob = new Vector2(track.X + track.W * t, r.Center.Y);
            float kr = MathF.Max(h, r.H * 0.45f);
            Raylib.DrawCircleV(knob, kr, s.Interactable ? new Color(240, 240, 240, 255) : new Color(150, 150, 150, 255));
            Raylib.DrawCircleLinesV(knob, kr, new Color(30, 30, 30, 200));
        }
    }

    private static void Bar(ScreenRect r, bool round, Color color)
    {
        if (round) Raylib.DrawRectangleRounded(Rect(r), 1f, 6, color);
        else Raylib.DrawRectangleRec(Rect(r), color);
    }

    private void DrawDropdown(UiDropdown d, ScreenRect r, float scale)
    {
        // A live UiImage on the same owner has already been drawn by DrawElement, so the default
        // background would cover it.
        if (d.Owner.Get<UiImage>() is not { IsLive: true })
            Raylib.DrawRectangleRounded(Rect(r), Roundness(r, 8f * scale), 6, C(UiTheme.PanelLight));
        float pad = 14f * scale;
        float arrow = MathF.Min(r.H * 0.3f, 18f * scale);
        // Three pads are taken off: left of the text, between text and arrow, and right of the
        // arrow. At scale 1, a 300 × 40 box has a 12 pixel arrow, so the text runs from 14 to 260
        // and the arrow from 274 to 286.
        var textRect = new ScreenRect(r.X + pad, r.Y, MathF.Max(1, r.W - pad * 3 - arrow), r.H);
        _text.Draw(d.Caption, textRect, d.FontSize * scale, C(UiTheme.Text), TextAlign.Left, false, false);
        float ax = r.Right - pad - arrow, ay = r.Center.Y, h = arrow * 0.35f;
        // Points go counter-clockwise on screen, as raylib wants; the arrow points up while open.
        float tip = d.Expanded ? -h : h;
        var left = new Vector2(ax, ay - tip);
        var right = new Vector2(ax + arrow, ay - tip);
        var point = new Vector2(ax + arrow / 2f, ay + tip);
        // Turning the arrow over mirrors it and so reverses its winding; swapping the last two
        // points restores it, as raylib would otherwise cull the triangle.
        if (d.Expanded) Raylib.DrawTriangle(left, right, point, C(UiTheme.Text));
        else Raylib.DrawTriangle(left, point, right, C(UiTheme.Text));
    }

    private void DrawDropdownRows(UiDropdown d)
    {
        // The list reaches outside its dropdown's box, so the last element's clip must not cut it.
        ClearClip();
        var box = d.Owner.Get<UiBox>();
        if (box == null) return;
        float scale = box.PixelScale;
        var pointer = _engine.Input.Pointer;
        int rows = d.RowCount;
        if (rows == 0) return;
        var first = d.RowRect(0);
        // Takes every row to be as high as the first.
        var all = new ScreenRect(first.X, first.Y, first.W, first.H * rows);
        Raylib.DrawRectangleRec(Rect(all), C(UiTheme.Panel));
        for (int r = 0; r < rows; r++)
        {
            int index = d.FirstVisibleRow + r;
            if (index >= d.Options.Count) break;
            var rr = d.RowRect(r);
            // The chosen row keeps its accent even under the pointer.
            if (index == d.Value) Raylib.DrawRectangleRec(Rect(rr), C(UiTheme.AccentDark));
            else if (_engine.Input.PointerPresent && rr.Contains(pointer)) Raylib.DrawRectangleRec(Rect(rr), C(UiTheme.PanelLight));
            var tr = new ScreenRect(rr.X + 14f * scale, rr.Y, MathF.Max(1, rr.W - 28f * scale), rr.H);
            _text.Draw(d.Options[index], tr, d.FontSize * scale, C(UiTheme.Text), TextAlign.Left, false, false);
        }
        Raylib.DrawRectangleLinesEx(Rect(all), MathF.Max(1f, 2f * scale), C(UiTheme.Gold));
        if (d.Options.Count > d.VisibleRows)
        {
            // A thin bar tells where the visible rows are in the whole list.
            float frac = (float)d.VisibleRows / d.Options.Count;
            // With 20 options, 5 visible and the first visible row at 10, the bar is a quarter of
            // the list's height and starts halfway down.
            float top = (float)d.FirstVisibleRow / d.Options.Count;
            var bar = new ScreenRect(all.Right - 6f * scale, all.Y + all.H * top, 4f * scale, all.H * frac);
            Raylib.DrawRectangleRec(Rect(bar), C(UiTheme.TextDim));
        }
    }

    // ---------------- world canvases ----------------

    /// <summary>Widest a world board (a health bar) may show, in screen pixels: one up close must not swell over the HUD.</summary>
    public const float MaxBoardPixels = 120f;

    /// <summary>World units per canvas pixel of a board <paramref name="width"/> canvas pixels wide at that depth, shrunk to keep it within <see cref="MaxBoardPixels"/>.</summary>
    public static float BoardScale(float worldScale, float width, float focal, float depth)
    {
        // With a focal of 600, a board 100 pixels wide at scale 0.01 shows 300 pixels at depth 2,
        // so its scale drops to 0.004 and it shows 120. At depth 10 it shows 60 and keeps its
        // scale. The floor on depth avoids dividing by zero.
        float pixels = width * worldScale * focal / MathF.Max(depth, 1e-3f);
        return pixels > MaxBoardPixels ? worldScale * MaxBoardPixels / pixels : worldScale;
    }

    /// <summary>
    /// Draws world-space canvases as boards facing the camera, inside the 3D pass: walls hide them,
    /// distance shrinks them. Called by the scene renderer after the world meshes.
    /// </summary>
    public void DrawWorld(CameraView cam)
    {
        var list = _engine.Ui.WorldDrawList;
        if (list.Count == 0) return;
        var t = cam.Transform;
        Vector3 camPos = t.Position, fwd = t.Forward;
        // These converted axes are for the matrix only; the visibility test below uses the
        // camera's own vectors, and the two sets must not be mixed.
        var right = SceneRenderer.Gl(t.Right);
        var up = SceneRenderer.Gl(t.Up);
        // Pixels per world unit at one unit in front of the eye, and the view's half-widths there.
        float tanV = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 170f) * MathF.PI / 360f);
        float tanH = tanV * _engine.ScreenSize.X / MathF.Max(1f, _engine.ScreenSize.Y);
        float focal = _engine.ScreenSize.Y / 2f / tanV;
        // Layers of a canvas are drawn in order; they test depth against the world but do not write it.
        Rlgl.DrawRenderBatchActive();
        // rlgl applies this state when a batch is drawn, not when it is queued, so the flush just
        // before keeps earlier geometry under the old depth mask.
        Rlgl.DisableDepthMask();
        UiCanvas? current = null;
        bool pushed = false, visible = false;
        for (int i = 0; i < list.Count; i++)
        {
            var box = list[i];
            if (!box.IsLive || box.Canvas == null) continue;
            if (box.Canvas != current)
            {
                // The previous canvas's matrix must go before the next is pushed, or the boards
                // would be placed relative to each other.
                if (pushed) { Rlgl.PopMatrix(); pushed = false; }
                current = box.Canvas;
                var p = current.Transform.Position;
                float depth = Vector3.Dot(p - camPos, fwd);
                var size = current.ReferenceSize;
                float k = BoardScale(current.WorldScale, size.X, focal, MathF.Max(depth, cam.Near));
                // Half the board's diagonal in world units: the radius of a sphere that holds it
                // whichever way it faces.
                float reach = size.Length() / 2f * k;
                var to = p - camPos;
                // Keeps a board whose sphere may touch the view. The side planes slant, so the
                // sphere needs more room than its radius there: about 1.15 times for a 60° angle,
                // which 1.5 covers.
                visible = depth > cam.Near - reach && depth < cam.Far + reach
                    && MathF.Abs(Vector3.Dot(to, t.Right)) < depth * tanH + reach * 1.5f
                    && MathF.Abs(Vector3.Dot(to, t.Up)) < depth * tanV + reach * 1.5f;
                // current is already set, so this canvas's remaining boxes do not test again; the
                // check after this block skips them.
                if (!visible) continue;
                _onScreen = k * focal / MathF.Max(depth, cam.Near);
                // The canvas's top left corner: half its width left and half its height up from
                // the centre, since canvas pixels count from there.
                var origin = SceneRenderer.Gl(p) - right * (size.X / 2f * k) + up * (size.Y / 2f * k);
                // Canvas pixels (x right, y down) onto the board; rows are the pixel axes, then the origin.
                var m = new Matrix4x4(
                    right.X * k, right.Y * k, right.Z * k, 0,
                    -up.X * k, -up.Y * k, -up.Z * k, 0,
                    0, 0, 0, 0,
                    origin.X, origin.Y, origin.Z, 1);
                Rlgl.PushMatrix();
                // The third row is zero, so a vertex's own z has no effect and the layers lie in
                // one plane. That is why they must not write depth and rely on list order instead.
                Rlgl.MultMatrixf((float*)&m);
                pushed = true;
            }
            if (!visible) continue;
            DrawElement(box, box.Rect, box.PixelScale);
        }
        if (pushed) Rlgl.PopMatrix();
        // Left at a far board's value, this would square off rounded corners in the screen UI.
        _onScreen = 1f;
        // Draws the queued boards while depth writing is still off; enabling it first would let
        // them write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _pictures.Dispose();
        _tint.Dispose();
    }
}

/// <summary>Textures of pictures, uploaded once per version and let go when no longer drawn.</summary>
internal sealed unsafe class Pictures : IDisposable
{
    /// <summary>
    /// Width and Height are those of the uploaded texture, kept to tell whether new pixels fit it;
    /// LastUsed is the value of _frame at the last Get.
    /// </summary>
    private sealed class Entry { public Texture2D Texture; public int Version; public int Width, Height; public long LastUsed; }

    /// <summary>
    /// Keyed by object, not by content: two equal pictures get a texture each, and a picture whose
    /// pixels change keeps its entry.
    /// </summary>
    private readonly Dictionary<PictureData, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PictureData> _stale = new();
    private long _frame;

    public Texture2D? Get(PictureData p)
    {
        if (!_entries.TryGetValue(p, out var e))
        {
            e = new Entry { Texture = Upload(p), Version = p.Version, Width = p.Width, Height = p.Height };
            _entries[p] = e;
        }
        else if (e.Version != p.Version)
        {
            // Pixels can be replaced in place only at the same size; otherwise the old texture is
            // released before a new one is made, or it would leak.
            if (e.Width == p.Width && e.Height == p.Height)
                fixed (byte* px = p.Rgba) Raylib.UpdateTexture(e.Texture, px);
            else
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(p);
                e.Width = p.Width;
                e.Height = p.Height;
            }
            e.Version = p.Version;
        }
        e.LastUsed = _frame;
        // An id of 0 is raylib's sign of a failed load. The entry stays, so a failed upload is not
        // tried again on each draw.
        return e.Texture.Id == 0 ? null : e.Texture;
    }

    private static Texture2D Upload(PictureData p)
    {
        fixed (byte* px = p.Rgba)
        {
            // Data points into the pinned managed array, which raylib only reads during the
            // upload. The image must not be unloaded, as raylib would then free memory it does not
            // own.
            var img = new Image { Data = px, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        // The sweep runs once in 600 frames, so a texture goes 601 to 1200 frames after its last
        // use. Keys are gathered first so that the dictionary is not changed while it is walked.
        foreach (var kv in _entries) if (_frame - kv.Value.LastUsed > 600) _stale.Add(kv.Key);
        foreach (var p in _stale)
        {
            Raylib.UnloadTexture(_entries[p].Texture);
            _entries.Remove(p);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
