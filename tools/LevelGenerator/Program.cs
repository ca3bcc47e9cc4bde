using Quarnel.Engine;

namespace Quarnel.LevelGenerator;

/// <summary>
/// Writes level files. "forest [DIR]" writes the forest world's ten levels into DIR (default content/levels);
/// "hazards [DIR]" writes the hazard test levels; "one ID SEED LENGTH_METERS [DIR]" writes a single level with the default profile.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: LevelGenerator forest [DIR] | hazards [DIR] | one ID SEED LENGTH_METERS [DIR]");
            return args.Length == 0 ? 2 : 0;
        }
        try
        {
            switch (args[0])
            {
                case "forest":
                    var dir = args.Length > 1 ? args[1] : DefaultDir;
                    foreach (var (id, seed, profile) in ForestWorld.Levels())
                    {
                        Write(Generator.Generate(id, seed, profile), dir);
                    }
                    return 0;
                case "hazards":
                    foreach (var level in HazardLevels.Levels())
                    {
                        var error = level.Validate();
                        if (error is not null)
                        {
                            throw new InvalidOperationException($"{level.id}: {error}");
                        }
                        Write(level, args.Length > 1 ? args[1] : DefaultDir);
                    }
                    return 0;
                case "one" when args.Length >= 4:
                    if (!int.TryParse(args[2], out var s) || !float.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out var meters) || meters is < 100 or > 5000)
                    {
                        Console.Error.WriteLine("LevelGenerator: SEED must be a whole number and LENGTH_METERS between 100 and 5000");
                        return 2;
                    }
                    Write(Generator.Generate(args[1], s, new DifficultyProfile { LengthMeters = meters }), args.Length > 4 ? args[4] : DefaultDir);
                    return 0;
                default:
                    Console.Error.WriteLine($"LevelGenerator: unknown command \"{args[0]}\" (see --help)");
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"LevelGenerator: {e.Message}");
            return 1;
        }
    }

    private static string DefaultDir => Path.Combine("content", "levels");

    private static void Write(LevelData level, string dir)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, level.id + ".json");
        AtomicFile.WriteAllText(path, level.ToJson());
        Console.WriteLine($"{path}: {level.finish * 1.5f:0} m, {level.terrain[0].points.Count} points, {level.coinGroups.Count} coin groups, {level.fuelCans.Count} fuel cans");
    }
}
