using System.Globalization;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// The stored time of the next free spin, local date and time, written in the invariant round-trip
/// format so a change of language or region reads it the same. Older texts in a culture's general
/// format are read in the current culture, then the invariant one; unreadable text counts as "now"
/// (a free spin is available), and so does a time more than one period ahead, which no spin of ours
/// writes (a clock moved back, a date read with day and month swapped).
/// </summary>
public static class SpinTime
{
    public static readonly TimeSpan Period = TimeSpan.FromHours(24);

    /// <summary>To the second, as the countdown shows it.</summary>
    public static string Format(DateTime time) =>
        new DateTime(time.Ticks - time.Ticks % TimeSpan.TicksPerSecond, time.Kind).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The stored time, or <paramref name="now"/> when the text is missing, unreadable or too far ahead.</summary>
    public static DateTime Parse(string? text, DateTime now) => TryRead(text, out var t) ? Due(t, now) : now;

    public static bool TryRead(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
    }

    /// <summary>The time a stored next spin counts as at <paramref name="now"/>.</summary>
    public static DateTime Due(DateTime stored, DateTime now) => stored - now > Period ? now : stored;

    /// <summary>Countdown text: hours, minutes and seconds components without leading zeros (days are dropped).</summary>
    public static string Countdown(TimeSpan remaining) =>
        remaining.Hours.ToString(CultureInfo.InvariantCulture) + ":" +
        remaining.Minutes.ToString(CultureInfo.InvariantCulture) + ":" +
        remaining.Seconds.ToString(CultureInfo.InvariantCulture);
}
