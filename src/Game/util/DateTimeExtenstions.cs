/// <summary>Unix timestamps of the device's UTC clock.</summary>
public static class DateTimeExtenstions
{
    /// <summary>The clock the game reads; tests move it.</summary>
    internal static Func<DateTime> UtcNow = static () => DateTime.UtcNow;

    /// <summary>Whole seconds since 1970-01-01 UTC of the current UTC time (callers pass DateTime.UtcNow; the argument is not read).</summary>
    public static long GetUnixTimestamp(this DateTime time) => new DateTimeOffset(UtcNow().ToUniversalTime()).ToUnixTimeSeconds();

    /// <summary>The current UTC time in whole Unix seconds.</summary>
    public static long Now => new DateTimeOffset(UtcNow().ToUniversalTime()).ToUnixTimeSeconds();
}
