using System.Globalization;
using System.Text;
using System.Text.Json;
using Quarnel.Engine;
using Quarnel.Engine.Text;

/// <summary>
/// The language tables: "localization/languages.json" lists the languages (code, English and native name);
/// "localization/CODE.json" maps text keys to texts. It loads one language at a time, answers lookups,
/// finds the device's language and offers only the languages the installed fonts can draw.
/// </summary>
public sealed class LanguageManager
{
    public const string Folder = "localization";
    public const string ListFile = "languages";
    public const string DefaultLanguage = "en";

    private static LanguageManager? _instance;

    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    private IReadOnlyDictionary<string, string> _loaded = new Dictionary<string, string>();
    private List<LanguageInfo>? _listed;
    private List<LanguageInfo>? _supported;
    private ITextMeasurer? _checkedWith;

    /// <summary>The one manager of the tables.</summary>
    public static LanguageManager Instance => _instance ??= new LanguageManager();

    /// <summary>The operating system's culture; tests replace it.</summary>
    public static Func<CultureInfo> DeviceCulture { get; set; } = () => CultureInfo.CurrentUICulture;

    /// <summary>Raised after the loaded language changed.</summary>
    public event Action<LanguageManager>? OnChangeLanguage;

    /// <summary>Code of the loaded language; none before the first switch.</summary>
    public string? LoadedLanguage { get; private set; }

    /// <summary>Forgets every table, the list and the subscribers (a new host, or tables changed on disk).</summary>
    public static void Reset() => _instance = null;

    /// <summary>The text for a key in the loaded language, empty when it has none.</summary>
    public string GetTextValue(string key) => key is not null && _loaded.TryGetValue(key, out var text) ? text : "";

    public bool HasKey(string key) => key is not null && _loaded.ContainsKey(key);

    public bool IsLanguageSupported(string? code) => code is not null && FindSupported(code) is not null;

    /// <summary>Loads a supported language's table and tells the listeners; false for an unknown code.</summary>
    public bool ChangeLanguage(string code)
    {
        var language = FindSupported(code);
        if (language is null)
        {
            return false;
        }
        _loaded = Table(language.code);
        LoadedLanguage = language.code;
        OnChangeLanguage?.Invoke(this);
        return true;
    }

    /// <summary>The device's language when the tables have it: the full name first ("pt-BR"), then its parents ("pt").</summary>
    public LanguageInfo? GetDeviceCultureIfSupported()
    {
        CultureInfo culture;
        try
        {
            culture = DeviceCulture();
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            if (FindSupported(c.Name) is { } found)
            {
                return found;
            }
            if (c.Equals(c.Parent))
            {
                break;
            }
        }
        return null;
    }

    /// <summary>The languages offered: listed, with a table, and drawable by the installed fonts.</summary>
    public IReadOnlyList<LanguageInfo> GetSupportedLanguages()
    {
        var measurer = TextMetrics.Measurer;
        if (_supported is null || !ReferenceEquals(measurer, _checkedWith))
        {
            _checkedWith = measurer;
            _supported = new List<LanguageInfo>();
            foreach (var language in Listed())
            {
                var table = Table(language.code);
                if (table.Count == 0)
                {
                    Debug.LogWarning($"Localization: {language.englishName} ({language.code}) has no table and is not offered.");
                    continue;
                }
                if (FirstUndrawable(measurer, language, table) is { } missing)
                {
                    Debug.LogWarning($"Localization: {language.englishName} ({language.code}) is not offered: no installed font can draw U+{missing:X4}.");
                    continue;
                }
                _supported.Add(language);
            }
        }
        return _supported;
    }

    /// <summary>The English table, the fallback for every language.</summary>
    public IReadOnlyDictionary<string, string> EnglishTable() => Table(DefaultLanguage);

    /// <summary>A language's table as stored (empty when missing or unreadable).</summary>
    public IReadOnlyDictionary<string, string> Table(string code)
    {
        if (_tables.TryGetValue(code, out var cached))
        {
            return cached;
        }
        var table = ReadTable(code);
        _tables[code] = table;
        return table;
    }

    private LanguageInfo? FindSupported(string code) =>
        GetSupportedLanguages().FirstOrDefault(l => string.Equals(l.code, code, StringComparison.OrdinalIgnoreCase));

    private List<LanguageInfo> Listed()
    {
        if (_listed is not null)
        {
            return _listed;
        }
        _listed = new List<LanguageInfo>();
        var path = Resources.ContentPath($"{Folder}/{ListFile}.json");
        try
        {
            var entries = JsonSerializer.Deserialize<List<LanguageInfo>>(File.ReadAllBytes(path), Resources.JsonOptions) ?? [];
            foreach (var entry in entries)
            {
                if (string.IsNullOrWhiteSpace(entry.code) || _listed.Any(l => string.Equals(l.code, entry.code, StringComparison.OrdinalIgnoreCase)))
                {
                    Debug.LogWarning($"Localization: the language list has an empty or repeated code \"{entry.code}\"; the entry is skipped.");
                    continue;
                }
                _listed.Add(entry with { englishName = entry.englishName ?? entry.code, nativeName = entry.nativeName ?? entry.code });
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogError($"Localization: cannot read the language list {path}: {e.Message}; only English is offered.");
        }
        if (!_listed.Any(l => l.code == DefaultLanguage))
        {
            _listed.Insert(0, new LanguageInfo(DefaultLanguage, "English", "English"));
        }
        return _listed;
    }

    private static IReadOnlyDictionary<string, string> ReadTable(string code)
    {
        if (code.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '-')))
        {
            return new Dictionary<string, string>();
        }
        var result = ReadFile(Resources.ContentPath($"{Folder}/{code}.json"));
        // Each area of the game may keep its own texts in "localization/AREA/CODE.json"; the main table wins a clash.
        var root = Resources.ContentPath(Folder);
        if (Directory.Exists(root))
        {
            foreach (var area in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
            {
                foreach (var (k, v) in ReadFile(Path.Combine(area, code + ".json")))
                {
                    result.TryAdd(k, v);
                }
            }
        }
        return result;
    }

    private static Dictionary<string, string> ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path), Resources.JsonOptions);
            return table is null ? new Dictionary<string, string>(StringComparer.Ordinal) : new Dictionary<string, string>(table, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogError($"Localization: cannot read the table {path}: {e.Message}");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private static int? FirstUndrawable(ITextMeasurer measurer, LanguageInfo language, IReadOnlyDictionary<string, string> table)
    {
        var seen = new HashSet<int>();
        foreach (var text in table.Values.Prepend(language.nativeName))
        {
            foreach (var rune in text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (!seen.Add(cp) || Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || cp is 0x200B or 0x200C or 0x200D or 0x2060)
                {
                    continue;
                }
                if (!measurer.CanRender(cp))
                {
                    return cp;
                }
            }
        }
        return null;
    }
}
