using System.Text.Json;
using System.Text.Json.Serialization;
using Quarnel.Engine;

namespace Quarnel;

/// <summary>
/// "--print-state": loads the player state from the data folder the way the game does at start (an older
/// save is converted), prints it as indented JSON and exits; 1 with a one-line reason when there is no
/// readable state.
/// </summary>
public static class PrintStateCommand
{
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static int Run(CommandLine options) => Run(options, Console.Out, Console.Error);

    public static int Run(CommandLine options, TextWriter output, TextWriter error)
    {
        var dir = options.DataDir is { } given ? Path.GetFullPath(given) : Application.DefaultPersistentDataPath;
        var statePath = Path.Combine(dir, GameManagerImpl.PlayerStateFileName);
        var legacyPath = Path.Combine(dir, GameManagerImpl.LegacyPlayerDataFileName);
        if (!File.Exists(statePath) && !File.Exists(legacyPath))
        {
            error.WriteLine($"quarnel: no saved player state in {dir}");
            return 1;
        }
        // Loading a save may convert it, write preferences and open logs: do it on a copy, so printing changes nothing.
        var copy = Directory.CreateTempSubdirectory("quarnel-print-state-").FullName;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            }
            return Print(copy, dir, statePath, output, error);
        }
        finally
        {
            try
            {
                Directory.Delete(copy, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder; the system cleans it.
            }
        }
    }

    private static int Print(string workDir, string dir, string statePath, TextWriter output, TextWriter error)
    {
        using var host = new EngineHost(new EngineOptions { DataDirectory = workDir, Headless = true, LogToConsole = false });
        // The copy's log goes with it: keep the last warning for the message.
        string? warning = null;
        Debug.MessageLogged += (level, message) => warning = level == LogLevel.Information ? warning : message;
        var manager = GameManager.instance;
        var init = manager.InitializeAsync();
        while (!init.IsCompleted)
        {
            host.Frame(1f / 60f);
        }
        if (!init.IsCompletedSuccessfully)
        {
            var reason = init.Exception?.InnerException?.Message ?? "unknown error";
            error.WriteLine($"quarnel: cannot read the player state {statePath}: {reason}");
            return 1;
        }
        if (manager.newProfile)
        {
            error.WriteLine($"quarnel: the older save in {dir} could not be read" + (warning is null ? "" : ": " + warning));
            return 1;
        }
        output.WriteLine(JsonSerializer.Serialize(manager.playerData, Json));
        return 0;
    }
}
