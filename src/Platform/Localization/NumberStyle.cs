namespace ZombieSiege.Platform;

/// <summary>
/// How a language writes the whole numbers a player reads (cash, prices, counts): its group mark and
/// where grouping starts. Stored values, keys and analytics never go through this; they stay plain.
/// </summary>
/// <remarks>
/// Digits are Western (0-9) in every language the game ships, decided here once:
/// - Hindi: Western digits are the official "international form of Indian numerals" and what Hindi
///   screens show; grouping is Indian (1,25,000).
/// - Thai: Western digits are the everyday ones; Thai digits are kept for formal papers.
/// - Arabic: Western digits, as read across the Maghreb and in most Arabic game and phone screens.
///   Numbers the game writes elsewhere (level numbers in titles, key names such as F1, screen sizes,
///   fps) stay Western too, and two digit systems on one screen would read worse than either.
/// Times ("1:05", "23:5:7") therefore show as the pages build them in every language.
/// A space mark is the plain no-break space: every face the game finds has it (the narrow one is
/// missing from some), and it keeps a number on one line when a label wraps.
/// </remarks>
public sealed class NumberStyle
{
    public const char NoBreakSpace = '\u00A0';

    /// <summary>Plain digits, no grouping: what stored values look like, and how English pages show cash ("1000").</summary>
    public static readonly NumberStyle Plain = new('\0', 0);
    public static readonly NumberStyle CommaGroups = new(',', 4);

    private NumberStyle(char group, int groupFrom, bool indian = false)
    {
        Group = group;
        GroupFrom = groupFrom;
        Indian = indian;
    }

    /// <summary>The group mark, or '\0' for none.</summary>
    public char Group { get; }
    /// <summary>Fewest digits that get grouped: 4 writes 1,000; 5 writes 1000 but 10 000.</summary>
    public int GroupFrom { get; }
    /// <summary>Groups of two after the first three (lakh, crore).</summary>
    public bool Indian { get; }

    /// <summary>The style of a language's culture name ("de", "pt-BR"); plain digits for none, comma groups for another.</summary>
    public static NumberStyle For(string? culture)
    {
        string lang = culture ?? "";
        int dash = lang.IndexOf('-');
        if (dash >= 0) lang = lang.Substring(0, dash);
        return lang switch
        {
            // English keeps the plain decimal the pages have always shown ("1000", " 3101").
            "en" or "" => Plain,
            "de" or "it" or "id" or "ro" or "vi" or "pt" => new NumberStyle('.', 4),
            // Spanish and Polish leave four-digit numbers ungrouped.
            "es" => new NumberStyle('.', 5),
            "pl" => new NumberStyle(NoBreakSpace, 5),
            "fr" or "ru" or "hu" => new NumberStyle(NoBreakSpace, 4),
            "hi" => new NumberStyle(',', 4, indian: true),
            _ => CommaGroups,
        };
    }

    /// <summary>The number as this language writes it ("12,345", "12 345", "12.345", "1,25,000").</summary>
    public string Whole(long n)
    {
        Span<char> buf = stackalloc char[32];
        return new string(Write(n, buf));
    }

    /// <summary>Writes the number into <paramref name="buf"/> (32 chars are enough) and returns the written part.</summary>
    public ReadOnlySpan<char> Write(long n, Span<char> buf)
    {
        ulong v = n < 0 ? (ulong)(-(n + 1)) + 1 : (ulong)n;
        int digits = 1;
        for (ulong t = v; t >= 10; t /= 10) digits++;
        bool grouped = Group != '\0' && digits >= GroupFrom;
        int at = buf.Length;
        int inGroup = 0, groupSize = 3;
        do
        {
            if (grouped && inGroup == groupSize)
            {
                buf[--at] = Group;
                inGroup = 0;
                if (Indian) groupSize = 2;
            }
            buf[--at] = (char)('0' + (int)(v % 10));
            v /= 10;
            inGroup++;
        } while (v > 0);
        if (n < 0) buf[--at] = '-';
        return buf.Slice(at);
    }
}
