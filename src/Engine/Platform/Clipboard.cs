namespace Quarnel.Engine;

/// <summary>
/// The system clipboard for text. The desktop backend installs the window system's clipboard; without one (a
/// headless host) the text is kept in memory, so copy and paste still work inside the game and in tests.
/// </summary>
public static class Clipboard
{
    private static string? _memory;

    /// <summary>The window system's clipboard, or none for the in-memory one.</summary>
    public static IClipboardBackend? Backend { get; set; }

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system refused it (the in-memory copy still holds it).</summary>
    public static bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _memory = text;
        if (Backend is not { } backend)
        {
            return true;
        }
        try
        {
            return backend.SetText(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or TypeInitializationException)
        {
            Debug.LogWarning("Clipboard: the system clipboard is not available: " + e.Message);
            return false;
        }
    }

    /// <summary>The clipboard's text, or none.</summary>
    public static string? GetText()
    {
        if (Backend is not { } backend)
        {
            return _memory;
        }
        try
        {
            return backend.GetText() ?? _memory;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or TypeInitializationException)
        {
            Debug.LogWarning("Clipboard: the system clipboard is not available: " + e.Message);
            return _memory;
        }
    }
}
