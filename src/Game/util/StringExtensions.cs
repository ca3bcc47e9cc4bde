/// <summary>Localized texts by key.</summary>
public static class StringExtensions
{
    /// <summary>Looks a key up in the language tables; the localization installs its lookup here, until then a key stands for itself.</summary>
    public static Func<string, string> Localizer = static key => key;

    public static string Localize(this string key) => Localizer(key);
}
