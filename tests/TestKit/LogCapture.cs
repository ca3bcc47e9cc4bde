using Quarnel.Engine;

namespace Quarnel.TestKit;

/// <summary>
/// Collects the engine log while attached. Messages logged from worker threads are kept too. The engine
/// forgets its log listeners when a new host starts, so attach after creating the host (the headless host does).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private bool _attached;

    public LogCapture(bool attach = true)
    {
        if (attach)
        {
            Attach();
        }
    }

    /// <summary>Every line so far as "Level: message".</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.Select(l => $"{l.Level}: {l.Message}").ToArray();
            }
        }
    }

    public IReadOnlyList<string> Warnings => Of(LogLevel.Warning);

    public IReadOnlyList<string> Errors => Of(LogLevel.Error);

    public void Attach()
    {
        if (!_attached)
        {
            Debug.MessageLogged += OnLog;
            _attached = true;
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_lines)
        {
            return _lines.Any(l => (level is null || l.Level == level) && l.Message.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>The last <paramref name="count"/> lines, one per line, for failure messages.</summary>
    public string Tail(int count = 30) => string.Join("\n", Lines.TakeLast(count));

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }

    public void Dispose()
    {
        if (_attached)
        {
            Debug.MessageLogged -= OnLog;
            _attached = false;
        }
    }

    private IReadOnlyList<string> Of(LogLevel level)
    {
        lock (_lines)
        {
            return _lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();
        }
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }
}
