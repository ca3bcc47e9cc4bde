using System.Globalization;

/// <summary>The localization facade: the current language, texts by key, and the culture for formatting.</summary>
public class Localization : ManagerWrapper<LocalizationImpl, LocalizationImpl>
{
    public static string Language
    {
        get => instance.Language;
        set => instance.Language = value;
    }

    /// <summary>Called after every change of language; removing a callback never creates the manager.</summary>
    public static event Action? OnLanguageChanged
    {
        add => instance.OnLanguageChanged += value;
        remove
        {
            if (HasInstance)
            {
                instance.OnLanguageChanged -= value;
            }
        }
    }

    /// <summary>The culture of the current language, used to format numbers and times.</summary>
    public static CultureInfo CurrentCulture => instance.CurrentCulture;

    /// <summary>The distance unit suffix, a narrow no-break space and the text of "abbr.m".</summary>
    public static string Meter => instance.Meter;

    /// <summary>The text of a key in the current language, else in English, else the key itself.</summary>
    public static string GetText(string key) => instance.GetText(key, uppercased: false);

    /// <summary>As <see cref="GetText"/>, upper-cased in the current language's rules.</summary>
    public static string GetUppercasedText(string key) => instance.GetText(key, uppercased: true);

    /// <summary>The text of a key that counts something, in the count's plural form where the table has one.</summary>
    public static string GetPluralText(string key, long count) => instance.GetPluralText(key, count);

    /// <summary>True when the current language's table has the key.</summary>
    public static bool HasKey(string key) => instance.HasKey(key);
}
