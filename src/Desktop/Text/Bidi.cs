using System.Runtime.InteropServices;

namespace ZombieSiege.Desktop;

/// <summary>
/// The Unicode bidirectional algorithm of the system's ICU (the copy .NET itself loads on Linux),
/// reached by its versioned entry points. A line is given in logical order; <see cref="Runs"/> gives
/// its directional runs in visual order, left to right. Without ICU every line is one left-to-right run.
/// </summary>
public sealed unsafe class Bidi : IDisposable
{
    /// <summary>One run of a line: where it starts in the line's text, how long it is, and whether it reads right to left.</summary>
    public readonly record struct Run(int Start, int Length, bool RightToLeft);

    private const byte DefaultLeftToRight = 0xFE;

    private static readonly Api? Icu = Api.Load();
    private readonly IntPtr _para;
    private readonly IntPtr _line;

    public Bidi()
    {
        if (Icu == null) return;
        _para = Icu.Open();
        _line = Icu.Open();
    }

    /// <summary>True when the system's ICU was found (else text keeps its logical order).</summary>
    public static bool Available => Icu != null;

    /// <summary>
    /// Lays out <paramref name="paragraph"/> (one paragraph, no line feeds) and writes the visual runs of the
    /// part [lineStart, lineEnd) into <paramref name="runs"/>, offsets relative to the paragraph.
    /// Returns whether the paragraph reads right to left as a whole.
    /// </summary>
    public bool Runs(ReadOnlySpan<char> paragraph, int lineStart, int lineEnd, List<Run> runs)
    {
        runs.Clear();
        if (lineEnd <= lineStart) return false;
        if (Icu == null || _para == IntPtr.Zero)
        {
            runs.Add(new Run(lineStart, lineEnd - lineStart, false));
            return false;
        }
        int err = 0;
        fixed (char* text = paragraph)
        {
            Icu.SetPara(_para, text, paragraph.Length, DefaultLeftToRight, null, &err);
            if (err > 0) { runs.Add(new Run(lineStart, lineEnd - lineStart, false)); return false; }
            bool rtl = (Icu.GetParaLevel(_para) & 1) != 0;
            IntPtr target = _para;
            if (lineStart != 0 || lineEnd != paragraph.Length)
            {
                Icu.SetLine(_para, lineStart, lineEnd, _line, &err);
                if (err > 0) { runs.Add(new Run(lineStart, lineEnd - lineStart, rtl)); return rtl; }
                target = _line;
            }
            int count = Icu.CountRuns(target, &err);
            if (err > 0) { runs.Add(new Run(lineStart, lineEnd - lineStart, rtl)); return rtl; }
            int offset = target == _line ? lineStart : 0;
            for (int i = 0; i < count; i++)
            {
                int start, length;
                int dir = Icu.GetVisualRun(target, i, &start, &length);
                runs.Add(new Run(offset + start, length, dir == 1));
            }
            return rtl;
        }
    }

    /// <summary>
    /// The places where a line may break (offsets of the first character after a break, ending with the
    /// length), by the line-break rules of the system's ICU (words of Thai found by its dictionary, any
    /// ideograph, after spaces). Without ICU: after spaces and around ideographs.
    /// </summary>
    public void LineBreaks(ReadOnlySpan<char> text, List<int> breaks)
    {
        breaks.Clear();
        if (text.Length == 0) return;
        if (Icu != null && Icu.BreakOpen != null)
        {
            int err = 0;
            fixed (char* t = text)
            fixed (byte* locale = "\0"u8)
            {
                if (_breaker == IntPtr.Zero) _breaker = Icu.BreakOpen(2 /* line */, locale, t, text.Length, &err);
                else Icu.BreakSetText(_breaker, t, text.Length, &err);
                if (err <= 0 && _breaker != IntPtr.Zero)
                {
                    Icu.BreakFirst(_breaker);
                    for (int b = Icu.BreakNext(_breaker); b != -1; b = Icu.BreakNext(_breaker)) breaks.Add(b);
                    if (breaks.Count > 0 && breaks[^1] == text.Length) return;
                    breaks.Clear();
                }
            }
        }
        for (int i = 1; i < text.Length; i++)
            if (text[i - 1] == ' ' && text[i] != ' ' || IsIdeograph(text[i]) || IsIdeograph(text[i - 1]) && text[i] != ' ') breaks.Add(i);
        breaks.Add(text.Length);
    }

