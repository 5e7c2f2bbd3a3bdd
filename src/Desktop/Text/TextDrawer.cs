using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>Lays out and draws text runs glyph by glyph, choosing the face per character; allocation-free.</summary>
public sealed unsafe class TextDrawer
{
    private readonly FontSet _fonts;
    private readonly Func<int, bool> _canDraw;
    private int[] _cps = new int[256];
    private int[] _lineStart = new int[16];
    private int[] _lineEnd = new int[16];
    private float[] _lineWidth = new float[16];

    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.1f;

    public TextDrawer(FontSet fonts)
    {
        _fonts = fonts;
        _canDraw = fonts.CanDraw;
    }

    public FontSet Fonts => _fonts;

    /// <summary>Notes the text's characters so the next commit puts them in the atlases.</summary>
    public void Require(string text)
    {
        if (text.Length == 0) return;
        int n = Shaping.Shape(text, ref _cps, _canDraw);
        _fonts.Require(_cps.AsSpan(0, n));
    }

    private float Advance(int c, float size)
    {
        if (!_fonts.TryGlyph(c, out var font, out int g, out float k, out _)) return 0;
        var glyph = font.Glyphs[g];
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : (IsMark(c) ? 0 : font.Recs[g].Width + 1);
        return adv * size * k / font.BaseSize;
    }

    private static bool IsMark(int c) =>
        (c >= 0x0300 && c <= 0x036F) || (c >= 0x064B && c <= 0x065F) || (c >= 0x0900 && c <= 0x0903) ||
        (c >= 0x093A && c <= 0x094F && c != 0x093E && c != 0x093F && c != 0x0940) || (c >= 0x0E31 && c <= 0x0E3A && c != 0x0E32 && c != 0x0E33) ||
        (c >= 0x0E47 && c <= 0x0E4E);

    private static bool BreaksAnywhere(int c) => c >= 0x2E80 && c <= 0xD7AF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF;

    /// <summary>Width of one line of text at the size, screen pixels.</summary>
    public float Measure(string text, float size)
    {
        int n = Shaping.Shape(text, ref _cps, _canDraw);
        float w = 0;
        for (int i = 0; i < n; i++) w += Advance(_cps[i], size);
        return w;
    }

    private int Lines(int n, float size, float maxWidth, bool wrap)
    {
        int lines = 0;
        int start = 0;
        float width = 0;
        int lastBreak = -1;
        float widthAtBreak = 0;
        for (int i = 0; i <= n; i++)
        {
            if (i == n || _cps[i] == '\n')
            {
                AddLine(ref lines, start, i, width, size);
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            int c = _cps[i];
            float adv = Advance(c, size);
            if (wrap && width + adv > maxWidth && i > start && c != ' ')
            {
                if (lastBreak > start)
                {
                    AddLine(ref lines, start, lastBreak, widthAtBreak, size);
                    // Skip the space the line broke at.
                    start = _cps[lastBreak] == ' ' ? lastBreak + 1 : lastBreak;
                    width = 0;
                    for (int k = start; k < i; k++) width += Advance(_cps[k], size);
                }
                else
                {
                    AddLine(ref lines, start, i, width, size);
                    start = i;
                    width = 0;
                }
                lastBreak = -1;
            }
            if (c == ' ') { lastBreak = i; widthAtBreak = width; }
            else if (BreaksAnywhere(c) && i > start) { lastBreak = i; widthAtBreak = width; }
            width += adv;
        }
        return lines;
    }

    private void AddLine(ref int lines, int start, int end, float width, float size)
    {
        if (lines == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, lines * 2);
            Array.Resize(ref _lineEnd, lines * 2);
            Array.Resize(ref _lineWidth, lines * 2);
        }
        // Trailing spaces take no room when aligning.
        while (end > start && _cps[end - 1] == ' ') { end--; width -= Advance(' ', size); }
        _lineStart[lines] = start;
        _lineEnd[lines] = end;
        _lineWidth[lines] = width;
        lines++;
    }

    /// <summary>Draws the text in the rectangle with the alignment; size is the line height in screen pixels.</summary>
    public void Draw(string text, ScreenRect rect, float size, Color color, TextAlign align, bool wrap, bool shadow)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        int n = Shaping.Shape(text, ref _cps, _canDraw);
        int lines = Lines(n, size, MathF.Max(rect.W, size), wrap);
        float lineStep = size * LineSpacing;
        float blockH = size + (lines - 1) * lineStep;
        float y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Bottom - blockH,
            _ => rect.Y + (rect.H - blockH) / 2f,
        };
        var shadowColor = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        float off = MathF.Max(1f, size * 0.05f);
        for (int l = 0; l < lines; l++)
        {
            float w = _lineWidth[l];
            float x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.Right - w,
                _ => rect.X + (rect.W - w) / 2f,
            };
            if (shadow) DrawLine(_lineStart[l], _lineEnd[l], x + off, y + off, size, shadowColor);
            DrawLine(_lineStart[l], _lineEnd[l], x, y, size, color);
            y += lineStep;
        }
    }

    private void DrawLine(int start, int end, float x, float y, float size, Color color)
    {
        for (int i = start; i < end; i++)
        {
            int c = _cps[i];
            if (!_fonts.TryGlyph(c, out var font, out int g, out float k, out float shift)) continue;
            float scale = size * k / font.BaseSize;
            var glyph = font.Glyphs[g];
            if (c != ' ')
            {
                var rec = font.Recs[g];
                float pad = font.GlyphPadding;
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, y + shift * size + (glyph.OffsetY - pad) * scale,
                    (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
            }
            float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : (IsMark(c) ? 0 : font.Recs[g].Width + 1);
            x += adv * scale;
        }
    }
}
