/*
 * Checks text measurement, the search for installed fonts and the extraction of single faces from
 * font collections. The display tests touch the shared `OffscreenRig` first and then read the
 * static `TextMetrics`, while the others call `FontFinder` and `FontCollection` directly. Results
 * depend on the fonts of the machine, so several tests return early, and pass, when what they need
 * is not installed. `Installed` asks `fc-list` for that, independently of the engine's own search.
 */
using System.Diagnostics;
using Quarnel.Engine.Desktop.Text;
using Quarnel.Engine.Text;
using StbTrueTypeSharp;

namespace Quarnel.Engine.Desktop.Tests.Text;

public sealed class FontTests
{
    [DisplayFact]
    public void TheWindowMeasuresTextWithItsOwnFonts()
    {
        _ = OffscreenRig.Shared;
        // `TextMetrics.Measurer` is static state, so the rig has to be touched before this type
        // can be expected.
        Assert.IsType<FontTextMeasurer>(TextMetrics.Measurer);
        var narrow = TextMetrics.Measure("iiiiii", 20f);
        var wide = TextMetrics.Measure("WWWWWW", 20f);
        var bold = TextMetrics.Measure("WWWWWW", 40f, FontStyle.Bold);
        var big = TextMetrics.Measure("WWWWWW", 40f);
        // A measurer giving both letters the same width would return equal totals; the factor of
        // two shows that real glyph widths are used.
        Assert.True(wide.X > narrow.X * 2, $"W {wide.X} vs i {narrow.X}");
        Assert.True(bold.X > big.X, $"bold {bold.X} is wider than regular {big.X}");
        // Sizes are em sizes: a capital W of a sans face is close to one em wide.
        Assert.InRange(wide.X / 6f, 14f, 24f);
        // Twice the size must give about twice the width, with 10% slack for rounding.
        Assert.InRange(big.X / wide.X, 1.8f, 2.2f);
        Assert.InRange(TextMetrics.LineHeight(20f), 20f, 32f);
        Assert.True(TextMetrics.Measurer.CanRender('A'));
        Assert.False(TextMetrics.Measurer.CanRender(0x10FFFD), "a private-use code point has no glyph");
    }

    [DisplayFact]
    public void FallbackFontsCoverScriptsTheFirstFontLacks()
    {
        _ = OffscreenRig.Shared;
        var fonts = OffscreenRig.Shared.Renderer.Fonts!;
        foreach (var (lang, sample) in new[] { ("zh", 0x4E2D), ("hi", 0x0915) })
        {
            // A language without an installed font is skipped, so a bare machine passes without
            // checking anything here.
            if (!Installed(lang))
            {
                continue;
            }
            Assert.True(TextMetrics.Measurer.CanRender(sample), $"no glyph for U+{sample:X4} though a {lang} font is installed ({string.Join(", ", fonts.Set.Fallbacks)})");
            // At size 20 this asks for more than a quarter of an em, which rules out a zero-width
            // result.
            Assert.True(TextMetrics.Measure(char.ConvertFromUtf32(sample), 20f).X > 5f);
        }
    }

    [Fact]
    public void AFaceCopiedOutOfACollectionIsReadable()
    {
        // The two fixed paths are tried in order, and the directory is searched only when neither
        // exists. Which collection is tested can therefore differ between machines.
        var ttc = new[] { "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/truetype/noto/NotoSansCJK-Regular.ttc" }.FirstOrDefault(File.Exists)
            ?? Directory.EnumerateFiles("/usr/share/fonts", "*.ttc", SearchOption.AllDirectories).FirstOrDefault();
        if (ttc is null)
        {
            return; // no collection on this machine to try
        }
        var face = FontCollection.ExtractFace(File.ReadAllBytes(ttc));
        Assert.NotNull(face);
        // The extracted bytes must stand alone as one font, because the next step reads them from
        // offset 0.
        Assert.False(FontCollection.IsCollection(face));
        var info = StbTrueType.CreateFont(face, 0);
        Assert.NotNull(info);
        // Glyph index 0 is the "missing glyph" of a TrueType font, so any other index means 'A'
        // was really found.
        Assert.NotEqual(0, StbTrueType.stbtt_FindGlyphIndex(info, 'A'));
        // Bytes that are no font give null, not an exception.
        Assert.Null(FontCollection.ExtractFace([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]));
    }

    [Fact]
    public void AMissingFontFileIsReportedNotGuessed()
    {
        // A named file that does not exist gives null and a message holding the path; no other
        // font is put in its place.
        Assert.Null(FontFinder.Find("/no/such/font.ttf", out var problem));
        Assert.Contains("/no/such/font.ttf", problem);
        var found = FontFinder.Find(null, out _);
        if (found is not null)
        {
            Assert.True(File.Exists(found.Regular));
            // The regular face must not come up again as its own fallback.
            Assert.DoesNotContain(found.Regular, found.Fallbacks);
        }
    }

    [Fact]
    public void The_first_faces_do_not_follow_the_users_locale()
    {
        var names = new[] { "LC_ALL", "LANG", "LANGUAGE" };
        // Environment variables belong to the whole process, so the old values are kept for the
        // `finally` block. An unset variable is saved as null, and setting null removes it again.
        var saved = names.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            foreach (var n in names)
            {
                Environment.SetEnvironmentVariable(n, null);
            }
            // The baseline is taken with all three variables unset; each locale below is compared
            // with it.
            var plain = FontFinder.Find(null, out _);
            if (plain is null)
            {
                return; // no fonts on this machine
            }
            foreach (var locale in new[] { "hi_IN.UTF-8", "ja_JP.UTF-8", "zh_CN.UTF-8" })
            {
                Environment.SetEnvironmentVariable("LC_ALL", locale);
                Environment.SetEnvironmentVariable("LANG", locale);
                var found = FontFinder.Find(null, out _)!;
                // A Hindi or Chinese desktop must not get its script's face as the Latin one (its bold drew blank).
                Assert.Equal((plain.Regular, plain.Bold), (found.Regular, found.Bold));
            }
        }
        finally
        {
            foreach (var (n, v) in saved)
            {
                Environment.SetEnvironmentVariable(n, v);
            }
        }
    }

    [Fact]
    public void Chinese_texts_get_the_simplified_chinese_face_of_a_collection()
    {
        if (!Installed("zh-cn") || FontFinder.Find(null, out _) is not { } set)
        {
            return;
        }
        Assert.True(set.SimplifiedChinese is not null, "a Simplified Chinese font is installed but was not found");
        var (path, index) = set.SimplifiedChinese!.Value;
        var bytes = File.ReadAllBytes(path);
        // The index picks one face inside a collection. A plain font file holds a single face and
        // is used as it is.
        var face = FontCollection.IsCollection(bytes) ? FontCollection.ExtractFace(bytes, index) : bytes;
        Assert.NotNull(face);
        Assert.NotNull(StbTrueType.CreateFont(face!, 0));
    }

    /// <summary>
    /// Runs `fc-list` with a language pattern and takes any output as proof of a matching font. If
    /// the tool cannot be started, the `Win32Exception` becomes false and the callers skip their
    /// checks.
    /// </summary>
    private static bool Installed(string lang)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-list") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add($":lang={lang}");
            psi.ArgumentList.Add("file");
            using var p = Process.Start(psi)!;
            // Output is read to its end before waiting; in the other order a long list could fill
            // the pipe and block both processes.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output.Trim().Length > 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
