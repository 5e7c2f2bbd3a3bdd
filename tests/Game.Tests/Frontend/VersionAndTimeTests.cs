/*
 * Checks how version texts are compared and how the time of the next spin is stored, read back and
 * shown. VersionCheck.Compare answers with a sign, or with null for a text it can't read.
 * SpinTime.Parse takes the current time as an argument, so the tests pass a fixed one and don't
 * hang on the clock. The round-trip test changes the current culture, which other code on the
 * thread would see, and puts it back in a finally block.
 */
using System.Globalization;
using ZombieSiege.Game.Frontend;

namespace ZombieSiege.Game.Tests.Frontend;

public class VersionAndTimeTests
{
    /// <summary>
    /// Parts compare as numbers: 1.10.0 beats 1.9.3 because 10 is more than 9, though as text "10"
    /// sorts before "9". The result must be exactly -1, 0 or 1.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.10.0", "1.9.3", 1)]
    [InlineData("1.0.0", "1.0.0", 0)]
    [InlineData("2.0", "1.99.99.99", 1)]
    [InlineData("1.0.0.1", "1.0.0", 1)]
    public void Versions_compare_number_by_number_and_a_missing_part_counts_lower(string a, string b, int sign) =>
        Assert.Equal(sign, VersionCheck.Compare(a, b));

    /// <summary>
    /// The last case is all digits but too big for an int, so overflow has to end in null as well,
    /// not in an exception.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.a")]
    [InlineData("1..2")]
    [InlineData("-1.2")]
    [InlineData(" 1.2")]
    [InlineData("1.2-beta")]
    [InlineData("99999999999.1")]
    public void Anything_but_two_to_four_whole_numbers_is_no_version(string text) =>
        Assert.Null(VersionCheck.Compare(text, "1.0.0"));

    [Fact]
    public void Spin_time_round_trips_across_cultures_and_still_reads_older_texts_in_the_culture_or_the_invariant_one()
    {
        var now = new DateTime(2026, 12, 23, 12, 0, 0);
        // This is 11:00:05 the next day, inside the one-day limit past which Parse answers with
        // now.
        var later = now.AddHours(23).AddSeconds(5);
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var written = SpinTime.Format(later);
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            Assert.Equal(later, SpinTime.Parse(written, now));
            // Texts of the older format: the current culture's first, then the invariant one.
            Assert.Equal(later, SpinTime.Parse(later.ToString("G", CultureInfo.CurrentCulture), now));
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Day 24 makes the order matter: read the German way, 12/24/2026 has no month 24, so
            // only the invariant reading gives the right time.
            Assert.Equal(later, SpinTime.Parse(later.ToString("G", CultureInfo.InvariantCulture), now));
            Assert.Equal(now, SpinTime.Parse("next tuesday", now));
            Assert.Equal(now, SpinTime.Parse("", now));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    // stored next spin, read at 2026-12-23 12:00 → the time it counts as
    [InlineData("2026-12-24T12:00:00.0000000", "2026-12-24T12:00:00")]   // a full day ahead: kept
    [InlineData("2026-12-24T12:00:01.0000000", "2026-12-23T12:00:00")]   // more than a day ahead: now
    [InlineData("2027-04-19T10:00:00.0000000", "2026-12-23T12:00:00")]   // day and month read swapped: now
    [InlineData("2026-12-20T12:00:00.0000000", "2026-12-20T12:00:00")]   // in the past: a free spin anyway
    public void A_spin_time_more_than_a_day_ahead_counts_as_now(string stored, string expected)
    {
        var now = new DateTime(2026, 12, 23, 12, 0, 0);
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), SpinTime.Parse(stored, now));
    }

    /// <summary>
    /// Hours come from what is left after whole days: 27 hours are one day and 3 hours, shown as
    /// 3:0:0.
    /// </summary>
    [Theory]
    [InlineData(86399, "23:59:59")]
    [InlineData(27 * 3600, "3:0:0")]
    [InlineData(3600 + 5 * 60 + 7, "1:5:7")]
    [InlineData(0, "0:0:0")]
    public void Countdown_shows_hours_minutes_seconds_without_leading_zeros_and_drops_days(int seconds, string text) =>
        Assert.Equal(text, SpinTime.Countdown(TimeSpan.FromSeconds(seconds)));
}
