using System.Globalization;
using Quarnel.Engine;

/// <summary>
/// When the last app-open advertisement was shown (Unix seconds), kept as 64-bit text so it holds past 2038.
/// Older builds kept a 32-bit integer under the same key; it is read once and rewritten in the new form.
/// </summary>
public static class AppOpenAdClock
{
    public const string LastImpressionKey = "LastAppOpenAdImpression";
    public const string ShowAppOpenAdsKey = "ShowAppOpenAds";

    /// <summary>Seconds an app-open ad keeps the next one away.</summary>
    public const long MinimumGapSeconds = 300;

    /// <summary>The last impression, 0 when none was recorded.</summary>
    public static long LastImpression
    {
        get
        {
            if (!PlayerPrefs.HasKey(LastImpressionKey))
            {
                return 0;
            }
            var text = PlayerPrefs.GetString(LastImpressionKey, "");
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
            {
                return seconds;
            }
            // The old integer form: take it and store it again as text.
            long old = PlayerPrefs.GetInt(LastImpressionKey, 0);
            LastImpression = old;
            return old;
        }
        set => PlayerPrefs.SetString(LastImpressionKey, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether this start may show an app-open ad: allowed last time, and none within the last five minutes.</summary>
    public static bool MayShow(long nowUnixSeconds)
    {
        if (PlayerPrefs.GetInt(ShowAppOpenAdsKey, 0) != 1)
        {
            return false;
        }
        var last = LastImpression;
        return !(last < nowUnixSeconds && nowUnixSeconds - last < MinimumGapSeconds);
    }
}
