/*
 * Runs an HttpListener on a loopback port and checks which downloads end as a cached file and
 * which as null. The constructor finds a port, starts the listener and leaves ServeAsync answering
 * in the background. Each test goes through Download, which runs engine frames until the task has
 * ended, so the server and the frame loop work side by side.
 */
using System.Net;
using System.Net.Sockets;

namespace Quarnel.Game.Tests.Ghosts;

/// <summary>The plain HTTP downloader against a loopback server.</summary>
public sealed class HttpGhostDownloaderTests : IDisposable
{
    private readonly GhostTestHost _host = new();
    private readonly HttpListener _listener = new();
    private readonly string _prefix;
    private readonly CancellationTokenSource _stop = new();

    public HttpGhostDownloaderTests()
    {
        // Port 0 lets the system pick a free port. HttpListener needs a number in its prefix, so
        // the probe must be stopped before the listener can bind the same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _prefix = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_prefix);
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Closing the listener makes the pending GetContextAsync throw, which ServeAsync catches
        // to return; the cancelled token is only looked at between requests.
        _listener.Close();
        _host.Dispose();
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var path = context.Request.Url!.AbsolutePath;
            // The huge body is one byte over the limit. An empty array is answered 200 without a
            // body, while null means 404.
            var body = path switch
            {
                "/ghost" => new GhostFile("jeep1").Bytes,
                "/huge" => new byte[GhostFile.MaxFileSize + 1],
                "/empty" => [],
                _ => null,
            };
            context.Response.StatusCode = body is null ? 404 : 200;
            // A profile header turns the answer into a 400 even for a known path, so a plain
            // download is expected to come without it.
            if (context.Request.Headers["QV-Profile-UUID"] is not null)
            {
                context.Response.StatusCode = 400;
            }
            if (body is { Length: > 0 })
            {
                await context.Response.OutputStream.WriteAsync(body);
            }
            context.Response.Close();
        }
    }

    private string? Download(string url) => _host.Run(new HttpGhostDownloader().DownloadFileAsync(url)).Result;

    [Fact]
    public void DownloadsAGhostIntoTheCacheFolder()
    {
        var path = Download(_prefix + "ghost");
        Assert.NotNull(path);
        Assert.StartsWith(Quarnel.Engine.Application.TemporaryCachePath, path);
        Assert.Equal(new GhostFile("jeep1").Bytes, File.ReadAllBytes(path!));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("huge")]
    public void FailedOrUnfitDownloadsGiveNone(string what) => Assert.Null(Download(_prefix + what));

    /// <summary>
    /// Both the file URL and the bare name lack a web scheme, so they must end as null without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ghost")]
    [InlineData("")]
    public void OnlyWebAddressesAreFetched(string url) => Assert.Null(Download(url));
}
