using System.Diagnostics;

namespace Quarnel.Tests;

/// <summary>The game as a child process: started with its arguments and waited for, within a bound only a hang reaches.</summary>
public static class GameProcess
{
    /// <summary>Runs the game with <paramref name="args"/> to its end; the exit code and what it wrote to the error output.</summary>
    public static async Task<(int ExitCode, string Errors)> RunAsync(IEnumerable<string> args, string what)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(GameLauncher).Assembly.Location);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{what} did not stop after its frames");
        }
        return (p.ExitCode, await err);
    }
}
