/*
 * Pins the results of the Utilities helpers with tables of inputs and expected values: duration
 * texts, the level curve, calendar-day comparison and the splitting of lists and ids. The helpers
 * are static, so the tests share no state and can run in any order.
 */
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Tests.Core;

public class UtilitiesTests
{
    /// <summary>
    /// 86399 is the last second without a day part; 90061 is 86400 + 3600 + 60 + 1, one of each
    /// unit.
    /// </summary>
    [Theory]
    [InlineData(59, "00:00:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "1 Day 00:00:00")]
    [InlineData(90061, "1 Day 01:01:01")]
    [InlineData(0, "00:00:00")]
    public void Durations_read_as_hours_minutes_seconds_with_days_in_front(int seconds, string expected) =>
        Assert.Equal(expected, Utilities.ToTimeSpanFormatDateString(seconds));

    /// <summary>
    /// The values fit min + (max - min) * ((lv - 1) / (lvMax - 1)) ^ factor, rounded. Level 5 of 10
    /// with factor 2 gives 10 + 90 * (4/9)^2 = 27.8, so 28.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 10, 5, 1.0f, 50)]
    [InlineData(10, 100, 10, 5, 2.0f, 28)]
    [InlineData(10, 100, 10, 1, 2.0f, 10)]
    [InlineData(10, 100, 10, 10, 0.5f, 100)]
    [InlineData(0, 5, 3, 2, 1.0f, 2)] // 2.5 goes to the even neighbour
    [InlineData(0, 7, 3, 2, 1.0f, 4)] // 3.5 goes to the even neighbour
    [InlineData(7, 9, 1, 1, 1.0f, 7)] // one level: the minimum, not garbage
    public void Level_curve_matches_the_table(int min, int max, int lvMax, int lv, float factor, int expected) =>
        Assert.Equal(expected, Utilities.CalculatorStat(min, max, lvMax, lv, factor));

    [Fact]
    public void Calendar_days_compare_by_year_then_day_of_year()
    {
        var newYearsEve = new DateTime(2025, 12, 31, 23, 59, 0);
        var newYear = new DateTime(2026, 1, 1, 0, 1, 0);
        // By day of year alone, 365 against 1 would put these two the wrong way round.
        Assert.Equal(-1, Utilities.CompareDay(newYearsEve, newYear));
        Assert.Equal(1, Utilities.CompareDay(newYear, newYearsEve));
        Assert.Equal(0, Utilities.CompareDay(new DateTime(2026, 3, 3, 1, 0, 0), new DateTime(2026, 3, 3, 23, 0, 0)));
    }

    [Fact]
    public void Lists_keep_empty_pieces_and_numbers_must_parse()
    {
        Assert.Equal(new[] { "a", "", "b" }, Utilities.ConvertToListString("a;;b", ';'));
        Assert.Equal(new[] { 1, -2, 30 }, Utilities.ConvertToListInt("1,-2,30", ','));
        Assert.Throws<FormatException>(() => Utilities.ConvertToListInt("1,,2", ','));
        Assert.Equal(101, Utilities.ConvertStateIDtoInt("ST0101"));
    }
}
