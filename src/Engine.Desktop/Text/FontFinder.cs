/*
 * Chooses the font files that make up a FontSet: a regular face, an optional bold one, a list of
 * fallbacks and a Simplified Chinese face. Find drives the work, asking fontconfig through child
 * processes and searching the platform's font folders by file name. For single faces the name
 * search runs only when fontconfig gives nothing, while the fallback list collects from both. On
 * Windows the fontconfig step yields null at once, so file names decide alone. Only a missing
 * regular face makes Find return null with a problem text; the other slots may stay empty.
 */
using System.Diagnostics;

namespace Quarnel.Engine.Desktop.Text;

/// <summary>
/// Finds fonts on this machine: the one given with --font, then what fontconfig (fc-match) offers, then the
/// usual font folders of each platform. Fallback faces cover CJK, Devanagari and other scripts when installed.
/// </summary>
public static class FontFinder
{
    /// <summary>
    /// Limit in milliseconds for one fontconfig run. A single Find can start 14 runs one after
    /// another: regular, bold, eleven languages and Simplified Chinese.
    /// </summary>
    private const int FcTimeoutMs = 3000;

    /// <summary>Languages whose scripts the fallback chain tries to cover, in order.</summary>
    private static readonly string[] FallbackLanguages = ["zh-cn", "ja", "ko", "hi", "ar", "he", "th", "bn", "ta", "el", "ru"];

    /// <summary>
    /// Order is preference: the first name found in any folder wins and the rest are not tried.
    /// </summary>
    private static readonly string[] RegularNames =
    [
        "NotoSans-Regular.ttf", "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "Ubuntu-R.ttf", "Cantarell-Regular.otf",
        "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttc", "SFNS.ttf", "FreeSans.ttf",
    ];

    private static readonly string[] BoldNames =
    [
        "NotoSans-Bold.ttf", "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "Ubuntu-B.ttf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf", "FreeSansBold.ttf",
    ];

    /// <summary>
    /// Unlike the two lists above, these are looked up one at a time, so each file found joins the
    /// chain.
    /// </summary>
    private static readonly string[] FallbackNames =
    [
        "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf", "NotoSansSC-Regular.otf", "wqy-microhei.ttc", "msyh.ttc", "PingFang.ttc",
        "NotoSansDevanagari-Regular.ttf", "Nirmala.ttf", "Kohinoor.ttc", "NotoSansArabic-Regular.ttf", "NotoSansHebrew-Regular.ttf",
        "NotoSansThai-Regular.ttf", "DejaVuSans.ttf", "seguisym.ttf",
    ];

    /// <summary>The fonts to use, or null (with a reason) when no usable font file exists.</summary>
    public static FontSet? Find(string? explicitPath, out string? problem)
    {
        problem = null;
        var regular = (string?)null;
        if (explicitPath is not null)
        {
            if (!File.Exists(explicitPath))
            {
                problem = $"the font \"{explicitPath}\" does not exist";
                return null;
            }
            // An absolute path keeps pointing at the same file if the working directory changes
            // later.
            regular = Path.GetFullPath(explicitPath);
        }
        var folders = FontFolders().Where(Directory.Exists).ToArray();
        // The first faces are asked for by Latin coverage: fontconfig would otherwise follow the user's locale and
        // hand a Hindi or Japanese system its script's face first, whose bold never reaches the fallbacks.
        regular ??= FcMatch("sans-serif:lang=en:style=Regular") ?? FindByName(folders, RegularNames);
        if (regular is null)
        {
            problem = "no font found (install one, e.g. fonts-noto or fonts-dejavu, or pass --font PATH)";
            return null;
        }
        // An explicit font gets no bold partner; FontLibrary then uses the regular file for bold
        // text too.
        var bold = explicitPath is null ? FcMatch("sans-serif:lang=en:style=Bold") ?? FindByName(folders, BoldNames) : null;
        // fc-match may have answered with a face that is not bold, so the file name has to confirm
        // it.
        if (bold is not null && !IsBoldFile(bold))
        {
            bold = null;
        }
        // FontLibrary adds the fallbacks in this order, so fontconfig's answers per language come
        // ahead of the files found by name.
        var fallbacks = new List<string>();
        foreach (var lang in FallbackLanguages)
        {
            Add(fallbacks, FcList($":lang={lang}:style=Regular"));
        }
        foreach (var name in FallbackNames)
        {
            Add(fallbacks, FindByName(folders, [name]));
        }
        // FontLibrary loads these two faces ahead of the fallbacks, and leaving them in would load
        // the same file twice.
        fallbacks.RemoveAll(f => PathEquals(f, regular) || (bold is not null && PathEquals(f, bold)));
        return new FontSet(regular, bold, fallbacks) { SimplifiedChinese = FindSimplifiedChinese() ?? SimplifiedChineseByName(folders) };
    }

