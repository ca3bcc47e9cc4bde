/*
 * Checks how the game picks its language, looks up and counts texts, upper-cases them and shows
 * them in labels and the language list. Most tests build a LocalizationFixture, set the static
 * Localization.Language and assert on what the lookups then return. The manager behind those
 * statics is created on demand, so anything that must influence it, such as a log handler or a
 * text measurer, goes in before its first use. The tests of plural categories, number groups and
 * list order call their functions directly and need no fixture.
 */
using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Text;

namespace Quarnel.Game.Tests.services;

public sealed class LocalizationTests
{
    /// <summary>
    /// Reads the preferences file itself rather than asking PlayerPrefs, so a match proves the
    /// choice reached the disk. A missing file gives an empty text, while a file without a
    /// "language" entry throws.
    /// </summary>
    private static string StoredLanguage() =>
        File.Exists(PlayerPrefs.FilePath) ? System.Text.Json.JsonDocument.Parse(File.ReadAllText(PlayerPrefs.FilePath)).RootElement.GetProperty("language").GetString()! : "";

    /// <summary>
    /// The region is dropped when the base language is offered, so de-AT gives de. Japanese is not
    /// among the fixture's languages and ends at English.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", "en")]
    [InlineData("de-AT", "de")]
    [InlineData("tr-TR", "tr")]
    [InlineData("", "en")]
    public void A_fresh_install_starts_in_the_device_language_when_offered_else_english_and_stores_it(string device, string expected)
    {
        using var f = new LocalizationFixture(device);
        Assert.Equal(expected, Localization.Language);
        // The file is checked after Localization.Language was read, because that read brings the
        // manager, and with it the choice, into being.
        Assert.Equal(expected, StoredLanguage());
    }

    [Theory]
    [InlineData("de", "de")]
    [InlineData("xx", "en")]
    public void A_stored_language_wins_over_the_device_and_an_unoffered_one_falls_back_to_english(string stored, string expected)
    {
        // The random part keeps runs apart. Both the engine host below and the fixture open this
        // one folder.
        var dir = Path.Combine(Path.GetTempPath(), "quarnel-loc-data-" + Guid.NewGuid().ToString("N"));
        // This first host lives just long enough to write the preference. It is disposed before
        // the fixture opens the same folder, so the language has to come back from the file.
        using (new EngineHost(new EngineOptions { DataDirectory = dir, LogToConsole = false }))
        {
            PlayerPrefs.SetString("language", stored);
            PlayerPrefs.Save();
        }
        // The device speaks Turkish, which is offered. A result of "de" can therefore come only
        // from the stored value, and "en" for "xx" shows that an unoffered stored language does
        // not lead back to the device's.
        using var f = new LocalizationFixture("tr-TR", dir);
        Assert.Equal(expected, Localization.Language);
    }

    [Fact]
    public void Switching_notifies_once_per_change_and_ignores_the_current_or_an_unknown_language()
    {
        using var f = new LocalizationFixture();
        var calls = 0;
        Localization.OnLanguageChanged += () => calls++;
        // English is already current and "zz" is not offered, so neither assignment may raise the
        // event.
        Localization.Language = "en";
        Localization.Language = "zz";
        Assert.Equal(0, calls);
        Localization.Language = "de";
        Localization.Language = "de";
        Assert.Equal(1, calls);
        Assert.Equal("Schließen", Localization.GetText("close"));
        // The test never calls Save, so the switch itself must have written the new language.
        Assert.Equal("de", StoredLanguage());
    }

    [Fact]
    public void Removing_a_callback_never_creates_the_manager()
    {
        using var f = new LocalizationFixture();
        // The lambda was never added, so there is nothing to remove. The unsubscribe must not
        // bring the manager into being just to find that out.
        Localization.OnLanguageChanged -= () => { };
        Assert.False(Localization.HasInstance);
    }

