/// <summary>Localized texts by key.</summary>
public static class StringExtensions
{
    /// <summary>Looks a key up in the language tables (tests install their own table here).</summary>
    internal static Func<string, string> Localizer = static key => Localization.GetText(key);

    public static string Localize(this string key) => Localizer(key);
}
