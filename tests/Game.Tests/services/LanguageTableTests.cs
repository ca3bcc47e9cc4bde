/*
 * Compares the localization tables with the keys that the source code and content files really
 * use, reading everything from the source tree found above the test binaries. UsedKeys gathers
 * keys by regular expression from C# files, by property name from JSON content, and by composing
 * names from world and vehicle identifiers; each keeps the file it came from for the failure
 * message. Table loads one language with its area tables merged in. The tests then look for
 * missing texts, differing placeholders, unknown keys and upper-casing that ignores the language,
 * and one test runs the key scanners on a small sample.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Quarnel.Game.Tests.services;

/// <summary>The shipped tables against the game's sources and content: no key used without an English text, no language missing one.</summary>
public sealed partial class LanguageTableTests
{
    /// <summary>
    /// Static fields are initialized in the order they are written, so Root must stay above Tables,
    /// which is built from it.
    /// </summary>
    private static readonly string Root = FindRoot();
    private static readonly string Tables = Path.Combine(Root, "content", "localization");

    /// <summary>
    /// The cases come from languages.json, so a language added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> ShippedLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var entry in JsonNode.Parse(File.ReadAllText(Path.Combine(Tables, "languages.json")))!.AsArray())
        {
            data.Add(entry!["code"]!.GetValue<string>());
        }
        return data;
    }

    [Fact]
    public void Every_key_the_game_uses_has_an_english_text()
    {
        var english = Table("en");
        var used = UsedKeys();
        // Guards against a scan that finds nothing, which would otherwise let the test pass
        // without checking a single key.
        Assert.NotEmpty(used);
        var missing = used.Where(u => !english.ContainsKey(u.Key)).Select(u => $"{u.Key} ({u.Where})").ToArray();
        Assert.True(missing.Length == 0, "Keys without an English text:\n" + string.Join("\n", missing));
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void A_shipped_language_has_every_english_key_with_the_same_placeholders(string code)
    {
        var english = Table("en");
        var table = Table(code);
        var problems = new List<string>();
        // English plural forms are left out because languages differ in their plural categories,
        // so a translation need not have the same ones.
        foreach (var (key, text) in english.Where(e => !e.Key.Contains(PluralRules.Separator)))
        {
            if (!table.TryGetValue(key, out var translated) || string.IsNullOrWhiteSpace(translated))
            {
                problems.Add($"{key}: missing");
            }
            else if (!Placeholders(text).SetEquals(Placeholders(translated)))
            {
                problems.Add($"{key}: placeholders {string.Join(",", Placeholders(translated))} instead of {string.Join(",", Placeholders(text))}");
            }
        }
        foreach (var (key, text) in table.Where(e => !english.ContainsKey(e.Key)))
        {
            // A plural form ("stars.coins#few") of an English key, with that key's placeholders.
            var at = key.LastIndexOf(PluralRules.Separator);
            // For "stars.coins#few" the separator is at 11, giving the base key "stars.coins" and
            // the category "few". The test for a negative position must come first, since slicing
            // with -1 would throw.
            if (at < 0 || !english.TryGetValue(key[..at], out var baseText) || !PluralRules.Categories.Contains(key[(at + 1)..]))
            {
                problems.Add($"{key}: not an English key");
            }
            else if (!Placeholders(baseText).SetEquals(Placeholders(text)))
            {
                problems.Add($"{key}: placeholders {string.Join(",", Placeholders(text))} instead of {string.Join(",", Placeholders(baseText))}");
            }
        }
        Assert.True(problems.Count == 0, $"{code}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Shown_texts_are_upper_cased_in_the_languages_rules_not_invariantly()
    {
        // "Stil".ToUpperInvariant() is "STIL", but in Turkish it is "STİL"; GetUppercasedText follows the language.
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                if (InvariantUpperPattern().IsMatch(lines[i]))
                {
                    found.Add($"{Path.GetRelativePath(Root, file)}:{i + 1}");
                }
            }
        }
        Assert.True(found.Count == 0, "Localized texts upper-cased without the language's rules:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_key_scan_finds_every_form_of_the_convention()
    {
        const string source = """
            var a = Localization.GetText("hud.fuel");
            var b = Localization.GetUppercasedText( "duel.win" );
            var n = Localization.GetPluralText("stars.coins", 3);
            label.localizedKey = "pause.title";
            // text keys: world.meadow world.canyon
            var c = Localization.GetText(key);
            """;
        var keys = KeysInSource(source).ToArray();
        // Order counts here too. GetText(key) yields nothing because its argument is not a
        // literal; keys chosen at run time are declared through the "text keys:" comment instead.
        Assert.Equal(["hud.fuel", "duel.win", "stars.coins", "pause.title", "world.meadow", "world.canyon"], keys);
        var json = JsonNode.Parse("""{ "steps": [ { "textKey": "tutorial.gas" }, { "textKey": "" } ], "key": "language", "titleKey": "reset.question" }""")!;
        // The empty "textKey" is skipped, and "key" does not count because the name must end in a
        // capitalised "Key" with something before it.
        Assert.Equal(["tutorial.gas", "reset.question"], KeysInJson(json).ToArray());
    }

    /// <summary>
    /// As a set, order and repetition do not matter: "{0} of {1}" matches "{1}: {0}". The format is
    /// part of the value, so "{0:0.0}" and "{0}" differ.
    /// </summary>
    private static HashSet<string> Placeholders(string text) => PlaceholderPattern().Matches(text).Select(m => m.Value).ToHashSet();

    /// <summary>A language's main table with the areas' tables (localization/AREA/CODE.json) merged in, as the game reads it.</summary>
    private static Dictionary<string, string> Table(string code)
    {
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Tables, code + ".json")))!;
        // Folders are visited in ordinal order so that the outcome is the same on every machine.
        foreach (var area in Directory.GetDirectories(Tables).Order(StringComparer.Ordinal))
        {
            var file = Path.Combine(area, code + ".json");
            if (File.Exists(file))
            {
                foreach (var (key, text) in JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!)
                {
                    // The first text for a key wins: the main table comes before the areas, and an
                    // earlier area before a later one.
                    table.TryAdd(key, text);
                }
            }
        }
        return table;
    }

    private static List<(string Key, string Where)> UsedKeys()
    {
        var used = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            // The template text INSERT_KEY_HERE is not a real key and would be reported as
            // missing.
            used.AddRange(KeysInSource(File.ReadAllText(file)).Where(k => k != "INSERT_KEY_HERE").Select(k => (k, Path.GetRelativePath(Root, file))));
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "content"), "*.json", SearchOption.AllDirectories))
        {
            // The tables define texts and do not use them, so they are kept out of the scan.
            if (file.StartsWith(Tables, StringComparison.Ordinal))
            {
                continue;
            }
            var node = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is not null)
            {
                used.AddRange(KeysInJson(node).Select(k => (k, Path.GetRelativePath(Root, file))));
            }
        }
        // These keys are put together from identifiers while the game runs, so neither scan can
        // see them and they are composed here in the same way.
        used.AddRange(CatalogueKeys("worlds", id => ["world." + id]));
        used.AddRange(CatalogueKeys("vehicles", id => ["vehicle." + id, "vehicle." + id + ".description"]));
        return used;
    }

    /// <summary>Names of catalogue entries ("world." + identifier …) from the content files of a folder.</summary>
    private static IEnumerable<(string, string)> CatalogueKeys(string folder, Func<string, string[]> keys)
    {
        var dir = Path.Combine(Root, "content", folder);
        // A folder that does not exist simply contributes no keys.
        if (!Directory.Exists(dir))
        {
            yield break;
        }
        foreach (var file in Directory.EnumerateFiles(dir, "*.json"))
        {
            var node = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Without an identifier the file name serves: meadow.json in the worlds folder gives
            // "world.meadow".
            var id = node?["identifier"]?.GetValue<string>() ?? Path.GetFileNameWithoutExtension(file);
            foreach (var key in keys(id))
            {
                yield return (key, Path.GetRelativePath(Root, file));
            }
        }
    }

    private static IEnumerable<string> KeysInSource(string source)
    {
        foreach (Match m in SourcePattern().Matches(source))
        {
            if (m.Groups["call"].Success)
            {
                yield return m.Groups["call"].Value;
            }
            else if (m.Groups["field"].Success)
            {
                yield return m.Groups["field"].Value;
            }
            else
            {
                // A match that is neither a call nor a field is a "text keys:" comment, which may
                // name several keys separated by spaces.
                foreach (var key in m.Groups["list"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    yield return key;
                }
            }
        }
    }

    private static IEnumerable<string> KeysInJson(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (name, value) in obj)
                {
                    // The length test rules out a property called just "Key". A property that
                    // fails any part of this condition is searched further, so an object or array
                    // under such a name is still walked.
                    if (name.Length > 3 && name.EndsWith("Key", StringComparison.Ordinal) && value is JsonValue v && v.TryGetValue<string>(out var text) && text.Length > 0)
                    {
                        yield return text;
                    }
                    else if (value is not null)
                    {
                        foreach (var k in KeysInJson(value))
                        {
                            yield return k;
                        }
                    }
                }
                break;
            // Plain values match neither case and end the recursion without yielding anything.
            case JsonArray array:
                foreach (var item in array)
                {
                    if (item is not null)
                    {
                        foreach (var k in KeysInJson(item))
                        {
                            yield return k;
                        }
                    }
                }
                break;
        }
    }

    private static string FindRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file; above the
        // drive's root the parent is null and the loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarnel.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The source tree was not found above the test binaries.");
    }

    /// <summary>
    /// The literal must be followed by a comma or a closing parenthesis, so a composed key such as
    /// GetText("world." + id) is not taken for the key "world.".
    /// </summary>
    [GeneratedRegex("""\b(?:GetText|GetUppercasedText|GetPluralText)\(\s*"(?<call>[^"]+)"\s*[,)]|\blocalizedKey\s*=\s*"(?<field>[^"]+)"|//\s*text keys:(?<list>[^\r\n]+)""")]
    private static partial Regex SourcePattern();

    /// <summary>
    /// Allows one level of parentheses inside the arguments, as in GetText(Key(x)).ToUpper().
    /// ToUpper with any culture other than the invariant one is not matched.
    /// </summary>
    [GeneratedRegex(@"\bGetText\((?:[^()]|\([^()]*\))*\)\s*\.ToUpper(?:Invariant\(|\(\s*\)|\(\s*CultureInfo\.InvariantCulture)")]
    private static partial Regex InvariantUpperPattern();

    /// <summary>
    /// Matches numbered placeholders with an optional format, such as {0} or {1:0.00}, but not
    /// named ones.
    /// </summary>
    [GeneratedRegex(@"\{\d+(?::[^}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}
