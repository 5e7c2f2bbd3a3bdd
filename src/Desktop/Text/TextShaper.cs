using System.Globalization;
using System.Runtime.InteropServices;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;
using HbFace = HarfBuzzSharp.Face;

namespace ZombieSiege.Desktop;

/// <summary>One glyph placed on a line: face, glyph id of that face, pen position in line heights.</summary>
public struct PlacedGlyph
{
    public int Face;
    public uint Glyph;
    /// <summary>Left of the glyph's origin from the line's start, and its shift down from the baseline, in line heights.</summary>
    public float X, Y;
    /// <summary>Index of the first character of the glyph's cluster in the text.</summary>
    public int Cluster;
}

/// <summary>A laid-out text: glyphs in visual order, line by line, measured in line heights (1 = one line of the main face).</summary>
public sealed class TextLayout
{
    public PlacedGlyph[] Glyphs = new PlacedGlyph[32];
    public int GlyphCount;
    public int[] LineFirst = new int[4];
    public int[] LineEnd = new int[4];
    public float[] LineWidth = new float[4];
    public int LineCount;
    /// <summary>Whether a line reads right to left as a whole (it aligns to the right when the box says "start").</summary>
    public bool[] LineRightToLeft = new bool[4];
    /// <summary>Widest line, line heights.</summary>
    public float Width;
    /// <summary>A word too long for the width had to be cut inside.</summary>
    public bool BrokeWord;

    internal void Clear() { GlyphCount = 0; LineCount = 0; Width = 0; BrokeWord = false; }

    internal void Add(PlacedGlyph g)
    {
        if (GlyphCount == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
        Glyphs[GlyphCount++] = g;
    }

    internal void AddLine(int first, int end, float width, bool rtl)
    {
        if (LineCount == LineFirst.Length)
        {
            Array.Resize(ref LineFirst, LineCount * 2);
            Array.Resize(ref LineEnd, LineCount * 2);
            Array.Resize(ref LineWidth, LineCount * 2);
            Array.Resize(ref LineRightToLeft, LineCount * 2);
        }
        LineFirst[LineCount] = first;
        LineEnd[LineCount] = end;
        LineWidth[LineCount] = width;
        LineRightToLeft[LineCount] = rtl;
        LineCount++;
        if (width > Width) Width = width;
    }
}

/// <summary>
/// Shapes text with HarfBuzz: the text is cut into paragraphs at line feeds, into runs of one face
/// and one script, shaped in logical order to measure, broken into lines at the places the line-break
/// rules allow, and each line put in visual order by the bidirectional algorithm and shaped again run
/// by run. No Raylib here: tests lay text out headless with the same code the window draws with.
/// </summary>
public sealed class TextShaper : IDisposable
{
    private sealed class Shapable
    {
        public required HbFont Font;
        public required HbFace Face;
        public required Blob Blob;
        public GCHandle Pin;
        public float ToLine; // font units to line heights
    }

    private readonly FontSet _fonts;
    private readonly List<Shapable?> _shapables = new();
    private readonly HbBuffer _buffer = new();
    private readonly Bidi _bidi = new();
    private readonly List<Bidi.Run> _runs = new();
    private readonly List<int> _breaks = new();
    private int[] _faceOf = new int[64];
    private float[] _advance = new float[64];

    public TextShaper(FontSet fonts) { _fonts = fonts; }

    public FontSet Fonts => _fonts;

    private Shapable? Get(int face)
    {
        while (_shapables.Count <= face) _shapables.Add(null);
        if (_shapables[face] is { } s) return s;
        var data = _fonts.Faces[face];
        var pin = GCHandle.Alloc(data.Data, GCHandleType.Pinned);
        var blob = new Blob(pin.AddrOfPinnedObject(), data.Data.Length, MemoryMode.ReadOnly);
        var hbFace = new HbFace(blob, 0);
        var font = new HbFont(hbFace);
        font.SetFunctionsOpenType();
        int upem = hbFace.UnitsPerEm > 0 ? hbFace.UnitsPerEm : data.UnitsPerEm;
        font.SetScale(upem, upem);
        s = new Shapable { Font = font, Face = hbFace, Blob = blob, Pin = pin, ToLine = _fonts.EmPerLine / upem };
        _shapables[face] = s;
        return s;
    }

