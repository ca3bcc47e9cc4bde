using System.Numerics;
using Quarnel.Engine;

/// <summary>
/// What the run needs of the game's state: the selected level and vehicle, upgrade levels, best scores, the
/// catalogue and the ride report. The run controller reaches the game state only through here.
/// </summary>
public static class RunSession
{
    /// <summary>The menu page to open after a run.</summary>
    public enum MenuTarget
    {
        None,
        Garage,
        World,
        NextLevel,
        Friends,
    }

    public static string? selectedLevel;
    public static string? selectedVehicle;
    public static MenuTarget menuTarget;
    private static readonly Dictionary<string, int[]> upgradeLevels = new();
    private static readonly Dictionary<string, RunResult> bestScores = new();

    public static int[] UpgradeLevels(string vehicle) => upgradeLevels.TryGetValue(vehicle, out var u) ? (int[])u.Clone() : [1, 1, 1, 1];

    public static void SetUpgradeLevels(string vehicle, int[] levels) => upgradeLevels[vehicle] = (int[])levels.Clone();

    public static (float Min, float Max) RotationAlertRange() => (45, 90);

    public static LevelInfo? FindLevel(string? id) => id is null ? null : LevelInfo.Load(id);

    public static bool BestScoreCompleted(string? level) => level is not null && bestScores.TryGetValue(level, out var s) && s.completed;

    public static float BestProgress(string? level) => level is not null && bestScores.TryGetValue(level, out var s) ? s.progress : 0;

    public static bool AnyStar() => bestScores.Values.Any(s => s.star1 || s.star2 || s.star3);

    public static int LevelCoins(string level) => 0;

    public static bool FuelDisabled() => false;

    /// <summary>Hands the ride to the game state; returns "None", "Distance" or "Time".</summary>
    public static string SaveRide(RunResult run)
    {
        if (run.level is null)
        {
            return "None";
        }
        if (!bestScores.TryGetValue(run.level, out var best))
        {
            bestScores[run.level] = run;
            return run.distance > 0 ? "Distance" : "None";
        }
        if (run.distance > best.distance || (run.completed && best.completed && run.time < best.time))
        {
            bestScores[run.level] = run;
            return run.distance > best.distance ? "Distance" : "Time";
        }
        return "None";
    }

    public static RunResult? BestScore(string level) => bestScores.TryGetValue(level, out var s) ? s : null;

    public static void StoreGhost(RunResult run, bool personalBest, GhostFile file)
    {
    }

    public static Task<GhostMetadata?> LoadRaceGhost(LevelManager manager, string level, Vector3 position) => Task.FromResult<GhostMetadata?>(null);

    public static void RestartGame()
    {
    }

    /// <summary>The scene to open for a menu target; without menus the run goes on to the next level or repeats.</summary>
    public static string MenuSceneFor(MenuTarget target, string? level)
    {
        if (target == MenuTarget.NextLevel && level is not null && LevelInfo.Next(level) is { } next)
        {
            selectedLevel = next;
            return next;
        }
        return SceneManager.Exists("Main") ? "Main" : level ?? SceneManager.ActiveScene.Name;
    }

    /// <summary>Forgets everything (tests).</summary>
    public static void Reset()
    {
        selectedLevel = selectedVehicle = null;
        upgradeLevels.Clear();
        bestScores.Clear();
        menuTarget = MenuTarget.None;
    }
}
