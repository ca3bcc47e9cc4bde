/*
 * Builds a temporary content folder, points the static localization settings at it and starts a
 * TestHost on top. A test creates the fixture in a using statement and then works through
 * Localization or LanguageManager, which read the small tables written here. Since those settings
 * are static, two fixtures must not be alive at the same time.
 */
using System.Globalization;
using System.Text.Json;
using Quarnel.Engine;
using Quarnel.Engine.Text;

namespace Quarnel.Game.Tests.services;

/// <summary>
/// A headless host with its own content folder of small language tables, a chosen device culture and
/// optionally a font measurer; everything is put back afterwards.
/// </summary>
public sealed class LocalizationFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the values from
    /// before the fixture changed anything.
    /// </summary>
    private readonly string _originalContent = Resources.ContentRoot;
    private readonly ITextMeasurer _originalMeasurer = TextMetrics.Measurer;
    private readonly Func<CultureInfo> _originalCulture = LanguageManager.DeviceCulture;

    public LocalizationFixture(string deviceCulture = "en-US", string? dataDir = null, Dictionary<string, Dictionary<string, string>>? tables = null)
    {
        ContentDir = Path.Combine(Path.GetTempPath(), "quarnel-loc-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(ContentDir, "localization");
        Directory.CreateDirectory(folder);
        tables ??= DefaultTables();
        var list = tables.Keys.Select(code => new { code, englishName = "Name of " + code, nativeName = Native(code) });
        File.WriteAllText(Path.Combine(folder, "languages.json"), JsonSerializer.Serialize(list));
        foreach (var (code, table) in tables)
        {
            File.WriteAllText(Path.Combine(folder, code + ".json"), JsonSerializer.Serialize(table));
        }
        // The files exist before the root is switched, and Reset drops a manager that may have
        // loaded other tables, so the next one reads this folder.
        Resources.ContentRoot = ContentDir;
        LanguageManager.Reset();
        LanguageManager.DeviceCulture = () => CultureInfo.GetCultureInfo(deviceCulture);
        Host = new TestHost(dataDir);
    }

    public string ContentDir { get; }

    public TestHost Host { get; }

    /// <summary>
    /// Each table serves a case: only.english is missing outside English to show the fallback, ß
    /// becomes two letters in upper case, a Turkish i gains a dotted capital, and Russian needs
    /// glyphs beyond Latin.
    /// </summary>
    public static Dictionary<string, Dictionary<string, string>> DefaultTables() => new()
    {
        ["en"] = new() { ["abbr.m"] = "m", ["close"] = "Close", ["only.english"] = "English only", ["title"] = "title" },
        ["de"] = new() { ["abbr.m"] = "m", ["close"] = "Schließen", ["title"] = "Straße" },
        ["tr"] = new() { ["abbr.m"] = "m", ["close"] = "Kapat", ["title"] = "istasyon" },
        ["ru"] = new() { ["abbr.m"] = "м", ["close"] = "Закрыть", ["title"] = "титул" },
    };

    private static string Native(string code) => code switch
    {
        "de" => "Deutsch",
        "tr" => "Türkçe",
        "ru" => "Русский",
        _ => "English",
    };

    /// <summary>
    /// The host goes first, while its content folder and settings still apply. The measurer is
    /// restored too, because tests replace it after construction.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        Resources.ContentRoot = _originalContent;
        TextMetrics.Measurer = _originalMeasurer;
        LanguageManager.DeviceCulture = _originalCulture;
        LanguageManager.Reset();
        try
        {
            // A file still in use raises IOException; the folder then stays in the temp directory
            // instead of failing the test.
            Directory.Delete(ContentDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
