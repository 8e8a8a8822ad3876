namespace zuq.util;

/// <summary>Unix seconds to file-time ticks.</summary>
public static class DateTimeUtil
{
    static long systemTimeToFileTimeDiff;

    /// <summary>Seconds since 1970-01-01 as 100-nanosecond intervals since 1601-01-01.</summary>
    public static long SystemTimeToFileTime(int t)
    {
        if (systemTimeToFileTimeDiff == 0)
            systemTimeToFileTimeDiff = (new DateTime(1970, 1, 1) - new DateTime(1601, 1, 1)).Ticks;
        return t * 10_000_000L + systemTimeToFileTimeDiff;
    }
}
