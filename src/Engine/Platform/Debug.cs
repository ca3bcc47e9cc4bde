/*
 * Sends each log line to the console and to a UTF-8 file that rotates by size. The public log
 * methods funnel into Write, which holds Gate while it touches the console and the writer, then
 * raises MessageLogged outside it. Until Configure has opened a file, or when opening fails,
 * messages still reach the event, and the console if enabled. Configure also drops the event's
 * subscribers, so subscribe after it.
 */
using System.Globalization;
using System.Text;

namespace Quarnel.Engine;

/// <summary>The debug log: information, warnings and errors to the console and to a rotating log file.</summary>
public static class Debug
{
    public const long MaxLogBytes = 1024 * 1024;
    public const int KeptLogFiles = 3;

    private static readonly object Gate = new();
    private static StreamWriter? _writer;
    private static string? _logPath;
    private static bool _console = true;

    /// <summary>Every message, for tests and the in-game console.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static string? LogFilePath => _logPath;

    public static void Log(string message) => Write(LogLevel.Information, message);

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    public static void LogException(Exception e)
    {
        Write(LogLevel.Error, e.ToString());
        CrashReporter.RecordException(e);
    }

    public static void Flush()
    {
        lock (Gate)
        {
            _writer?.Flush();
        }
    }

    internal static void Configure(string dataFolder, bool console)
    {
        lock (Gate)
        {
            _console = console;
            _writer?.Dispose();
            _writer = null;
            MessageLogged = null;
            var dir = Path.Combine(dataFolder, "logs");
            try
            {
                Directory.CreateDirectory(dir);
                _logPath = Path.Combine(dir, "quarnel.log");
                Rotate(_logPath);
                // Without AutoFlush, information lines may stay in the buffer until a warning, an
                // error, Flush or a rotation pushes them out. The share mode lets others open the
                // log meanwhile.
                _writer = new StreamWriter(new FileStream(_logPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = false };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writer = null;
                Console.Error.WriteLine($"Cannot open the log file in {dir}: {e.Message}");
            }
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Tag(level)} {message}";
        lock (Gate)
        {
            if (_console)
            {
                (level == LogLevel.Information ? Console.Out : Console.Error).WriteLine(line);
            }
            if (_writer is not null)
            {
                _writer.WriteLine(line);
                if (level != LogLevel.Information)
                {
                    _writer.Flush();
                }
                // Length leaves out text still in the StreamWriter's buffer, so the file can pass
                // the limit a little before it rotates. Disposing first writes that text and
                // releases the file for the move.
                if (_writer.BaseStream.Length > MaxLogBytes && _logPath is not null)
                {
                    _writer.Dispose();
                    Rotate(_logPath);
                    _writer = new StreamWriter(new FileStream(_logPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
                }
            }
        }
        // Handlers run on the logging thread after Gate is released, so a slow one does not block
        // other threads' writes.
        MessageLogged?.Invoke(level, message);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    private static void Rotate(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length < MaxLogBytes)
        {
            return;
        }
        // Moves the oldest first so that nothing is overwritten too early: with three kept files,
        // .1 replaces .2, then the live file becomes .1.
        for (var i = KeptLogFiles - 1; i >= 1; i--)
        {
            var from = i == 1 ? path : $"{path}.{i - 1}";
            var to = $"{path}.{i}";
            if (File.Exists(from))
            {
                File.Move(from, to, overwrite: true);
            }
        }
    }
}
