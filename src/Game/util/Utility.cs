
/// <summary>Waiting-time texts such as "2h 05m".</summary>
public static class Utility
{
    public const long minute = 60;
    public const long hour = 3600;
    public const long day = 86400;

    /// <summary>Days and hours from a day on, hours and minutes from an hour, minutes and seconds from a minute, else seconds.</summary>
    public static string formatTime(long time, string d = "d", string h = "h", string m = "m", string s = "s")
    {
        var culture = Localization.CurrentCulture;
        if (time >= day)
        {
            return string.Format(culture, "{0:0}{1} {2:0}{3}", time / day, d, time % day / hour, h);
        }
        if (time >= hour)
        {
            return string.Format(culture, "{0:0}{1} {2:00}{3}", time / hour, h, time % hour / minute, m);
        }
        if (time >= minute)
        {
            return string.Format(culture, "{0:0}{1} {2:00}{3}", time / minute, m, time % minute, s);
        }
        return string.Format(culture, "{0:0}{1}", time, s);
    }

    /// <summary>A waiting time with the current language's unit abbreviations.</summary>
    public static string formatTime(long time) =>
        formatTime(time, Unit("abbr.day", "d"), Unit("abbr.hour", "h"), Unit("abbr.minute", "m"), Unit("abbr.second", "s"));

    private static string Unit(string key, string fallback)
    {
        var text = key.Localize();
        return string.IsNullOrEmpty(text) || text == key ? fallback : text;
    }

}
