namespace Velloran;

/// <summary>Epoch milliseconds (signed 64-bit, since 1970-01-01 00:00 UTC) and date-times.</summary>
public static class TimeExtension
{
    private static readonly DateTime s_Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime s_LocalEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static long ParseToEpoch(DateTime dateTime)
        => (long)Math.Round((dateTime.ToUniversalTime() - s_Epoch).TotalMilliseconds, MidpointRounding.AwayFromZero);

    /// <summary>The local wall-clock reading of the instant, counted in milliseconds from 1970-01-01 00:00.</summary>
    public static long ParseToLocalEpoch(DateTime dateTime)
    {
        var local = dateTime.ToLocalTime();
        return (long)Math.Round((DateTime.SpecifyKind(local, DateTimeKind.Unspecified) - s_LocalEpoch).TotalMilliseconds, MidpointRounding.AwayFromZero);
    }

    public static DateTime ParseToGMTTime(long ms) => s_Epoch.AddMilliseconds(ms);

    public static DateTime ParseToLocalTime(long ms) => ParseToGMTTime(ms).ToLocalTime();
}