    /// <summary>The face of an installed Simplified Chinese sans-serif family (a collection holds several).</summary>
    private static (string, int)? FindSimplifiedChinese()
    {
        // Prints one line per face, such as "/f/NotoSansCJK-Regular.ttc|2|Noto Sans CJK SC". The
        // index is needed because the faces of a collection share one path.
        var output = RunFontconfig("fc-list", ["-f", "%{file}|%{index}|%{family[0]}\n", ":lang=zh-cn:style=Regular"]);
        if (output is null)
        {
            return null;
        }
        // Lines that do not split into exactly three parts are dropped. Sans families sort first,
        // then those that are not Mono: "Noto Sans CJK SC" beats "Noto Sans Mono CJK SC", which
        // beats "WenQuanYi Micro Hei". The path breaks ties, so the order of fc-list's output does
        // not matter.
        var faces = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('|'))
            .Where(p => p.Length == 3 && File.Exists(p[0]) && int.TryParse(p[1], out _))
            .Select(p => (File: p[0], Index: int.Parse(p[1]), Family: p[2]))
            .Where(f => f.Family.Contains("SC", StringComparison.Ordinal) || f.Family.Contains("Simplified", StringComparison.OrdinalIgnoreCase) || f.Family.Contains("Hei", StringComparison.Ordinal))
            .OrderBy(f => f.Family.Contains("Sans", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
            .ThenBy(f => f.Family.Contains("Mono", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => f.File, StringComparer.Ordinal)
            .ToArray();
        return faces.Length == 0 ? null : (faces[0].File, faces[0].Index);
    }

    /// <summary>Without fontconfig's answer: the usual files, where the Noto CJK collection keeps its SC face third.</summary>
    private static (string, int)? SimplifiedChineseByName(string[] folders)
    {
        if (FindByName(folders, ["NotoSansCJKsc-Regular.otf", "NotoSansSC-Regular.otf", "NotoSansSC-Regular.ttf"]) is { } single)
        {
            return (single, 0);
        }
        // Face indexes count from zero, so 2 is the third face.
        return FindByName(folders, ["NotoSansCJK-Regular.ttc"]) is { } collection ? (collection, 2) : null;
    }

    /// <summary>
    /// Takes lookup results unchecked: null, missing files and paths already listed are ignored.
    /// </summary>
    private static void Add(List<string> list, string? file)
    {
        if (file is not null && File.Exists(file) && !list.Any(f => PathEquals(f, file)))
        {
            list.Add(file);
        }
    }

    /// <summary>
    /// Normalizes before comparing, so "/a/../b.ttf" equals "/b.ttf"; letter case counts.
    /// </summary>
    private static bool PathEquals(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

    private static bool IsBoldFile(string path) => Path.GetFileName(path).Contains("bold", StringComparison.OrdinalIgnoreCase) || Path.GetFileNameWithoutExtension(path).EndsWith('b');

    /// <summary>
    /// Folder order matters when the same file name exists twice: FindByName takes the earlier
    /// folder, which on Linux puts the user's own fonts before the system's.
    /// </summary>
    private static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/System/Library/Fonts/Supplemental";
            yield return "/Library/Fonts";
            yield return Path.Combine(home, "Library", "Fonts");
        }
        else
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // An empty XDG_DATA_HOME is treated like an unset one.
            yield return Path.Combine(string.IsNullOrEmpty(dataHome) ? Path.Combine(home, ".local", "share") : dataHome, "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
        }
    }

    /// <summary>
    /// Names form the outer loop, so a preferred name in the last folder beats a lesser one in the
    /// first.
    /// </summary>
    private static string? FindByName(string[] folders, string[] names)
    {
        foreach (var name in names)
        {
            foreach (var folder in folders)
            {
                // A folder that fails while being read counts as a miss, and the search goes on
                // with the next.
                try
                {
                    var hit = Directory.EnumerateFiles(folder, name, new EnumerationOptions { RecurseSubdirectories = true, MatchCasing = MatchCasing.CaseInsensitive, IgnoreInaccessible = true }).FirstOrDefault();
                    if (hit is not null)
                    {
                        return hit;
                    }
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
        return null;
    }

    /// <summary>
    /// fc-match names its nearest font even when nothing fits the pattern, so a result proves that
    /// the file exists, not that it has the requested style.
    /// </summary>
    private static string? FcMatch(string pattern)
    {
        var file = RunFontconfig("fc-match", ["-f", "%{file}", pattern])?.Trim();
        return string.IsNullOrEmpty(file) || !File.Exists(file) ? null : file;
    }

    /// <summary>
    /// fc-list prints only fonts that match, so null here can mean that no installed font covers
    /// the language.
    /// </summary>
    private static string? FcList(string pattern)
    {
        var output = RunFontconfig("fc-list", [pattern, "file"]);
        if (output is null)
        {
            return null;
        }
        // Each line ends in a colon after the path, which is trimmed before the existence check.
        // By file name, "NotoSans-Regular.ttf" sorts before "NotoSansMono-Regular.ttf", and that
        // before "NotoSerif-Regular.ttf".
        var files = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.TrimEnd(':').Trim())
            .Where(File.Exists)
            .OrderBy(f => Path.GetFileName(f).Contains("Sans", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
            .ThenBy(f => Path.GetFileName(f).Contains("Mono", StringComparison.OrdinalIgnoreCase) ? 1 : 0)
            .ThenBy(f => f, StringComparer.Ordinal)
            .ToArray();
        return files.FirstOrDefault();
    }

    /// <summary>
    /// Returns the tool's standard output, or null on Windows, on a timeout, on a nonzero exit code
    /// or when the tool cannot be started; callers treat null as no answer.
    /// </summary>
    private static string? RunFontconfig(string tool, string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The same answers whatever the user's locale; the patterns name the languages they need.
            psi.Environment["LC_ALL"] = "C.UTF-8";
            psi.Environment["LANG"] = "C.UTF-8";
            psi.Environment.Remove("LANGUAGE");
            foreach (var a in args)
            {
                // Passed as separate arguments, patterns and formats need no quoting.
                psi.ArgumentList.Add(a);
            }
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }
            // Reading starts before the wait, because a child that fills the output pipe would
            // otherwise block and never exit.
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(FcTimeoutMs))
            {
                // Partial output is discarded, so a cut-off list is never parsed.
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 && output.IsCompletedSuccessfully ? output.GetAwaiter().GetResult() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the tool is not installed.
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
