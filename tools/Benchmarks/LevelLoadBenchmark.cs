using System.Diagnostics;
using System.Globalization;
using Quarnel.Engine;

namespace Quarnel.Benchmarks;

/// <summary>
/// "-- level-load [LEVEL] [loads]": the time from asking for a level's scene to its run controller being awake,
/// headless: reading and checking the file, building ground, pick-ups, scenery and backdrop. Without a level it
/// takes the largest level file. The first load in a process includes making the shared meshes and textures.
/// </summary>
public static class LevelLoadBenchmark
{
    public static int Run(string[] args)
    {
        var level = args.Length > 1 && !args[1].All(char.IsDigit) ? args[1] : Largest();
        var loads = args.LastOrDefault() is { } last && int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 10;
        var dataDir = Path.Combine(Path.GetTempPath(), "quarnel-levelload-" + Guid.NewGuid().ToString("N"));
        var times = new List<double>();
        using (var host = new EngineHost(new EngineOptions { DataDirectory = dataDir, LogToConsole = false }))
        {
            RunContent.Register();
            SceneManager.Register(new SceneDefinition("Empty level-load scene", _ => { }));
            for (var i = 0; i < loads; i++)
            {
                LevelFiles.ClearCache();
                var clock = Stopwatch.StartNew();
                SceneManager.LoadScene(level);
                var frames = 0;
                while (LevelManager.Current is null && frames++ < 600)
                {
                    host.Frame(1f / 60f);
                }
                clock.Stop();
                times.Add(clock.Elapsed.TotalMilliseconds);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load {i + 1}: {clock.Elapsed.TotalMilliseconds:0.0} ms ({frames} frames)"));
                SceneManager.LoadScene("Empty level-load scene");
                host.Frame(1f / 60f);
                host.Frame(1f / 60f);
            }
        }
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        var later = times.Skip(1).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level} ({new FileInfo(Resources.ContentPath($"levels/{level}.json")).Length / 1024} KB): first load {times[0]:0} ms, later loads median {(later.Count > 0 ? later[later.Count / 2] : times[0]):0} ms"));
        return 0;
    }

    private static string Largest() =>
        Path.GetFileNameWithoutExtension(new DirectoryInfo(Resources.ContentPath("levels")).GetFiles("*.json").MaxBy(f => f.Length)!.Name);
}
