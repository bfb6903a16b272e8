namespace TavrellCommon.Common.Extensions;

/// <summary>Unix seconds in 32-bit ints and back, and durations as "hh:mm:ss".</summary>
public static class DateTimeExtensions
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Whole seconds from 1970-01-01 00:00:00 to <paramref name="dateTime"/>, truncated toward zero, with no time-zone
    /// conversion (pass universal time). Dates outside the 32-bit range give its nearest edge rather than a wrapped value.
    /// </summary>
    public static int ToUnixTime(this DateTime dateTime)
    {
        var seconds = (dateTime.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    /// <summary>1970-01-01 00:00:00 UTC plus <paramref name="intDate"/> seconds.</summary>
    public static DateTime FromUnixTime(int intDate) => Epoch.AddSeconds(intDate);

    /// <summary>Hours (whole days dropped), minutes and seconds, two digits each; a negative duration has no sign.</summary>
    public static string ToHhMmSs(int seconds) => TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture);
}
