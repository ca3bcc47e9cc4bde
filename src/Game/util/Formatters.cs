using System.Globalization;

/// <summary>Texts of ride times, distances, coins and counts, in the culture of the current language.</summary>
public static class Formatters
{
    /// <summary>"7.25", "1:15.50": seconds with hundredths, minutes from one minute on. Never rounds up into the next second.</summary>
    public static string ToFormattedRideTimeWithHundredths(float time) => RideTime(time, 100, "{0:D}{1}{2:00}", "{0:D}:{1:00}{2}{3:00}");

    /// <summary>"7.2", "1:15.5": seconds with tenths.</summary>
    public static string ToFormattedRideTimeWithTenths(float time) => RideTime(time, 10, "{0:D}{1}{2:0}", "{0:D}:{1:00}{2}{3:0}");

    /// <summary>A coin amount, divided for display by the server's coin divider when it is above 1.</summary>
    public static string ToFormattedCoins(int coins)
    {
        var divider = ServerManager.RemoteConfiguration.coinsDivider;
        return ToFormattedNumber(divider > 1 ? coins / divider : coins);
    }

    /// <summary>A whole number with the culture's digit grouping.</summary>
    public static string ToFormattedNumber(int number) => number.ToString("N0", Localization.CurrentCulture);

    /// <summary>A distance with the meter suffix.</summary>
    public static string ToFormattedDistance(int number) => ToFormattedNumber(number) + Localization.Meter;

    private static string RideTime(float time, int parts, string secondsFormat, string minutesFormat)
    {
        var culture = Localization.CurrentCulture;
        var separator = culture.NumberFormat.NumberDecimalSeparator;
        var scaled = MathF.Floor(time * parts);
        var fraction = (int)(scaled % parts);
        if (fraction < 0)
        {
            fraction += parts;
        }
        var whole = (int)time;
        // The fraction comes from the same float product as the whole seconds would, so 59.999 s stays 59 and 99.
        if (whole < 60)
        {
            return string.Format(culture, secondsFormat, whole, separator, fraction);
        }
        var seconds = (uint)whole;
        return string.Format(culture, minutesFormat, seconds / 60, seconds % 60, separator, fraction);
    }
}
