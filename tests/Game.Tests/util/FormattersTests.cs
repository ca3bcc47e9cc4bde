/*
 * Pins the text that Formatters and Utility.formatTime produce for ride times, coins, distances
 * and waiting times in English and German. Each test gets a GameTestHost from Host, which also
 * switches the static Localization.Language, and then compares exact strings. The host sits in a
 * using variable, so it is disposed when the test, or one turn of a loop, ends.
 */
using Quarnel.Engine;

namespace Quarnel.Game.Tests;

public class FormattersTests
{
    /// <summary>
    /// Times are cut, not rounded: 59.999 s gives 59.99 and 59.9 instead of 1:00. Minutes appear
    /// from 60 s on and don't roll over into hours, so 3725.07 s is 62 minutes and 5.07 s, or
    /// 62:05.07.
    /// </summary>
    [Theory]
    [InlineData("en", 60.0f, "1:00.00", "1:00.0")]
    [InlineData("de", 60.0f, "1:00,00", "1:00,0")]
    [InlineData("en", 59.999f, "59.99", "59.9")]
    [InlineData("de", 59.999f, "59,99", "59,9")]
    [InlineData("en", 7.25f, "7.25", "7.2")]
    [InlineData("de", 7.25f, "7,25", "7,2")]
    [InlineData("en", 75.5f, "1:15.50", "1:15.5")]
    [InlineData("en", 0f, "0.00", "0.0")]
    [InlineData("en", 3725.07f, "62:05.07", "62:05.0")]
    public void Ride_times(string language, float seconds, string hundredths, string tenths)
    {
        using var t = Host(language);

        Assert.Equal(hundredths, Formatters.ToFormattedRideTimeWithHundredths(seconds));
        Assert.Equal(tenths, Formatters.ToFormattedRideTimeWithTenths(seconds));
    }

    /// <summary>
    /// Dividers 0 and 1 leave 12345 whole, so a zero must not reach a division; 100 gives 123
    /// without the fraction.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "12,345")]
    [InlineData("en", 1, "12,345")]
    [InlineData("en", 100, "123")]
    [InlineData("de", 0, "12.345")]
    [InlineData("de", 1, "12.345")]
    [InlineData("de", 100, "123")]
    public void Coins_are_divided_for_display_only_by_a_divider_above_one(string language, int divider, string expected)
    {
        using var t = Host(language);
        var server = new GameObject("Server").AddComponent<ServerManager>();
        // ToFormattedCoins takes only the amount, so it has to pick up the divider from this
        // component's configuration.
        server.remoteConfiguration.coinsDivider = divider;

        Assert.Equal(expected, Formatters.ToFormattedCoins(12345));
    }

    [Theory]
    [InlineData("en", "1,234\u202Fm")]
    [InlineData("de", "1.234\u202Fm")]
    public void Distances_carry_the_meter_suffix(string language, string expected)
    {
        using var t = Host(language);

        Assert.Equal(expected, Formatters.ToFormattedDistance(1234));
    }

    /// <summary>
    /// The two largest units are shown and the rest is dropped: 86400 + 5 * 3600 + 59 gives 1d 5h
    /// without the 59 s. Minutes and seconds in second place are padded to two digits, hours after
    /// days are not.
    /// </summary>
    [Theory]
    [InlineData(86400, "1d 0h")]
    [InlineData(86400 + 5 * 3600 + 59, "1d 5h")]
    [InlineData(3600, "1h 00m")]
    [InlineData(2 * 3600 + 5 * 60 + 30, "2h 05m")]
    [InlineData(187, "3m 07s")]
    [InlineData(60, "1m 00s")]
    [InlineData(59, "59s")]
    [InlineData(0, "0s")]
    public void Waiting_times_with_the_default_units(long seconds, string expected)
    {
        // With "d" passed in, the units must come out the same in both languages.
        foreach (var language in new[] { "en", "de" })
        {
            using var t = Host(language);
            Assert.Equal(expected, Utility.formatTime(seconds, "d"));
        }
    }

    [Theory]
    [InlineData("en", 7500, "2h 05min")]
    [InlineData("de", 7500, "2Std. 05Min.")]
    [InlineData("de", 90000, "1T 1Std.")]
    [InlineData("de", 45, "45Sek.")]
    public void Waiting_times_in_the_language_of_the_player(string language, long seconds, string expected)
    {
        using var t = Host(language);

        Assert.Equal(expected, Utility.formatTime(seconds));
    }

    [Fact]
    public void Waiting_times_take_the_units_of_the_language_tables()
    {
        using var t = Host("de");
        var units = new Dictionary<string, string> { ["abbr.hour"] = "Std.", ["abbr.minute"] = "Min." };
        // A key outside the table comes back unchanged, as happens for the day here, and
        // formatTime is then expected to fall back to its default d.
        StringExtensions.Localizer = key => units.GetValueOrDefault(key, key);
        try
        {
            Assert.Equal("2Std. 05Min.", Utility.formatTime(7500));
            Assert.Equal("2d 3Std.", Utility.formatTime(2 * 86400 + 3 * 3600));
        }
        finally
        {
            // The localizer is static, so leaving the table in place would change the results of
            // later tests.
            StringExtensions.Localizer = static key => Localization.GetText(key);
        }
    }

    private static GameTestHost Host(string language)
    {
        var t = new GameTestHost();
        Localization.Language = language;
        return t;
    }
}
