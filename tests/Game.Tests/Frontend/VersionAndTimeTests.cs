using System.Globalization;
using ZombieSiege.Game;
using ZombieSiege.Game.Frontend;

namespace ZombieSiege.Game.Tests.Frontend;

public class VersionAndTimeTests
{
    [Theory]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.10.0", "1.9.3", 1)]
    [InlineData("1.0.0", "1.0.0", 0)]
    [InlineData("2.0", "1.99.99.99", 1)]
    [InlineData("1.0.0.1", "1.0.0", 1)]
    public void Versions_compare_number_by_number_and_a_missing_part_counts_lower(string a, string b, int sign) =>
        Assert.Equal(sign, VersionCheck.Compare(a, b));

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
    public void Spin_time_round_trips_in_the_culture_and_falls_back_to_the_invariant_one_then_to_now()
    {
        var now = new DateTime(2026, 12, 23, 12, 0, 0);
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var later = now.AddHours(24).AddSeconds(5);
            Assert.Equal(later, SpinTime.Parse(SpinTime.Format(later), now));
            var invariant = later.ToString("G", CultureInfo.InvariantCulture);
            Assert.Equal(later, SpinTime.Parse(invariant, now));
            Assert.Equal(now, SpinTime.Parse("next tuesday", now));
            Assert.Equal(now, SpinTime.Parse("", now));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(86399, "23:59:59")]
    [InlineData(27 * 3600, "3:0:0")]
    [InlineData(3600 + 5 * 60 + 7, "1:5:7")]
    [InlineData(0, "0:0:0")]
    public void Countdown_shows_hours_minutes_seconds_without_leading_zeros_and_drops_days(int seconds, string text) =>
        Assert.Equal(text, SpinTime.Countdown(TimeSpan.FromSeconds(seconds)));
}