    /// <summary>
    /// Russian goes by the last digits with the teens excepted: 21 is "one" like 1, but 11 and 13
    /// are "many". Polish keeps "one" for 1 alone, French also counts 0 as "one", and Japanese and
    /// Chinese have a single form.
    /// </summary>
    [Theory]
    [InlineData("ru", 1, "one")]
    [InlineData("ru", 21, "one")]
    [InlineData("ru", 11, "many")]
    [InlineData("ru", 3, "few")]
    [InlineData("ru", 24, "few")]
    [InlineData("ru", 13, "many")]
    [InlineData("ru", 5, "many")]
    [InlineData("ru", 0, "many")]
    [InlineData("pl", 1, "one")]
    [InlineData("pl", 21, "many")] // unlike Russian
    [InlineData("pl", 22, "few")]
    [InlineData("pl", 12, "many")]
    [InlineData("en", 1, "one")]
    [InlineData("en", 0, "other")]
    [InlineData("fr", 0, "one")]
    [InlineData("hi", 1, "one")]
    [InlineData("ja", 1, "other")]
    [InlineData("zh-Hans", 2, "other")]
    public void A_count_falls_in_its_languages_plural_category(string language, long count, string expected) =>
        Assert.Equal(expected, PluralRules.Category(language, count));

    [Theory]
    [InlineData("ru", 1, "{0} монета")]
    [InlineData("ru", 3, "{0} монеты")]
    [InlineData("ru", 7, "{0} монет")] // no "many" form: the key's own text
    [InlineData("de", 1, "{0} Münzen")] // no forms in the language: its text, not English's form
    [InlineData("tr", 1, "{0} coin")] // no text at all: English's form for the count
    [InlineData("tr", 9, "{0} coins")]
    public void A_counting_text_takes_the_counts_form_then_the_plain_text_then_english(string language, long count, string expected)
    {
        // Tables are keyed by language, then by text key, and a plural form is the key plus "#"
        // and its category. Turkish gets no entry here, which is what sends it to the English
        // forms.
        var tables = LocalizationFixture.DefaultTables();
        tables["en"]["coins.n"] = "{0} coins";
        tables["en"]["coins.n#one"] = "{0} coin";
        tables["de"]["coins.n"] = "{0} Münzen";
        tables["ru"]["coins.n"] = "{0} монет";
        tables["ru"]["coins.n#one"] = "{0} монета";
        tables["ru"]["coins.n#few"] = "{0} монеты";
        using var f = new LocalizationFixture(tables: tables);
        Localization.Language = language;
        // For Turkish and 9 there is no English "other" form either, so the plain English
        // "coins.n" is used. The {0} comes back unfilled, leaving the caller to put the number in.
        Assert.Equal(expected, Localization.GetPluralText("coins.n", count));
    }

    [Theory]
    [InlineData("ru", "forest", "Лес 3")]
    [InlineData("en", "forest", "Forest 3")]
    [InlineData("ru", "nowhere", "Nowhere 3")] // a world without a text keeps the catalogue's label
    public void A_level_is_named_after_its_world_in_the_current_language(string language, string world, string expected)
    {
        var tables = LocalizationFixture.DefaultTables();
        tables["en"]["world.forest"] = "Forest";
        tables["ru"]["world.forest"] = "Лес";
        using var f = new LocalizationFixture(tables: tables);
        Localization.Language = language;
        // A translated name is the world's text plus the label, "Лес" and "3" giving "Лес 3".
        // Without a "world." text the fullLabel is used whole. The Russian forest row tells the
        // two paths apart, as its result differs from fullLabel.
        var level = new Level { world = new World { identifier = world }, label = "3", fullLabel = world == "forest" ? "Forest 3" : "Nowhere 3" };
        Assert.Equal(expected, LevelName.GetLevelName(level));
    }

