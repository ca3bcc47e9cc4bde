using BenchmarkDotNet.Attributes;
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Benchmarks;

/// <summary>
/// The UI's per-frame cost on the widget gallery (about 250 UI objects on one 1280×720 canvas): layout twice,
/// pointer and key processing, and filling the draw list, inside one headless frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private EngineHost? _host;
    private string? _dir;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quarnel-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { DataDirectory = _dir, LogToConsole = false });
        Screen.SetSize(1280, 720);
        UiGallery.Register();
        SceneManager.LoadScene(UiGallery.SceneName);
        for (var i = 0; i < 10; i++)
        {
            _host.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void GalleryFrame() => _host!.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (_dir is not null)
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
