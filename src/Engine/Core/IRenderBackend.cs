namespace Quarnel.Engine;

/// <summary>Draws the engine's scenes; the headless host has none.</summary>
public interface IRenderBackend
{
    void Render();
}