    /// <summary>The HarfBuzz font of a face (the rasteriser draws its glyphs), and its units per line height.</summary>
    public (HbFont font, float toLine)? FontOf(int face)
    {
        if (face < 0 || face >= _fonts.Faces.Count) return null;
        var s = Get(face);
        return s == null ? null : (s.Font, s.ToLine);
    }

    /// <summary>
    /// Lays the text out; lines break to stay within <paramref name="maxWidth"/> line heights when
    /// <paramref name="wrap"/> (a word longer than that is cut), and at line feeds always.
    /// </summary>
    public void Layout(string text, float maxWidth, bool wrap, TextLayout into)
    {
        into.Clear();
        if (text.Length == 0) return;
        if (_faceOf.Length < text.Length) { _faceOf = new int[text.Length * 2]; _advance = new float[text.Length * 2]; }
        AssignFaces(text);
        int p = 0;
        while (p <= text.Length)
        {
            int end = text.IndexOf('\n', p);
            if (end < 0) end = text.Length;
            Paragraph(text, p, end, wrap ? maxWidth : float.PositiveInfinity, into);
            p = end + 1;
        }
    }

    // A character takes its script's face; spaces, marks and punctuation keep the face of the character
    // before them when that face has them, so a run is not cut at every space.
    private void AssignFaces(string text)
    {
        int prev = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            int len = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { c = char.ConvertToUtf32(text[i], text[i + 1]); len = 2; }
            int f;
            if (prev >= 0 && Neutral(c) && _fonts.Faces[prev].Has(c)) f = prev;
            else f = _fonts.Choose(c);
            if (f < 0) f = prev >= 0 ? prev : (_fonts.Faces.Count > 0 ? 0 : -1);
            _faceOf[i] = f;
            if (len == 2) _faceOf[i + 1] = f;
            prev = f;
            i += len - 1;
        }
    }

    private static bool Neutral(int c)
    {
        if (c < 0x80) return !(c >= 'A' && c <= 'Z' || c >= 'a' && c <= 'z');
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.SpaceSeparator or UnicodeCategory.OtherPunctuation or UnicodeCategory.DashPunctuation
            or UnicodeCategory.Format or UnicodeCategory.DecimalDigitNumber;
    }

    private void Paragraph(string text, int start, int end, float maxWidth, TextLayout into)
    {
        var para = text.AsSpan(start, end - start);
        if (para.Length == 0) { into.AddLine(into.GlyphCount, into.GlyphCount, 0, false); return; }
        Measure(text, start, end);
        if (float.IsPositiveInfinity(maxWidth)) { Line(text, start, end, 0, para.Length, into); return; }
        _bidi.LineBreaks(para, _breaks);
        int lineStart = 0;
        float width = 0;          // of the line so far, up to the last break taken in
        int lastBreak = 0;
        int b = 0;
        while (lineStart < para.Length)
        {
            // Take in whole pieces (break to break) while they fit.
            float w = width;
            int next = b < _breaks.Count ? _breaks[b] : para.Length;
            float piece = Sum(start + lastBreak, start + next);
            float pieceNoSpace = piece - Trailing(text, start + lastBreak, start + next);
            if (w + pieceNoSpace <= maxWidth || lastBreak == lineStart && w == 0 && pieceNoSpace <= maxWidth)
            {
                width = w + piece;
                lastBreak = next;
                b++;
                if (next >= para.Length) { Line(text, start, end, lineStart, para.Length, into); break; }
                continue;
            }
            if (lastBreak > lineStart)
            {
                Line(text, start, end, lineStart, lastBreak, into);
                lineStart = lastBreak;
                width = 0;
                continue;
            }
            // One piece longer than the line: cut it where the width runs out.
            int cut = lastBreak;
            float acc = 0;
            while (cut < next && (acc + _advance[start + cut] <= maxWidth || cut == lastBreak)) { acc += _advance[start + cut]; cut++; }
            while (cut < next && _advance[start + cut] == 0) cut++; // marks stay with their letter
            into.BrokeWord = true;
            Line(text, start, end, lineStart, cut, into);
            lineStart = lastBreak = cut;
            width = 0;
        }
    }

