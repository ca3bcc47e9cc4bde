/*
 * Runs the engine's web request class against a real local server to check what it sends and how
 * it classifies outcomes. The constructor picks a port, starts the listener and leaves an accept
 * loop running in the background, which hands each request to a handler chosen by path. Tests then
 * send one request each and read the result, status, text or error from the request object. The
 * results differ by cause: any complete reply is a success, no reply is a connection error, and an
 * oversized one is a protocol error.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quarnel.Engine.Net;
using WebRequest = Quarnel.Engine.Net.WebRequest;

namespace Quarnel.Engine.Tests.Net;

/// <summary>Requests against a small HTTP listener on loopback.</summary>
public sealed class WebRequestTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _base;
    private readonly Task _serving;
    private readonly CancellationTokenSource _stop = new();

    public WebRequestTests()
    {
        var port = FreePort();
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    public void Dispose()
    {
        // Cancelled before the listener closes, so the failure of the pending accept is recognised
        // as shutdown and ends the loop quietly.
        _stop.Cancel();
        _listener.Close();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            // Not awaited, so a slow handler does not keep the loop from accepting the next
            // request.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        var res = ctx.Response;
        // A client that times out or refuses a large reply may drop the connection in mid-write;
        // the listener's exception for that is expected and ends only this handler.
        try
        {
            switch (path)
            {
                case "/echo":
                    using (var reader = new StreamReader(ctx.Request.InputStream))
                    {
                        var body = await reader.ReadToEndAsync();
                        // Method, test header, content type and body are joined with bars, so one
                        // string comparison in the test covers all four.
                        var reply = $"{ctx.Request.HttpMethod}|{ctx.Request.Headers["QV-Test"]}|{ctx.Request.ContentType}|{body}";
                        var bytes = Encoding.UTF8.GetBytes(reply);
                        await res.OutputStream.WriteAsync(bytes);
                    }
                    break;
                case "/fail":
                    // Set before the body is written, because the first write sends the headers.
                    res.StatusCode = 500;
                    await res.OutputStream.WriteAsync("oops"u8.ToArray());
                    break;
                case "/slow":
                    // Ten times the 300 ms that the time-out test allows.
                    await Task.Delay(3000);
                    break;
                case "/big":
                    var block = new byte[64 * 1024];
                    // 32 blocks of 64 KiB make 2,097,152 bytes, far over the 100,000 the limit
                    // test accepts.
                    for (var i = 0; i < 32; i++)
                    {
                        await res.OutputStream.WriteAsync(block);
                    }
                    break;
            }
            res.Close();
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
        catch (HttpListenerException)
        {
        }
    }

    [Fact]
    public async Task Sends_method_headers_and_body_and_reads_the_reply()
    {
        var r = new WebRequest("POST", _base + "echo");
        r.SetRequestHeader("QV-Test", "yes");
        r.SetBody("{}"u8.ToArray(), "application/json");
        await r.SendAsync();
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal("POST|yes|application/json|{}", r.DownloadedText);
    }

    [Fact]
    public async Task A_server_error_is_a_reply_with_its_status()
    {
        var r = new WebRequest("GET", _base + "fail");
        await r.SendAsync();
        // Success here means that a reply arrived; whether the server was content is told by the
        // status alone.
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(500, r.ResponseCode);
    }

    [Fact]
    public async Task A_slow_server_times_out_as_a_connection_error()
    {
        var r = new WebRequest("GET", _base + "slow") { Timeout = TimeSpan.FromMilliseconds(300) };
        await r.SendAsync();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Contains("timed out", r.Error);
    }

    [Fact]
    public async Task A_reply_over_the_download_limit_is_refused()
    {
        var r = new WebRequest("GET", _base + "big") { MaxDownloadBytes = 100_000 };
        await r.SendAsync();
        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        // Nothing of the partial download may be handed to the caller.
        Assert.Empty(r.DownloadedData);
    }

    [Fact]
    public async Task Nothing_listening_is_a_connection_error()
    {
        // The port was bound and released a moment ago, so the connection is expected to be
        // refused.
        var r = new WebRequest("GET", $"http://127.0.0.1:{FreePort()}/x");
        await r.SendAsync();
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
    }

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port; the listener is stopped before returning so
        // that the caller can bind the number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
