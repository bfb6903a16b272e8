/*
 * Pins down the conversion between dates and whole Unix seconds, and the text form of a duration.
 * The two conversions are tested apart and as a round trip that includes both ends of the int
 * range. Dates outside that range are held at its nearest end.
 */
using TavrellCommon.Common.Extensions;

namespace TavrellCommon.Tests.Ui;

public sealed class DateTimeExtensionsTests
{
    /// <summary>
    /// 90000 seconds are 25 hours: the full day is dropped and 1 hour stays. The sign is dropped
    /// too, so -5 reads like 5.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(90000, "01:00:00")]
    [InlineData(-5, "00:00:05")]
    [InlineData(0, "00:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(-3725, "01:02:05")]
    public void A_duration_shows_hours_without_days_then_minutes_and_seconds(int seconds, string expected)
    {
        Assert.Equal(expected, DateTimeExtensions.ToHhMmSs(seconds));
    }

    [Fact]
    public void Unix_time_truncates_toward_zero_on_both_sides_of_1970()
    {
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        Assert.Equal(59, epoch.AddSeconds(59.9).ToUnixTime());
        // Rounding down would give -2 here.
        Assert.Equal(-1, epoch.AddSeconds(-1.9).ToUnixTime());
        Assert.Equal(1_767_225_600, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToUnixTime());
    }

    [Fact]
    public void Unix_time_ignores_the_kind_of_the_date()
    {
        var utc = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        // SpecifyKind changes the label and not the clock reading, so equal results mean that no
        // time zone shift is applied.
        var local = DateTime.SpecifyKind(utc, DateTimeKind.Local);
        var unspecified = DateTime.SpecifyKind(utc, DateTimeKind.Unspecified);

        Assert.Equal(utc.ToUnixTime(), local.ToUnixTime());
        Assert.Equal(utc.ToUnixTime(), unspecified.ToUnixTime());
    }

    [Fact]
    public void Dates_beyond_the_32_bit_range_give_its_edge_rather_than_a_wrapped_number()
    {
        Assert.Equal(int.MaxValue, DateTime.MaxValue.ToUnixTime());
        Assert.Equal(int.MinValue, DateTime.MinValue.ToUnixTime());
        // int.MaxValue falls on 03:14:07 that day. One second later is held there, and one second
        // earlier is still exact.
        Assert.Equal(int.MaxValue, new DateTime(2038, 1, 19, 3, 14, 8, DateTimeKind.Utc).ToUnixTime());
        Assert.Equal(int.MaxValue - 1, new DateTime(2038, 1, 19, 3, 14, 6, DateTimeKind.Utc).ToUnixTime());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(59)]
    [InlineData(1_767_225_600)]
    [InlineData(-86_400)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void From_unix_time_is_the_inverse_of_to_unix_time(int seconds)
    {
        var date = DateTimeExtensions.FromUnixTime(seconds);

        Assert.Equal(seconds, date.ToUnixTime());
        Assert.Equal(DateTimeKind.Utc, date.Kind);
    }

    [Fact]
    public void Zero_is_the_start_of_1970()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0), DateTimeExtensions.FromUnixTime(0));
    }
}
