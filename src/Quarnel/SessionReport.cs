using System.Text.Json.Nodes;
using Quarnel.Engine;

namespace Quarnel;

/// <summary>
/// The --report written when a session stopped after --frames or --seconds: the active scene's name ("scene")
/// and, when a run ended, what the run reports.
/// </summary>
public sealed class SessionReport
{
    private readonly CommandLine options;
    private RunResult? lastRun;

    private SessionReport(CommandLine options) => this.options = options;

    public static SessionReport Begin(CommandLine options)
    {
        var report = new SessionReport(options);
        LevelManager.RunEnded += report.OnRunEnded;
        return report;
    }

    private void OnRunEnded(LevelManager manager, RunResult result) => lastRun = result;

    /// <summary>Writes the report (when one is asked for and the session had a frame or time limit); false when it could not be written.</summary>
    public bool End(RunResult? run = null)
    {
        LevelManager.RunEnded -= OnRunEnded;
        if (options.ReportFile is not { } path || (options.Frames is null && options.Seconds is null))
        {
            return true;
        }
        var json = (run ?? lastRun) is { } r ? JsonNode.Parse(r.ToJson())!.AsObject() : new JsonObject();
        json["scene"] = SceneManager.ActiveScene.Name;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            AtomicFile.WriteAllText(full, json.ToJsonString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"quarnel: the report could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
