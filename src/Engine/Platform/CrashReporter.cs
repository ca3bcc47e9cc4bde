/*
 * Keeps recent breadcrumbs, custom keys and a user id in memory, and appends log lines and
 * exception reports to one text file. Configure comes first: it sets the file path and clears the
 * state, and until then Append drops its text. Log writes each line at once and also queues it, so
 * a later RecordException can repeat the lines that led up to the failure. Gate guards the shared
 * state and the file writes, as callers may be on different threads.
 */
using System.Globalization;
using System.Text;

namespace Quarnel.Engine;

/// <summary>
/// A local crash reporter: breadcrumb lines ("Component: what happened"), custom keys, a user id and
/// exceptions, appended to "crash.log" in the data folder.
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crash.log";
    private const int KeptBreadcrumbs = 64;

    private static readonly object Gate = new();
    private static readonly Queue<string> Breadcrumbs = new();
    private static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal);
    private static string? _path;
    private static bool _handlerInstalled;

    public static string? UserId { get; private set; }

    public static string? FilePath => _path;

    public static IReadOnlyDictionary<string, string> CustomKeys
    {
        get
        {
            lock (Gate)
            {
                // Returns a copy, so a caller can enumerate it without the lock while other
                // threads set keys.
                return new Dictionary<string, string>(Keys);
            }
        }
    }

    /// <summary>Adds a breadcrumb line such as "Level Manager: Race started."</summary>
    public static void Log(string line)
    {
        lock (Gate)
        {
            Breadcrumbs.Enqueue(Stamp(line));
            // Drops the oldest first: a 65th line pushes out the first and leaves 64.
            while (Breadcrumbs.Count > KeptBreadcrumbs)
            {
                Breadcrumbs.Dequeue();
            }
            Append("LOG " + line);
        }
    }

    public static void SetCustomKey(string key, string value)
    {
        lock (Gate)
        {
            Keys[key] = value;
        }
    }

    public static void SetUserId(string id)
    {
        lock (Gate)
        {
            UserId = id;
        }
    }

    /// <summary>Records a caught or uncaught exception with the breadcrumbs and keys that led to it.</summary>
    public static void RecordException(Exception e, bool fatal = false)
    {
        lock (Gate)
        {
            var sb = new StringBuilder();
            sb.AppendLine(fatal ? "FATAL " + e.GetType().FullName : "EXCEPTION " + e.GetType().FullName);
            sb.AppendLine("  user: " + (UserId ?? "-"));
            foreach (var (k, v) in Keys)
            {
                sb.AppendLine($"  key {k} = {v}");
            }
            foreach (var b in Breadcrumbs)
            {
                sb.AppendLine("  crumb " + b);
            }
            // Splitting on \n and trimming \r indents both Windows and Unix stack traces alike.
            foreach (var line in e.ToString().Split('\n'))
            {
                sb.AppendLine("  " + line.TrimEnd('\r'));
            }
            // The whole report goes out in one call, so a single time stamp heads it; TrimEnd
            // removes the last line break because Append adds its own.
            Append(sb.ToString().TrimEnd());
        }
    }

    internal static void Configure(string dataFolder, bool installHandler)
    {
        lock (Gate)
        {
            _path = Path.Combine(dataFolder, FileName);
            Breadcrumbs.Clear();
            Keys.Clear();
            UserId = null;
        }
        // The handlers are static and process-wide, so a repeated Configure must not subscribe
        // again, or each crash would be recorded twice.
        if (installHandler && !_handlerInstalled)
        {
            _handlerInstalled = true;
            AppDomain.CurrentDomain.UnhandledException += (_, args) =>
            {
                if (args.ExceptionObject is Exception e)
                {
                    RecordException(e, fatal: true);
                }
            };
            // Recorded as non-fatal, since an unobserved task exception does not end the process
            // by default.
            TaskScheduler.UnobservedTaskException += (_, args) => RecordException(args.Exception);
        }
    }

    private static string Stamp(string line) => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + line;

    private static void Append(string text)
    {
        if (_path is null)
        {
            return;
        }
        try
        {
            File.AppendAllText(_path, Stamp(text) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The crash log is best effort; the debug log still has the message.
        }
    }
}
