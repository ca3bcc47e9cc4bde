/*
 * Turns the argument array into a CommandLine object, or into null and an error message. Parse
 * walks the arguments once; its switch stores each option in a property, and options that take a
 * value fetch it through the local function Value, which also moves the loop on. Bad input is
 * thrown as a FormatException inside the loop and caught there, so callers get the message through
 * the out parameter. Rules that involve two options are checked after the loop, when the order in
 * which they were given no longer matters.
 */
using System.Globalization;

namespace Quarnel;

/// <summary>The executable's options, parsed and checked. A bad option is reported in one line.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    /// <summary>
    /// An absolute http or https address without trailing slashes, or null when not given; a parsed
    /// result never has both this and Offline.
    /// </summary>
    public string? ServerUrl { get; private set; }
    public bool Offline { get; private set; }
    public bool Headless { get; private set; }
    public string? Level { get; private set; }
    /// <summary>
    /// Set only together with Level, or Parse fails.
    /// </summary>
    public string? Vehicle { get; private set; }
    public string? Scene { get; private set; }
    public bool Autopilot { get; private set; }
    /// <summary>
    /// Null when no limit was given, otherwise above 0 and finite.
    /// </summary>
    public float? Seconds { get; private set; }
    public int? Frames { get; private set; }
    public string? ReportFile { get; private set; }
    /// <summary>World x at which the run's game time stops (a still for --screenshot of one spot of a level).</summary>
    public float? FreezeAtX { get; private set; }
    public string? ScreenshotFile { get; private set; }
    /// <summary>
    /// Null when not given, so the default size is not filled in here; otherwise 320 to 16384 wide
    /// and 240 to 16384 high.
    /// </summary>
    public (int Width, int Height)? Window { get; private set; }
    public bool Fullscreen { get; private set; }
    public string? FontPath { get; private set; }
    public string? TrustDir { get; private set; }
    public string? GhostInfoFile { get; private set; }
    /// <summary>A link to open in the game (an invitation), from --open or a bare URL argument.</summary>
    public string? OpenUrl { get; private set; }
    /// <summary>A ghost share file to open and offer to race (from --open, or a bare ".qghost" path as the file manager passes it).</summary>
    public string? OpenFile { get; private set; }
    public bool PrintState { get; private set; }
    /// <summary>Quit at the first menu frame that takes input (start-up timing).</summary>
    public bool QuitAtMenu { get; private set; }
    public bool ShowVersion { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>Options given that this build cannot act on yet.</summary>
    public List<string> Unavailable { get; } = new();

    /// <summary>
    /// Written by hand beside the switch in Parse, so an option added or changed there has to be
    /// changed here as well.
    /// </summary>
    public const string Usage = """
        Usage: quarnel [options]
          --data-dir DIR      keep saves, preferences, logs and caches in DIR
          --server URL        use the game server at URL
          --offline           play without any game server
          --headless          no window: frames at a fixed step, as fast as possible
          --level ID          start straight into a run of level ID
          --vehicle ID        the vehicle for --level
          --scene NAME        open the scene NAME
          --autopilot         the built-in driver plays
          --seconds S         stop after S seconds of game time
          --freeze-at-x X     stop the run's game time once the vehicle passes world x X
          --frames N          stop after N frames
          --report FILE       write a JSON summary of the run to FILE
          --screenshot FILE   save the last frame as a PNG image
          --window WxH        window size (default 1280x720)
          --fullscreen        start in full screen (F11 toggles)
          --font PATH         use this font file for texts
          --trust-dir DIR     extra trusted certificates for the game server
          --open URL|FILE     open a game link (an invitation) or a ghost file (.qghost, offered to race);
                              a URL or a ghost file alone as the argument does the same
          --ghost-info FILE   describe a ghost file and exit
          --print-state       print the saved player state as JSON and exit
          --quit-at-menu      quit at the first menu frame that takes input (start-up timing)
          --version           print the version and exit
          --help              show this help
        """;

    /// <summary>
    /// Accepts any absolute URI scheme, not just http. File URIs are refused, which also covers a
    /// rooted Unix path such as "/home/a", since .NET parses that as one; a one-letter scheme is
    /// refused because it reads like a drive letter.
    /// </summary>
    private static bool IsLink(string text) =>
        text.Length <= 2048 && Uri.TryCreate(text, UriKind.Absolute, out var uri) && !uri.IsFile && uri.Scheme.Length > 1;

    /// <summary>
    /// Looks only at the ending of the name, in any letter case; whether the file exists is not
    /// checked here.
    /// </summary>
    private static bool IsGhostFile(string text) => text.EndsWith(GhostShareFile.Extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Returns the argument after the current option and steps i past it, so the loop does
            // not read it as an option. In "--level --offline" the value counts as missing,
            // because it starts with two dashes; a single dash passes, which lets "--freeze-at-x
            // -12.5" work.
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value");
                }
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    case "--data-dir": cl.DataDir = Value(); break;
                    case "--server":
                        var url = Value();
                        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                        {
                            throw new FormatException($"--server needs an http or https URL, not \"{url}\"");
                        }
                        cl.ServerUrl = url.TrimEnd('/');
                        break;
                    case "--offline": cl.Offline = true; break;
                    case "--headless": cl.Headless = true; break;
                    case "--level": cl.Level = Value(); break;
                    case "--vehicle": cl.Vehicle = Value(); break;
                    case "--scene": cl.Scene = Value(); break;
                    case "--autopilot": cl.Autopilot = true; break;
                    case "--seconds":
                        var s = Value();
                        // Written as !(sec > 0) so that NaN is refused along with 0 and negative
                        // numbers; the infinity test catches input such as "1e99", which parses
                        // but overflows. The invariant culture makes the decimal sign a point on
                        // every system.
                        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !(sec > 0) || float.IsInfinity(sec))
                        {
                            throw new FormatException($"--seconds needs a positive number, not \"{s}\"");
                        }
                        cl.Seconds = sec;
                        break;
                    case "--frames":
                        var f = Value();
                        // NumberStyles.None takes digits only, so signs, spaces and separators
                        // fail, as does a number too large for int; 0 parses and is refused by the
                        // second test.
                        if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        {
                            throw new FormatException($"--frames needs a positive whole number, not \"{f}\"");
                        }
                        cl.Frames = frames;
                        break;
                    case "--report": cl.ReportFile = Value(); break;
                    case "--freeze-at-x":
                        var fx = Value();
                        // Zero and negative positions are valid here; only NaN and infinities are
                        // refused.
                        if (!float.TryParse(fx, NumberStyles.Float, CultureInfo.InvariantCulture, out var freeze) || !float.IsFinite(freeze))
                        {
                            throw new FormatException($"--freeze-at-x needs a number, not \"{fx}\"");
                        }
                        cl.FreezeAtX = freeze;
                        break;
                    case "--screenshot": cl.ScreenshotFile = Value(); break;
                    case "--window":
                        var w = Value();
                        var parts = w.Split('x', 'X');
                        // The part count is tested first, which keeps parts[1] from being read
                        // when there is no "x". "1280x720" gives two parts, "1280x720x2" gives
                        // three and fails, and "x720" fails on its empty width.
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
                            || width is < 320 or > 16384 || height is < 240 or > 16384)
                        {
                            throw new FormatException($"--window needs a size like 1280x720 (at least 320x240), not \"{w}\"");
                        }
                        cl.Window = (width, height);
                        break;
                    case "--fullscreen": cl.Fullscreen = true; break;
                    case "--font": cl.FontPath = Value(); break;
                    case "--trust-dir": cl.TrustDir = Value(); break;
                    case "--ghost-info": cl.GhostInfoFile = Value(); break;
                    case "--open":
                        var link = Value();
                        // The link test comes first, so after --open a web address ending in
                        // .qghost is stored as a link, not as a file.
                        if (IsLink(link))
                        {
                            cl.OpenUrl = link;
                        }
                        else
                        {
                            cl.OpenFile = IsGhostFile(link) ? link : throw new FormatException($"--open needs an absolute URL or a ghost file (.qghost), not \"{link}\"");
                        }
                        break;
                    // The pattern matches any string, so the conditions decide. Once OpenFile is
                    // set, a further ghost path fails them, drops to the default case and is
                    // reported as unknown.
                    case var shared when !shared.StartsWith('-') && IsGhostFile(shared) && cl.OpenFile is null:
                        // How the file manager starts the game on a ghost file: its path as the argument.
                        cl.OpenFile = shared;
                        break;
                    case "--print-state": cl.PrintState = true; break;
                    case "--quit-at-menu": cl.QuitAtMenu = true; break;
                    case "--version": cl.ShowVersion = true; break;
                    // The flag is only recorded and parsing goes on, so a bad option after --help
                    // still makes Parse fail.
                    case "--help" or "-h": cl.ShowHelp = true; break;
                    // Takes one bare link; a second one ends in the default case as an unknown
                    // option.
                    case var bare when !bare.StartsWith('-') && IsLink(bare) && cl.OpenUrl is null:
                        // How a desktop URL handler starts the game: the link as the argument.
                        cl.OpenUrl = bare;
                        break;
                    default:
                        // Reached by misspelled options and by stray words that are neither a link
                        // nor a ghost file.
                        throw new FormatException($"unknown option \"{arg}\" (see --help)");
                }
            }
            catch (FormatException e)
            {
                // Parsing stops at the first bad argument, and the partly filled object is
                // dropped.
                error = e.Message;
                return null;
            }
        }
        // Checked after the loop so that either option may come first.
        if (cl.ServerUrl is not null && cl.Offline)
        {
            error = "--server and --offline cannot be used together";
            return null;
        }
        if (cl.Vehicle is not null && cl.Level is null)
        {
            error = "--vehicle needs --level";
            return null;
        }
        return cl;
    }
}