    private static bool IsIdeograph(char c) => c >= 0x2E80 && c <= 0xD7AF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF;

    private IntPtr _breaker;

    public void Dispose()
    {
        if (Icu == null) return;
        if (_breaker != IntPtr.Zero) Icu.BreakClose(_breaker);
        _breaker = IntPtr.Zero;
        if (_line != IntPtr.Zero) Icu.Close(_line);
        if (_para != IntPtr.Zero) Icu.Close(_para);
    }

    private sealed class Api
    {
        public delegate* unmanaged<IntPtr> OpenRaw;
        public delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void> SetPara;
        public delegate* unmanaged<IntPtr, int, int, IntPtr, int*, void> SetLine;
        public delegate* unmanaged<IntPtr, byte> GetParaLevelRaw;
        public delegate* unmanaged<IntPtr, int*, int> CountRuns;
        public delegate* unmanaged<IntPtr, int, int*, int*, int> GetVisualRun;
        public delegate* unmanaged<IntPtr, void> Close;
        public delegate* unmanaged<int, byte*, char*, int, int*, IntPtr> BreakOpen;
        public delegate* unmanaged<IntPtr, char*, int, int*, void> BreakSetText;
        public delegate* unmanaged<IntPtr, int> BreakFirst;
        public delegate* unmanaged<IntPtr, int> BreakNext;
        public delegate* unmanaged<IntPtr, void> BreakClose;

        public IntPtr Open() => OpenRaw();
        public byte GetParaLevel(IntPtr b) => GetParaLevelRaw(b);

        public static Api? Load()
        {
            // ICU names its library and every entry point by its major version.
            for (int v = 90; v >= 50; v--)
            {
                if (!NativeLibrary.TryLoad($"libicuuc.so.{v}", out var lib)) continue;
                string s = "_" + v;
                if (!NativeLibrary.TryGetExport(lib, "ubidi_open" + s, out var open)) { s = ""; if (!NativeLibrary.TryGetExport(lib, "ubidi_open", out open)) continue; }
                if (!NativeLibrary.TryGetExport(lib, "ubidi_setPara" + s, out var setPara)
                    || !NativeLibrary.TryGetExport(lib, "ubidi_setLine" + s, out var setLine)
                    || !NativeLibrary.TryGetExport(lib, "ubidi_getParaLevel" + s, out var level)
                    || !NativeLibrary.TryGetExport(lib, "ubidi_countRuns" + s, out var count)
                    || !NativeLibrary.TryGetExport(lib, "ubidi_getVisualRun" + s, out var run)
                    || !NativeLibrary.TryGetExport(lib, "ubidi_close" + s, out var close)) continue;
                var api = new Api
                {
                    OpenRaw = (delegate* unmanaged<IntPtr>)open,
                    SetPara = (delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void>)setPara,
                    SetLine = (delegate* unmanaged<IntPtr, int, int, IntPtr, int*, void>)setLine,
                    GetParaLevelRaw = (delegate* unmanaged<IntPtr, byte>)level,
                    CountRuns = (delegate* unmanaged<IntPtr, int*, int>)count,
                    GetVisualRun = (delegate* unmanaged<IntPtr, int, int*, int*, int>)run,
                    Close = (delegate* unmanaged<IntPtr, void>)close,
                };
                if (NativeLibrary.TryGetExport(lib, "ubrk_open" + s, out var bo) && NativeLibrary.TryGetExport(lib, "ubrk_setText" + s, out var bs)
                    && NativeLibrary.TryGetExport(lib, "ubrk_first" + s, out var bf) && NativeLibrary.TryGetExport(lib, "ubrk_next" + s, out var bn)
                    && NativeLibrary.TryGetExport(lib, "ubrk_close" + s, out var bc))
                {
                    api.BreakOpen = (delegate* unmanaged<int, byte*, char*, int, int*, IntPtr>)bo;
                    api.BreakSetText = (delegate* unmanaged<IntPtr, char*, int, int*, void>)bs;
                    api.BreakFirst = (delegate* unmanaged<IntPtr, int>)bf;
                    api.BreakNext = (delegate* unmanaged<IntPtr, int>)bn;
                    api.BreakClose = (delegate* unmanaged<IntPtr, void>)bc;
                }
                return api;
            }
            return null;
        }
    }
}
