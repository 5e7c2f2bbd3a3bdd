using System.Text;

namespace ZombieSiege.Desktop;

/// <summary>
/// Just enough text shaping for the language names and short labels we show, since the glyph
/// rasteriser draws one character at a time: Arabic letters take their joined forms (presentation
/// forms) and right-to-left runs are put in visual order; the Devanagari short i moves before its
/// consonant cluster. Everything else passes through as code points.
/// </summary>
public static class Shaping
{
    // Base letter U+0621.. → first presentation form and how many forms it has
    // (1: isolated only; 2: isolated, final; 4: isolated, final, initial, medial).
    private static readonly (int First, int Forms)[] Arabic =
    {
        (0xFE80, 1), (0xFE81, 2), (0xFE83, 2), (0xFE85, 2), (0xFE87, 2), (0xFE89, 4), (0xFE8D, 2), (0xFE8F, 4), // 0621-0628
        (0xFE93, 2), (0xFE95, 4), (0xFE99, 4), (0xFE9D, 4), (0xFEA1, 4), (0xFEA5, 4), (0xFEA9, 2), (0xFEAB, 2), // 0629-0630
        (0xFEAD, 2), (0xFEAF, 2), (0xFEB1, 4), (0xFEB5, 4), (0xFEB9, 4), (0xFEBD, 4), (0xFEC1, 4), (0xFEC5, 4), // 0631-0638
        (0xFEC9, 4), (0xFECD, 4), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), (0, 0), // 0639-0640
        (0xFED1, 4), (0xFED5, 4), (0xFED9, 4), (0xFEDD, 4), (0xFEE1, 4), (0xFEE5, 4), (0xFEE9, 4), (0xFEED, 2), // 0641-0648
        (0xFEEF, 2), (0xFEF1, 4), // 0649-064A
    };

    public static bool IsArabicLetter(int c) => c >= 0x0621 && c <= 0x064A && Arabic[c - 0x0621].Forms > 0;
    private static bool IsTransparent(int c) => (c >= 0x064B && c <= 0x065F) || c == 0x0670;
    private static bool IsTatweel(int c) => c == 0x0640;
    private static int Forms(int c) => IsTatweel(c) ? 4 : IsArabicLetter(c) ? Arabic[c - 0x0621].Forms : 0;

    public static bool IsRightToLeft(int c) =>
        (c >= 0x0590 && c <= 0x08FF) || (c >= 0xFB1D && c <= 0xFDFF) || (c >= 0xFE70 && c <= 0xFEFF);

    private static bool IsDevanagariConsonant(int c) => (c >= 0x0915 && c <= 0x0939) || (c >= 0x0958 && c <= 0x095F);

    /// <summary>
    /// Writes the code points to draw, left to right, into <paramref name="into"/> (grown when short) and
    /// returns their count. <paramref name="canDraw"/> says whether a joined form has a glyph; when it
    /// has none the plain letter is kept.
    /// </summary>
    public static int Shape(string text, ref int[] into, Func<int, bool> canDraw)
    {
        if (into.Length < text.Length) into = new int[Math.Max(text.Length, into.Length * 2)];
        int n = 0;
        bool complex = false;
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int used) != System.Buffers.OperationStatus.Done) r = Rune.ReplacementChar;
            i += Math.Max(1, used);
            int c = r.Value;
            if (c >= 0x0590) complex |= IsRightToLeft(c) || (c >= 0x0900 && c <= 0x097F);
            into[n++] = c;
        }
        if (!complex) return n;
        n = JoinArabic(into, n, canDraw);
        ReorderDevanagari(into, n);
        ReverseRightToLeftRuns(into, n);
        return n;
    }

    private static int[] _orig = new int[64];

    private static int JoinArabic(int[] cps, int n, Func<int, bool> canDraw)
    {
        if (_orig.Length < n) _orig = new int[n * 2];
        var src = _orig;
        Array.Copy(cps, src, n);
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            int c = src[i];
            if (!IsArabicLetter(c)) { cps[w++] = c; continue; }
            bool joinsBefore = PreviousJoins(src, i);
            int next = NextLetter(src, n, i);
            // Lam followed by an alef makes one ligature glyph.
            if (c == 0x0644 && next >= 0 && LamAlef(src[next]) is int lig)
            {
                int form = joinsBefore ? lig + 1 : lig;
                if (canDraw(form))
                {
                    cps[w++] = form;
                    for (int k = i + 1; k < next; k++) cps[w++] = src[k];
                    i = next;
                    continue;
                }
            }
            bool joinsAfter = Forms(c) == 4 && next >= 0 && Forms(src[next]) >= 2;
            var (first, forms) = Arabic[c - 0x0621];
            int shaped = first;
            if (forms >= 2 && joinsBefore) shaped = joinsAfter ? first + 3 : first + 1;
            else if (forms == 4 && joinsAfter) shaped = first + 2;
            cps[w++] = canDraw(shaped) ? shaped : c;
        }
        return w;
    }

    private static int? LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => null,
    };

    private static bool PreviousJoins(int[] cps, int i)
    {
        for (int k = i - 1; k >= 0; k--)
        {
            if (IsTransparent(cps[k])) continue;
            return Forms(cps[k]) == 4;
        }
        return false;
    }

    private static int NextLetter(int[] cps, int n, int i)
    {
        for (int k = i + 1; k < n; k++)
        {
            if (IsTransparent(cps[k])) continue;
            return IsArabicLetter(cps[k]) || IsTatweel(cps[k]) ? k : -1;
        }
        return -1;
    }

    private static void ReorderDevanagari(int[] cps, int n)
    {
        for (int i = 1; i < n; i++)
        {
            if (cps[i] != 0x093F) continue;
            // Walk back over the consonant cluster (consonant, virama, consonant, ...).
            int start = i - 1;
            if (!IsDevanagariConsonant(cps[start])) continue;
            while (start >= 2 && cps[start - 1] == 0x094D && IsDevanagariConsonant(cps[start - 2])) start -= 2;
            int matra = cps[i];
            Array.Copy(cps, start, cps, start + 1, i - start);
            cps[start] = matra;
        }
    }

    private static void ReverseRightToLeftRuns(int[] cps, int n)
    {
        int i = 0;
        while (i < n)
        {
            if (!IsRightToLeft(cps[i])) { i++; continue; }
            int end = i;
            // A run goes on over spaces and marks between right-to-left letters.
            for (int k = i + 1; k < n; k++)
            {
                if (IsRightToLeft(cps[k])) end = k;
                else if (cps[k] != ' ' && !IsTransparent(cps[k])) break;
            }
            Array.Reverse(cps, i, end - i + 1);
            // Marks follow their letter again, so each is drawn over it.
            for (int k = i; k <= end; k++)
            {
                if (!IsTransparent(cps[k])) continue;
                int b = k;
                while (b <= end && IsTransparent(cps[b])) b++;
                if (b > end) break;
                int letter = cps[b];
                Array.Copy(cps, k, cps, k + 1, b - k);
                cps[k] = letter;
                k = b;
            }
            i = end + 1;
        }
    }
}
