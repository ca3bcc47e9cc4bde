/*
 * Launches the server executable as a child process and reads its output to learn where it
 * listens. Start hands the running process to the constructor, whose output and exit handlers
 * settle one shared task. AddressAsync waits on that task, and DisposeAsync stops and releases the
 * process.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quarnel.LoadTest;

/// <summary>One server executable run as its own process (the build puts it beside this tool).</summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    /// <summary>
    /// Settled once, by the listening line or an exit, whichever comes first. Awaiting code resumes
    /// off the event thread, so it can't hold up output reading.
    /// </summary>
    private readonly TaskCompletionSource<string> address = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }
            if (ListeningLine().Match(line) is { Success: true } m)
            {
                address.TrySetResult(m.Groups[1].Value);
            }
            else if (line.Contains("fail", StringComparison.OrdinalIgnoreCase))
            {
                Console.Error.WriteLine("server: " + line);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                Console.Error.WriteLine("server: " + line);
            }
        };
        process.Exited += (_, _) => address.TrySetException(new InvalidOperationException("a server process exited before it listened"));
        // Reading starts after the handlers are attached, so they see the first line. Both streams
        // must be drained, or a full pipe would block the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static ServerProcess Start(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Quarnel.Server.exe" : "Quarnel.Server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the real one is known only from the output.
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0" }.Concat(args))
        {
            info.ArgumentList.Add(a);
        }
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.Start();
        return new ServerProcess(process);
    }

    /// <summary>
    /// Throws TimeoutException after 60 seconds, but only this wait ends; a later call can still
    /// get the address.
    /// </summary>
    public Task<string> AddressAsync() => address.Task.WaitAsync(TimeSpan.FromSeconds(60));

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // A clean stop, as a service manager asks for it.
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await term.WaitForExitAsync();
            }
            try
            {
                await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            }
            catch (TimeoutException)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        process.Dispose();
    }

    [GeneratedRegex(@"Game server on (http://[^/\s]+)/api/simple")]
    private static partial Regex ListeningLine();
}
