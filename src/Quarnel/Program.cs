/*
 * Parses the command line and performs one action, the first that applies in the order help,
 * version, saved state, ghost file, game. A bad command line returns 2; help and version return 0,
 * and the other actions supply their own exit code.
 */
using Quarnel.Engine;

namespace Quarnel;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"quarnel: {error}");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Quarnel {Application.Version}");
            return 0;
        }
        if (options.PrintState)
        {
            return PrintStateCommand.Run(options);
        }
        if (options.GhostInfoFile is { } ghostFile)
        {
            return GhostInfo.Run(ghostFile, Console.Out, Console.Error);
        }
        return GameLauncher.Run(options);
    }
}
