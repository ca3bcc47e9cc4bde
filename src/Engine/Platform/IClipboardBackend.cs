namespace Quarnel.Engine;

/// <summary>A window system's text clipboard.</summary>
public interface IClipboardBackend
{
    bool SetText(string text);

    string? GetText();
}
