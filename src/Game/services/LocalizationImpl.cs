using System.Globalization;
using Quarnel.Engine;

/// <summary>
/// Chooses and remembers the language, looks texts up with the English table as the fallback, upper-cases
/// in the current language's rules, and supplies the culture and distance unit that number formatting uses.
/// </summary>
public class LocalizationImpl : Behaviour
{
    public const char NBSP = '\u00A0';
    public const char NNBSP = '\u202F';
    /// <summary>The preference holding the chosen language.</summary>
    public const string key = PlayerPrefsKeys.Language;

    public LanguageManager? manager;

    private string? _language;

    /// <summary>Called after every change of language.</summary>
    public event Action? OnLanguageChanged;

    /// <summary>The culture of the current language, used to format numbers and times.</summary>
    public CultureInfo CurrentCulture { get; protected set; } = CultureInfo.GetCultureInfo("en");

    /// <summary>The distance unit suffix: a narrow no-break space and the text of "abbr.m".</summary>
    public string Meter { get; protected set; } = NNBSP + "m";

    protected override void Awake()
    {
        manager = LanguageManager.Instance;
        var language = PlayerPrefs.GetString(key, "");
        if (string.IsNullOrEmpty(language))
        {
            language = manager.GetDeviceCultureIfSupported()?.code ?? LanguageManager.DefaultLanguage;
        }
        Language = language;
        if (_language is null)
        {
            // A stored language the tables no longer offer falls back to English.
            Language = LanguageManager.DefaultLanguage;
        }
    }

    public string Language
    {
        get => _language ?? LanguageManager.DefaultLanguage;
        set
        {
            var tables = manager ??= LanguageManager.Instance;
            if (value == _language || !tables.IsLanguageSupported(value))
            {
                return;
            }
            _language = value;
            PlayerPrefs.SetString(key, value);
            try
            {
                PlayerPrefs.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The language applies for this session; the store already logged why it could not write.
            }
            tables.ChangeLanguage(value);
            Quarnel.Engine.Text.TextMetrics.Language = value;
            CurrentCulture = CultureFor(value);
            Meter = NNBSP + GetText("abbr.m", uppercased: false);
            OnLanguageChanged?.Invoke();
        }
    }

    public bool HasKey(string textKey) => (manager ?? LanguageManager.Instance).HasKey(textKey);

    /// <summary>The text of a key in the current language, else in English, else the key itself.</summary>
    public string GetText(string textKey, bool uppercased)
    {
        var tables = manager ?? LanguageManager.Instance;
        var text = tables.GetTextValue(textKey);
        string result;
        if (string.IsNullOrEmpty(text))
        {
            result = tables.EnglishTable().TryGetValue(textKey, out var english) && !string.IsNullOrEmpty(english) ? english : textKey;
        }
        else
        {
            result = tables.LoadedLanguage == "hi" ? HindiSupport.Fix(text) : text;
        }
        return uppercased ? ToUpper(result) : result;
    }

    /// <summary>
    /// The text of a key that counts <paramref name="count"/> things: the count's plural form in the current language
    /// ("KEY#few"), else the key's own text there, else English's form for the count, else English's text, else the key.
    /// </summary>
    public string GetPluralText(string textKey, long count)
    {
        var tables = manager ?? LanguageManager.Instance;
        var form = tables.GetTextValue(PluralRules.FormKey(textKey, Language, count));
        if (!string.IsNullOrEmpty(form))
        {
            return tables.LoadedLanguage == "hi" ? HindiSupport.Fix(form) : form;
        }
        if (!string.IsNullOrEmpty(tables.GetTextValue(textKey)))
        {
            return GetText(textKey, uppercased: false);
        }
        var english = tables.EnglishTable();
        return english.TryGetValue(PluralRules.FormKey(textKey, LanguageManager.DefaultLanguage, count), out var englishForm) && !string.IsNullOrEmpty(englishForm)
            ? englishForm
            : GetText(textKey, uppercased: false);
    }

    /// <summary>Upper-cases in the current language's rules (Turkish dotted i, German ß as SS).</summary>
    public string ToUpper(string value) => ExtendedLanguageManager.ToUpper(value, CurrentCulture);

    /// <summary>The culture for a language code, with NBSP digit groups replaced by narrow ones.</summary>
    public static CultureInfo CultureFor(string code)
    {
        CultureInfo culture;
        try
        {
            culture = (CultureInfo)CultureInfo.GetCultureInfo(code).Clone();
        }
        catch (CultureNotFoundException)
        {
            culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        }
        var numbers = culture.NumberFormat;
        if (numbers.NumberGroupSeparator == NBSP.ToString())
        {
            numbers.NumberGroupSeparator = NNBSP.ToString();
        }
        if (numbers.CurrencyGroupSeparator == NBSP.ToString())
        {
            numbers.CurrencyGroupSeparator = NNBSP.ToString();
        }
        if (numbers.PercentGroupSeparator == NBSP.ToString())
        {
            numbers.PercentGroupSeparator = NNBSP.ToString();
        }
        return culture;
    }
}