    /// <summary>
    /// German ß must become SS, which .NET's own upper-casing does not do, and Turkish i must
    /// become the dotted İ. The language's casing applies even when the text is only the echoed
    /// key, hence MİSSİNG.
    /// </summary>
    [Theory]
    [InlineData("de", "close", false, "Schließen")]
    [InlineData("de", "close", true, "SCHLIESSEN")]
    [InlineData("de", "title", true, "STRASSE")]
    [InlineData("tr", "title", true, "İSTASYON")]
    [InlineData("en", "title", true, "TITLE")]
    [InlineData("de", "only.english", false, "English only")]
    [InlineData("de", "missing.everywhere", false, "missing.everywhere")]
    [InlineData("tr", "missing.everywhere", true, "MİSSİNG.EVERYWHERE")]
    [InlineData("en", "missing.everywhere", true, "MISSING.EVERYWHERE")]
    public void Lookups_fall_back_to_english_then_to_the_key_and_upper_case_in_the_language(string language, string key, bool upper, string expected)
    {
        using var f = new LocalizationFixture();
        Localization.Language = language;
        Assert.Equal(expected, upper ? Localization.GetUppercasedText(key) : Localization.GetText(key));
    }

    [Fact]
    public void HasKey_looks_only_at_the_current_language()
    {
        using var f = new LocalizationFixture();
        Localization.Language = "de";
        Assert.True(Localization.HasKey("close"));
        // GetText would still show the English text for this key, so a false HasKey does not mean
        // that there is nothing to show.
        Assert.False(Localization.HasKey("only.english"));
    }

    [Fact]
    public void The_meter_follows_the_language_after_a_narrow_no_break_space()
    {
        using var f = new LocalizationFixture();
        // The two expected units look alike but differ: a Latin m here and a Cyrillic м for
        // Russian below.
        Assert.Equal("\u202Fm", Localization.Meter);
        Localization.Language = "ru";
        Assert.Equal("\u202Fм", Localization.Meter);
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("fr")]
    [InlineData("cs")]
    [InlineData("sv")]
    [InlineData("de")]
    [InlineData("en")]
    public void Number_groups_never_use_a_plain_no_break_space(string code)
    {
        var culture = LocalizationImpl.CultureFor(code);
        var text = 1234567.ToString("N0", culture);
        Assert.DoesNotContain('\u00A0', text);
        // Which separator a stock culture uses depends on the platform's culture data. The
        // replacement is therefore demanded only where that data groups with U+00A0; a language
        // grouping with a comma or a point passes on the check above alone.
        if (CultureInfo.GetCultureInfo(code).NumberFormat.NumberGroupSeparator == "\u00A0")
        {
            Assert.Contains('\u202F', text);
        }
    }

    [Fact]
    public void Upper_casing_keeps_none_and_uses_the_loaded_language()
    {
        using var f = new LocalizationFixture();
        var manager = LanguageManager.Instance;
        // Null passes through as null instead of throwing or turning into an empty text.
        Assert.Null(ExtendedLanguageManager.ToUpper(manager, null));
        Localization.Language = "tr";
        // The same manager object now gives the dotted capital, so the casing follows the language
        // loaded at the time of the call.
        Assert.Equal("İ", ExtendedLanguageManager.ToUpper(manager, "i"));
        Assert.Equal("İSTASYON", ExtendedLanguageManager.GetUppercasedTextValue(manager, "title"));
    }

    [Fact]
    public void The_language_list_puts_the_main_languages_first_then_the_rest_by_code()
    {
        // The input is shuffled so that its own order cannot produce the result. English through
        // Portuguese come in a fixed order, then ar, hi, ko and ru by code.
        var codes = new[] { "ru", "pt", "de", "ar", "zh-Hant", "fr", "en", "ja", "es", "zh-Hans", "ko", "hi" };
        var sorted = LanguageList.Sort(codes.Select(c => new LanguageInfo(c, c, c))).Select(l => l.code);
        Assert.Equal(["en", "zh-Hans", "zh-Hant", "ja", "es", "fr", "de", "pt", "ar", "hi", "ko", "ru"], sorted);
    }

