/*
 * Gives a test an EngineHost over its own GUID-named temp folder, and on disposal shuts the host
 * down before deleting that folder.
 */
namespace Quarnel.Engine.Desktop.Tests;

/// <summary>A host in a fresh data folder, removed afterwards.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "quarnel-desktop-test-" + Guid.NewGuid().ToString("N"));
        Host = new EngineHost(new EngineOptions { DataDirectory = DataDir, LogToConsole = false });
    }

    public EngineHost Host { get; }

    public string DataDir { get; }

    public void Dispose()
    {
        Host.Dispose();
        // An IOException, such as a file still in use or a missing folder, must not fail a
        // finished test; other exceptions still surface.
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
