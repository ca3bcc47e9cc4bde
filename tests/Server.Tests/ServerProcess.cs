using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quarnel.Server.Tests;

/// <summary>The server executable run as a process of its own, as a service manager runs it.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    /// <summary>Bound for anything that only a hang would exceed.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly TaskCompletionSource<string> address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> output = [];

    private ServerProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Seen(e.Data);
        process.ErrorDataReceived += (_, e) => Seen(e.Data);
        process.Exited += (_, _) => address.TrySetException(new InvalidOperationException("the server exited: " + Output));
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Output
    {
        get
        {
            lock (output)
            {
                return string.Join('\n', output);
            }
        }
    }

    /// <summary>Starts the server with these arguments (a free loopback port unless they name one).</summary>
    public static ServerProcess Start(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Quarnel.Server.exe" : "Quarnel.Server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!args.Contains("--urls"))
        {
            info.ArgumentList.Add("--urls");
            info.ArgumentList.Add("http://127.0.0.1:0");
        }
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.Start();
        return new ServerProcess(process);
    }

    /// <summary>The base URL once the server says it listens.</summary>
    public Task<string> AddressAsync() => address.Task.WaitAsync(Patience);

    /// <summary>Sends a POSIX signal ("TERM", "INT") the way a service manager does.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Kills the process at once (SIGKILL): nothing is flushed, nothing finishes.</summary>
    public async Task KillAsync()
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    /// <summary>The exit code, or null when the process did not exit within <paramref name="within"/>.</summary>
    public async Task<int?> ExitCodeAsync(TimeSpan within)
    {
        try
        {
            await process.WaitForExitAsync().WaitAsync(within);
            return process.ExitCode;
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }

    private void Seen(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.Add(line);
        }
        if (ListeningLine().Match(line) is { Success: true } m)
        {
            address.TrySetResult(m.Groups[1].Value);
        }
    }

    [GeneratedRegex(@"Game server on (http://[^/\s]+)/api/simple")]
    private static partial Regex ListeningLine();
}
