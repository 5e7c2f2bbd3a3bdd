using System.Globalization;

namespace ZombieSiege.Game.Frontend;

/// <summary>Dotted version numbers ("1.10.0"): two to four whole components, compared number by number.</summary>
public static class VersionCheck
{
    /// <summary>
    /// Sign of a − b, or null when either is not two to four dot-separated whole numbers.
    /// A missing component counts lower than any present one, so "1.2" is lower than "1.2.0".
    /// </summary>
    public static int? Compare(string a, string b)
    {
        if (!TryParse(a, out var x) || !TryParse(b, out var y)) return null;
        for (int i = 0; i < 4; i++)
        {
            long p = i < x.Length ? x[i] : -1, q = i < y.Length ? y[i] : -1;
            if (p != q) return p < q ? -1 : 1;
        }
        return 0;
    }

    public static bool TryParse(string? text, out long[] parts)
    {
        parts = Array.Empty<long>();
        if (string.IsNullOrEmpty(text)) return false;
        var bits = text.Split('.');
        if (bits.Length < 2 || bits.Length > 4) return false;
        var result = new long[bits.Length];
        for (int i = 0; i < bits.Length; i++)
        {
            var s = bits[i];
            if (s.Length == 0 || s.Length > 9) return false;
            foreach (var c in s) if (c < '0' || c > '9') return false;
            result[i] = long.Parse(s, CultureInfo.InvariantCulture);
        }
        parts = result;
        return true;
    }
}
