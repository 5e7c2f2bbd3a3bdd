namespace ZombieSiege.Desktop;

/// <summary>
/// Lays texts out to fit their boxes, and keeps the layouts while their text and box stay the same
/// (so a frame that shows the same words shapes nothing). A one-line box shrinks its text down to a
/// floor, then wraps it; a taller box wraps first, then shrinks. Headless: the window and the tests
/// lay out with the same code.
/// </summary>
public sealed class TextFit
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.1f;
    /// <summary>Smallest part of its own size a text shrinks to before it wraps.</summary>
    public const float Floor = 0.72f;
    /// <summary>Below this many pixels a text is not shrunk further (it is cut instead).</summary>
    public const float Smallest = 9f;

    public readonly record struct Fitted(TextLayout Layout, float Size, bool Fits);

    private readonly record struct Key(string Text, int Width, bool Wrap);

    private sealed class Entry
    {
        public readonly TextLayout Layout = new();
        public long LastUsed;
    }

    private readonly TextShaper _shaper;
    private readonly Dictionary<Key, Entry> _cache = new(2 * Ahead);
    private readonly List<Key> _stale = new(2 * Ahead);
    private readonly Stack<Entry> _free = new(2 * Ahead);
    private int _fontsVersion = -1;
    private long _frame;

    /// <summary>Layouts made ahead, so the first texts a run shows (a clock ticking, a score) take one instead of allocating.</summary>
    private const int Ahead = 24;

    public TextFit(TextShaper shaper)
    {
        _shaper = shaper;
        for (int i = 0; i < Ahead; i++) _free.Push(new Entry());
    }

    public TextShaper Shaper => _shaper;

    /// <summary>Drops layouts not used for a while; call once a frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var kv in _cache) if (_frame - kv.Value.LastUsed > 120) _stale.Add(kv.Key);
        foreach (var k in _stale) { _free.Push(_cache[k]); _cache.Remove(k); }
    }

    /// <summary>The text laid out without wrapping or with lines at most <paramref name="maxWidth"/> line heights wide.</summary>
    public TextLayout Layout(string text, float maxWidth, bool wrap)
    {
        if (_fontsVersion != _shaper.Fonts.Version)
        {
            foreach (var e in _cache.Values) _free.Push(e);
            _cache.Clear();
            _fontsVersion = _shaper.Fonts.Version;
        }
        var key = new Key(text, wrap ? (int)MathF.Min(maxWidth * 64f, int.MaxValue / 2) : -1, wrap);
        if (!_cache.TryGetValue(key, out var entry))
        {
            entry = _free.Count > 0 ? _free.Pop() : new Entry();
            _shaper.Layout(text, key.Width / 64f, wrap, entry.Layout);
            _cache[key] = entry;
        }
        entry.LastUsed = _frame;
        return entry.Layout;
    }

    /// <summary>Fits the text in a box of <paramref name="w"/> × <paramref name="h"/> pixels, starting at <paramref name="size"/> pixels a line.</summary>
    public Fitted Fit(string text, float w, float h, float size, bool wrap)
    {
        var one = Layout(text, 0, false);
        if (Fits(one, w, h, size)) return new Fitted(one, size, true);
        float floor = MathF.Max(MathF.Min(size, Smallest), size * Floor);
        bool oneLineBox = h < size * (1 + LineSpacing);
        if (!wrap || oneLineBox)
        {
            // Shrink on one line, to the floor (no floor when the text may not wrap).
            float byWidth = one.Width > 0 ? w / one.Width : size;
            float s = MathF.Min(size, byWidth) * 0.999f;
            if (s >= floor || !wrap) { s = MathF.Max(s, MathF.Min(size, Smallest)); return new Fitted(one, s, Fits(one, w, h, s)); }
        }
        // Wrap, shrinking step by step until the block fits.
        for (float s = oneLineBox ? floor : size; ; s *= 0.92f)
        {
            bool last = s * 0.92f < MathF.Min(size, Smallest);
            var lay = Layout(text, w / s, true);
            if (Fits(lay, w, h, s) && !lay.BrokeWord || last) return new Fitted(lay, s, Fits(lay, w, h, s));
        }
    }

    public static float Height(TextLayout l, float size) => size + Math.Max(0, l.LineCount - 1) * size * LineSpacing;

    // One line may stand taller than a flat box (it is centred on it); more lines must fit inside.
    private static bool Fits(TextLayout l, float w, float h, float size) =>
        l.Width * size <= w + 0.5f && (l.LineCount <= 1 || Height(l, size) <= h + 0.5f);
}