    [Fact]
    public void A_language_no_installed_font_can_draw_is_not_offered_and_the_log_says_why()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }
        using var f = new LocalizationFixture("ru-RU");
        // The handler and the measurer are both in place before LanguageManager.Instance is first
        // touched, or the check for drawable languages could run without them.
        Debug.MessageLogged += OnLog;
        TextMetrics.Measurer = new LatinOnlyMeasurer();
        var offered = LanguageManager.Instance.GetSupportedLanguages().Select(l => l.code).ToArray();
        Assert.DoesNotContain("ru", offered);
        Assert.Contains("de", offered);
        Assert.Contains(warnings, w => w.Contains("(ru)") && w.Contains("not offered"));
        // Russian is refused like an unknown code. English is current although the device itself
        // is set to Russian.
        Localization.Language = "ru";
        Assert.Equal("en", Localization.Language);
    }

    [Fact]
    public void A_localized_text_refreshes_on_enable_and_on_every_change_while_enabled()
    {
        using var f = new LocalizationFixture();
        var shown = new List<string>();
        var go = new GameObject("label");
        // The object is switched off before the component is added, so enabling it cannot ask for
        // a text until the key, casing and target are set.
        go.SetActive(false);
        var label = go.AddComponent<LocalizedText>();
        label.localizedKey = "close";
        label.upperCase = true;
        label.target = shown.Add;
        go.SetActive(true);
        Localization.Language = "de";
        go.SetActive(false);
        // The label is disabled during this change, so "KAPAT" must not reach the target yet.
        Localization.Language = "tr";
        Assert.Equal(["CLOSE", "SCHLIESSEN"], shown);
        // Enabling again catches up with the change missed meanwhile.
        go.SetActive(true);
        Assert.Equal("KAPAT", label.text);
    }

    [Fact]
    public void The_language_screen_lists_entries_switches_on_click_then_clicks_and_closes()
    {
        using var f = new LocalizationFixture();
        // The click is checked through the log: with no prefab set, the message "PlayClick" is
        // expected there.
        AudioManager.SetPrefab(null);
        var logged = new List<string>();
        Debug.MessageLogged += (_, message) => logged.Add(message);
        var root = new GameObject("Languages");
        root.AddComponent<Languages>();
        var listObject = new GameObject("List");
        // The list sits below the Languages object because a click on an entry must close that
        // parent, which is root.
        listObject.Transform.SetParent(root.Transform, false);
        var list = listObject.AddComponent<LanguageList>();
        // One frame lets the list fill itself before its items are read.
        f.Host.Frames(1);
        Assert.Equal(["en", "de", "ru", "tr"], list.Items.Select(i => i.Language!.code));
        var turkish = list.Items[3];
        Assert.Equal("Name of tr", turkish.GameObject.Name);
        Assert.Equal("TÜRKÇE", turkish.caption);
        turkish.OnClick();
        Assert.Equal("tr", Localization.Language);
        // No frame has run since the click, so the switch and the closing both happen within
        // OnClick.
        Assert.False(root.ActiveSelf);
        Assert.Contains("PlayClick", logged);
    }

    /// <summary>
    /// Stands in for real fonts with fixed arithmetic: four characters at size 10 measure 20 by 10.
    /// </summary>
    private sealed class LatinOnlyMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, FontStyle style) => new(text.Length * fontSize * 0.5f, fontSize);

        public float LineHeight(float fontSize, FontStyle style) => fontSize * 1.2f;

        /// <summary>
        /// The limit lies above the accented Latin letters, such as ş at 0x015F, and below
        /// Cyrillic, which starts at 0x0400. German thus stays drawable and Russian does not.
        /// </summary>
        public bool CanRender(int codePoint) => codePoint < 0x0370;
    }
}
