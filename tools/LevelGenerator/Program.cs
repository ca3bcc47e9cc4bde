/*
 * Turns a command line into level files and an exit code. Main strips the hazard switch, picks a
 * branch by the first word, and passes each level to Write, which has LevelFileWriter make the
 * text and AtomicFile store it. Levels are made and written one at a time, so a failure part-way
 * leaves the earlier files in place. Exit code 2 means bad usage, 1 a failed run and 0 success.
 */
using Quarnel.Engine;

namespace Quarnel.LevelGenerator;

/// <summary>
/// Writes level files. "worlds [DIR]" writes every world's levels into DIR (default content/levels); "WORLD [DIR]"
/// (forest, wildwest, …) writes one world's; "hazards [DIR]" writes the hazard test levels; "one ID SEED LENGTH_METERS [DIR]"
/// writes a single level with the default profile. "--no-hazard-props" leaves out the rope bridges, flags, cows and boats.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: LevelGenerator [--no-hazard-props] worlds|WORLD [DIR] | hazards [DIR] | one ID SEED LENGTH_METERS [DIR]   (worlds: " + string.Join(", ", Worlds.Names) + ")");
            // Help that was asked for is a success; a call with no arguments prints the same text
            // but counts as bad usage.
            return args.Length == 0 ? 2 : 0;
        }
        // The switch is static state on Generator, so it must be set before the first level is
        // generated.
        Generator.WithHazardProps = !args.Contains("--no-hazard-props");
        // With the switch taken out, the positions below hold wherever it stood among the
        // arguments.
        args = args.Where(a => a != "--no-hazard-props").ToArray();
        try
        {
            switch (args[0])
            {
                case var name when name == "worlds" || Worlds.Names.Contains(name):
                    var dir = args.Length > 1 ? args[1] : DefaultDir;
                    foreach (var (id, seed, profile) in Worlds.Levels(name == "worlds" ? null : name))
                    {
                        Write(Generator.Generate(id, seed, profile), dir);
                    }
                    return 0;
                case "hazards":
                    foreach (var level in HazardLevels.Levels())
                    {
                        // The throw lands in the catch below and ends the run with code 1, before
                        // this level is written.
                        var error = level.Validate();
                        if (error is not null)
                        {
                            throw new InvalidOperationException($"{level.id}: {error}");
                        }
                        Write(level, args.Length > 1 ? args[1] : DefaultDir);
                    }
                    return 0;
                case "one" when args.Length >= 4:
                    // Both bounds are accepted, and the invariant culture makes 1500.5 parse alike
                    // on every machine.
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
        var json = LevelFileWriter.Compact(level);
        AtomicFile.WriteAllText(path, json);
        // One unit of finish is 1.5 m, so a finish of 400 prints as 600 m.
        Console.WriteLine($"{path}: {level.finish * 1.5f:0} m, {level.terrain[0].points.Count} points, {level.coinGroups.Count} coin groups, {level.fuelCans.Count} fuel cans, {json.Length / 1024} KB");
    }
}