    private float Sum(int from, int to)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += _advance[i];
        return w;
    }

    private float Trailing(string text, int from, int to)
    {
        float w = 0;
        for (int i = to - 1; i >= from && char.IsWhiteSpace(text[i]); i--) w += _advance[i];
        return w;
    }

    // Logical-order advances per character (a cluster's advance sits on its first character).
    private void Measure(string text, int start, int end)
    {
        for (int i = start; i < end; i++) _advance[i] = 0;
        _runs.Clear();
        _bidi.Runs(text.AsSpan(start, end - start), 0, end - start, _runs);
        // Runs in logical order are what measuring needs; visual order only changes the sum's order.
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            int i = start + run.Start, to = i + run.Length;
            while (i < to)
            {
                int j = PieceEnd(i, to);
                if (_faceOf[i] >= 0)
                {
                    var s = Get(_faceOf[i])!;
                    ShapeInto(text, i, j, run.RightToLeft, s);
                    var infos = _buffer.GetGlyphInfoSpan();
                    var pos = _buffer.GetGlyphPositionSpan();
                    for (int g = 0; g < infos.Length; g++)
                    {
                        int at = (int)infos[g].Cluster;
                        if (at >= i && at < j) _advance[at] += pos[g].XAdvance * s.ToLine;
                    }
                }
                i = j;
            }
        }
    }

    private void ShapeInto(string text, int from, int to, bool rtl, Shapable s)
    {
        _buffer.ClearContents();
        // The whole text goes in as context, so letters join across the run's edges.
        _buffer.AddUtf16(text.AsSpan(), from, to - from);
        _buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.ClusterLevel = ClusterLevel.MonotoneCharacters;
        _buffer.GuessSegmentProperties();
        s.Font.Shape(_buffer);
    }

    // Lays one line [ls, le) of the paragraph [ps, pe) into the layout, in visual order.
    private void Line(string text, int ps, int pe, int ls, int le, TextLayout into)
    {
        // Spaces at the end of a line take no room.
        int trimmed = le;
        while (trimmed > ls && char.IsWhiteSpace(text[ps + trimmed - 1])) trimmed--;
        int first = into.GlyphCount;
        if (trimmed == ls) { into.AddLine(first, first, 0, false); return; }
        bool rtl = _bidi.Runs(text.AsSpan(ps, pe - ps), ls, trimmed, _runs);
        float x = 0;
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            int from = ps + run.Start, to = from + run.Length;
            if (!run.RightToLeft)
            {
                int i = from;
                while (i < to) { int j = PieceEnd(i, to); x = Place(text, i, j, false, x, into); i = j; }
            }
            else
            {
                // Pieces of a right-to-left run are laid right to left: the last piece is leftmost.
                int j = to;
                while (j > from) { int i = PieceStart(from, j); x = Place(text, i, j, true, x, into); j = i; }
            }
        }
        into.AddLine(first, into.GlyphCount, x, rtl);
    }

    private int PieceEnd(int i, int to) { int f = _faceOf[i]; int j = i + 1; while (j < to && _faceOf[j] == f) j++; return j; }
    private int PieceStart(int from, int j) { int f = _faceOf[j - 1]; int i = j - 1; while (i > from && _faceOf[i - 1] == f) i--; return i; }

    private float Place(string text, int from, int to, bool rtl, float x, TextLayout into)
    {
        int face = _faceOf[from];
        if (face < 0) return x;
        var s = Get(face)!;
        ShapeInto(text, from, to, rtl, s);
        var infos = _buffer.GetGlyphInfoSpan();
        var pos = _buffer.GetGlyphPositionSpan();
        for (int g = 0; g < infos.Length; g++)
        {
            into.Add(new PlacedGlyph
            {
                Face = face,
                Glyph = infos[g].Codepoint,
                X = x + pos[g].XOffset * s.ToLine,
                Y = -pos[g].YOffset * s.ToLine,
                Cluster = (int)infos[g].Cluster,
            });
            x += pos[g].XAdvance * s.ToLine;
        }
        return x;
    }

    public void Dispose()
    {
        foreach (var s in _shapables)
        {
            if (s == null) continue;
            s.Font.Dispose();
            s.Face.Dispose();
            s.Blob.Dispose();
            if (s.Pin.IsAllocated) s.Pin.Free();
        }
        _shapables.Clear();
        _buffer.Dispose();
        _bidi.Dispose();
    }
}
