using System.Globalization;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// The stored time of the next free spin: local date and time to the second, in the current
/// culture's general format. A text that does not parse there is tried once in the invariant
/// culture; one that parses in neither counts as "now" (a free spin is available).
/// </summary>
public static class SpinTime
{
    public static readonly TimeSpan Period = TimeSpan.FromHours(24);

    public static string Format(DateTime time) => time.ToString("G", CultureInfo.CurrentCulture);

    /// <summary>The stored time, or <paramref name="now"/> when the text is missing or unreadable.</summary>
    public static DateTime Parse(string? text, DateTime now)
    {
        if (string.IsNullOrWhiteSpace(text)) return now;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var t)) return t;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)) return t;
        return now;
    }

    /// <summary>Countdown text: hours, minutes and seconds components without leading zeros (days are dropped).</summary>
    public static string Countdown(TimeSpan remaining) =>
        remaining.Hours.ToString(CultureInfo.InvariantCulture) + ":" +
        remaining.Minutes.ToString(CultureInfo.InvariantCulture) + ":" +
        remaining.Seconds.ToString(CultureInfo.InvariantCulture);
}
