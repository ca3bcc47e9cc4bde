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
        using var host = new EngineHost(new EngineOptions { DataDirectory = options.DataDir, Headless = true, LogToConsole = false });
        var dir = Application.PersistentDataPath;
        var statePath = global::Core.Files.GetDataFilePath(GameManagerImpl.PlayerStateFileName);
        var legacyPath = global::Core.Files.GetDataFilePath(GameManagerImpl.LegacyPlayerDataFileName);
        if (!File.Exists(statePath) && !File.Exists(legacyPath))
        {
            error.WriteLine($"quarnel: no saved player state in {dir}");
            return 1;
        }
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
            error.WriteLine($"quarnel: the older save in {dir} could not be read; see the log for why");
            return 1;
        }
        output.WriteLine(JsonSerializer.Serialize(manager.playerData, Json));
        return 0;
    }
}
