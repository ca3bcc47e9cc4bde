using System.Globalization;
using System.Text;

/// <summary>Upper-casing in the loaded language's rules, including the letters whose capitals are two letters.</summary>
public static class ExtendedLanguageManager
{
    /// <summary>The manager's text for a key, upper-cased in the loaded language's rules.</summary>
    public static string GetUppercasedTextValue(LanguageManager manager, string key) => ToUpper(manager, manager.GetTextValue(key))!;

    /// <summary>None stays none; otherwise the value upper-cased in the loaded language's rules.</summary>
    public static string? ToUpper(LanguageManager manager, string? value) =>
        value is null ? null : ToUpper(value, LocalizationImpl.CultureFor(manager.LoadedLanguage ?? LanguageManager.DefaultLanguage));

    /// <summary>Upper-cases with a culture's rules, then applies the full mappings the runtime leaves out (ß → SS, ligatures).</summary>
    public static string ToUpper(string value, CultureInfo culture)
    {
        var upper = value.ToUpper(culture);
        if (!upper.AsSpan().ContainsAny("ßﬀﬁﬂﬃﬄﬅﬆŉ"))
        {
            return upper;
        }
        var sb = new StringBuilder(upper.Length + 4);
        foreach (var c in upper)
        {
            sb.Append(c switch
            {
                'ß' => "SS",
                'ﬀ' => "FF",
                'ﬁ' => "FI",
                'ﬂ' => "FL",
                'ﬃ' => "FFI",
                'ﬄ' => "FFL",
                'ﬅ' or 'ﬆ' => "ST",
                'ŉ' => "ʼN",
                _ => c.ToString(),
            });
        }
        return sb.ToString();
    }
}
