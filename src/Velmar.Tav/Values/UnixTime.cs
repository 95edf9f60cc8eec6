namespace Velmar.Tav;

/// <summary>Dates as they cross the wire: whole milliseconds since the Unix epoch, without any time-zone conversion.</summary>
internal static class UnixTime
{
    /// <summary>Cuts toward zero, and takes the clock reading as UTC whatever its kind.</summary>
    public static long ToMilliseconds(DateTime date) => (date.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <exception cref="ArgumentOutOfRangeException">The date lies outside the years 1 to 9999.</exception>
    public static DateTime ToDate(long milliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).UtcDateTime;

    /// <summary>Rounds halves away from zero. The cast makes NaN the epoch, and an infinity out of range.</summary>
    public static DateTime ToDate(double milliseconds) => ToDate((long)Math.Round(milliseconds, MidpointRounding.AwayFromZero));
}
