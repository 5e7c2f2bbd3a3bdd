using System.Globalization;
using System.Text;

namespace ZombieSiege.Desktop;

/// <summary>
/// Outside text repeated in an error line (a script line, an option's value, a path): cut to a
/// readable length and with control characters written as escapes, so one line stays one short line.
/// </summary>
public static class Echo
{
    public const int MaxPiece = 120;
    public const int MaxLine = 400;

    public static string Cut(string? text, int max = MaxPiece)
    {
        text ??= "";
        bool clean = text.Length <= max;
        foreach (char c in text) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>A whole error line, as a last guard.</summary>
    public static string Line(string? text) => Cut(text, MaxLine);
}
