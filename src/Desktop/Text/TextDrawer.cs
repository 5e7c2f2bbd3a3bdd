using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Draws shaped text through the window: glyphs are rasterised once per size class into atlas pages
/// (white with coverage as alpha, tinted when drawn) and laid out by <see cref="TextFit"/>.
/// Allocation-free while the texts on screen stay the same.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>Line heights, pixels, at which glyphs are rasterised; a text uses the first not below its size (the last above that).</summary>
    private static readonly int[] Classes = { 20, 40, 80 };
    private const int PageSize = 1024;

    private readonly struct Slot
    {
        public Slot(int page, int x, int y, int w, int h, int left, int top) { Page = page; X = x; Y = y; W = w; H = h; Left = left; Top = top; }
        public readonly int Page, X, Y, W, H, Left, Top;
    }

    private readonly FontSet _fonts;
    private readonly TextShaper _shaper;
    private readonly TextFit _fit;
    private readonly Dictionary<long, Slot> _slots = new();
    private readonly List<Texture2D> _pages = new();
    private int _shelfX, _shelfY, _shelfH;
    private byte[] _upload = new byte[64 * 64 * 2];
    private bool _full;

    public const float LineSpacing = TextFit.LineSpacing;

    public TextDrawer(FontSet fonts)
    {
        _fonts = fonts;
        _shaper = new TextShaper(fonts);
        _fit = new TextFit(_shaper);
    }

    public FontSet Fonts => _fonts;
    public TextFit Fit => _fit;

    /// <summary>Width of one line of text at the size, screen pixels.</summary>
    public float Measure(string text, float size) => _fit.Layout(text, 0, false).Width * size;

    /// <summary>Call once a frame after drawing (old layouts are let go).</summary>
    public void EndFrame()
    {
        _fit.EndFrame();
        if (_warmFor != _fonts.Version && _fonts.Faces.Count > 0) WarmDigits();
    }

    /// <summary>What counters and clocks are written with: drawn into the atlas at every size as soon as the fonts are known.</summary>
    private const string Digits = "0123456789:.,-+%$/x";
    private int _warmFor = -1;

    // A clock or score shows a digit it has not shown before long after the run started: its glyph is made now, not then.
    private void WarmDigits()
    {
        _warmFor = _fonts.Version;
        var lay = _fit.Layout(Digits, 0, false);
        for (int cls = 0; cls < Classes.Length; cls++)
            for (int i = 0; i < lay.GlyphCount; i++) TrySlot(lay.Glyphs[i].Face, lay.Glyphs[i].Glyph, cls, out _);
    }

    /// <summary>Draws the text in the rectangle with the alignment; size is the line height in screen pixels.</summary>
    public void Draw(string text, ScreenRect rect, float size, Color color, TextAlign align, bool wrap, bool shadow)
    {
        if (text.Length == 0 || size < 1f || color.A == 0 || _fonts.Faces.Count == 0) return;
        var fitted = _fit.Fit(text, MathF.Max(rect.W, 1f), MathF.Max(rect.H, 1f), size, wrap);
        var lay = fitted.Layout;
        size = fitted.Size;
        float lineStep = size * LineSpacing;
        float blockH = TextFit.Height(lay, size);
        float y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Bottom - blockH,
            _ => rect.Y + (rect.H - blockH) / 2f,
        };
        var shadowColor = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        float off = MathF.Max(1f, size * 0.05f);
        int cls = ClassFor(size);
        for (int l = 0; l < lay.LineCount; l++)
        {
            float w = lay.LineWidth[l] * size;
            bool start = align is TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft;
            bool end = align is TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight;
            // A right-to-left paragraph starts at the right.
            if (lay.LineRightToLeft[l]) (start, end) = (end, start);
            float x = start ? rect.X : end ? rect.Right - w : rect.X + (rect.W - w) / 2f;
            float baseline = y + _fonts.Baseline * size;
            if (shadow) DrawLine(lay, l, x + off, baseline + off, size, cls, shadowColor);
            DrawLine(lay, l, x, baseline, size, cls, color);
            y += lineStep;
        }
    }

    private static int ClassFor(float size)
    {
        for (int i = 0; i < Classes.Length; i++) if (Classes[i] >= size * 0.9f) return i;
        return Classes.Length - 1;
    }

    private void DrawLine(TextLayout lay, int line, float x, float baseline, float size, int cls, Color color)
    {
        float scale = size / Classes[cls];
        for (int i = lay.LineFirst[line]; i < lay.LineEnd[line]; i++)
        {
            ref var g = ref lay.Glyphs[i];
            if (!TrySlot(g.Face, g.Glyph, cls, out var s) || s.W == 0) continue;
            var src = new Rectangle(s.X, s.Y, s.W, s.H);
            var dst = new Rectangle(x + g.X * size + s.Left * scale, baseline + g.Y * size - s.Top * scale, s.W * scale, s.H * scale);
            Raylib.DrawTexturePro(_pages[s.Page], src, dst, Vector2.Zero, 0f, color);
        }
    }

    private bool TrySlot(int face, uint glyph, int cls, out Slot slot)
    {
        long key = ((long)cls << 40) | ((long)face << 24) | glyph;
        if (_slots.TryGetValue(key, out slot)) return true;
        if (_full || _shaper.FontOf(face) is not { } f) { slot = default; return false; }
        var bmp = GlyphRaster.Draw(f.font, glyph, Classes[cls] * f.toLine);
        if (bmp.Width == 0) { slot = new Slot(0, 0, 0, 0, 0, 0, 0); _slots[key] = slot; return true; }
        if (!Place(bmp.Width, bmp.Height, out int page, out int px, out int py)) { slot = default; return false; }
        int n = bmp.Width * bmp.Height * 2;
        if (_upload.Length < n) _upload = new byte[n];
        for (int i = 0; i < bmp.Width * bmp.Height; i++) { _upload[2 * i] = 255; _upload[2 * i + 1] = bmp.Coverage[i]; }
        fixed (byte* p = _upload)
            Raylib.UpdateTextureRec(_pages[page], new Rectangle(px, py, bmp.Width, bmp.Height), p);
        slot = new Slot(page, px, py, bmp.Width, bmp.Height, bmp.Left, bmp.Top);
        _slots[key] = slot;
        return true;
    }

    // Shelf packing with a pixel of air between glyphs so bilinear sampling never reads a neighbour.
    private bool Place(int w, int h, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (w + 2 > PageSize || h + 2 > PageSize) return false;
        if (_pages.Count > 0 && _shelfX + w + 2 > PageSize) { _shelfY += _shelfH + 1; _shelfX = 0; _shelfH = 0; }
        if (_pages.Count == 0 || _shelfY + h + 2 > PageSize)
        {
            if (_pages.Count >= 8) { _full = true; return false; }
            var img = Raylib.GenImageColor(PageSize, PageSize, new Color(255, 255, 255, 0));
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _pages.Add(tex);
            _shelfX = _shelfY = _shelfH = 0;
        }
        page = _pages.Count - 1;
        x = _shelfX + 1;
        y = _shelfY + 1;
        _shelfX += w + 1;
        _shelfH = Math.Max(_shelfH, h + 1);
        return true;
    }

    public void Dispose()
    {
        foreach (var t in _pages) Raylib.UnloadTexture(t);
        _pages.Clear();
        _slots.Clear();
        _shaper.Dispose();
    }
}
