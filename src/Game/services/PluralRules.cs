/// <summary>
/// The plural category of a count in a language, for texts that count something ("1 coin", "5 coins"). A table
/// gives a counting text its forms as "KEY#one", "KEY#few", "KEY#many" or "KEY#other" beside "KEY" itself; a
/// form it leaves out falls back to "KEY". Categories follow the usual rules for whole numbers.
/// </summary>
public static class PluralRules
{
    public const char Separator = '#';

    /// <summary>The categories a table may use.</summary>
    public static readonly string[] Categories = ["zero", "one", "two", "few", "many", "other"];

    public static string Category(string language, long count)
    {
        var n = Math.Abs(count);
        var ten = n % 10;
        var hundred = n % 100;
        var baseLanguage = language.Split('-')[0];
        return baseLanguage switch
        {
            // Chinese and Japanese do not inflect for number.
            "ja" or "zh" or "ko" => "other",
            "fr" or "hi" or "pt" => n <= 1 ? "one" : "other",
            "ru" or "uk" => ten == 1 && hundred != 11 ? "one"
                : ten is >= 2 and <= 4 && hundred is < 12 or > 14 ? "few"
                : "many",
            "pl" => n == 1 ? "one"
                : ten is >= 2 and <= 4 && hundred is < 12 or > 14 ? "few"
                : "many",
            _ => n == 1 ? "one" : "other",
        };
    }

    /// <summary>The key of a count's form: "stars.coins#few".</summary>
    public static string FormKey(string key, string language, long count) => key + Separator + Category(language, count);
}
