/*
 * Sends requests to a local server that answers with redirects and checks how far `WebRequest`
 * follows them under each policy. The nested `Listener` maps a path to a status and a text, and
 * records a request before answering it. The tests can therefore judge by the final response and
 * also by which server was reached and how often. A new pair of listeners is made for each test
 * case and closed in `Dispose`.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quarnel.Engine.Net;
using WebRequest = Quarnel.Engine.Net.WebRequest;

namespace Quarnel.Engine.Tests.Net;

/// <summary>
/// Two listeners on loopback: "home" redirects, "elsewhere" is another origin (another port) that records every
/// request it receives with its headers.
/// </summary>
public sealed class WebRequestRedirectTests : IDisposable
{
    private readonly Listener _home;
    private readonly Listener _elsewhere;

    public WebRequestRedirectTests()
    {
        _elsewhere = new Listener(_ => (200, "elsewhere"));
        // `/away` leads to the other listener's address, whose port is known only once it has
        // bound. `/here` stays on this origin, and `/loop` points to itself and never ends.
        _home = new Listener(path => path switch
        {
            "/away" => (302, _elsewhere.Base + "landed"),
            "/here" => (302, "/landed"),
            "/loop" => (302, "/loop"),
            "/landed" => (200, "home"),
            _ => (404, ""),
        });
    }

    public void Dispose()
    {
        _home.Dispose();
        _elsewhere.Dispose();
    }

    public static TheoryData<RedirectPolicy, string, long, string, bool> Cases => new()
    {
        // policy, path on home, expected status, expected body, whether "elsewhere" is reached
        { RedirectPolicy.SameOrigin, "/away", 302, "", false },
        { RedirectPolicy.SameOrigin, "/here", 200, "home", false },
        { RedirectPolicy.None, "/here", 302, "", false },
        { RedirectPolicy.Any, "/away", 200, "elsewhere", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_redirect_is_followed_only_where_the_policy_allows(RedirectPolicy policy, string path, long status, string body, bool reachesElsewhere)
    {
        // `Base` ends with a slash and the paths start with one, so one of them is removed to
        // avoid a double slash.
        var request = new WebRequest("POST", _home.Base.TrimEnd('/') + path) { Redirects = policy, Timeout = TimeSpan.FromSeconds(30) };
        // A marker header that shows up in the recorded text of any listener it is sent to.
        request.SetRequestHeader("QV-Profile-UUID", "secret-profile");
        request.SetBody("{}"u8.ToArray(), "application/json");

        await request.SendAsync();

        Assert.Equal(status, request.ResponseCode);
        // The body is compared only for a final 200; in the 302 rows the expected text is not
        // used.
        if (status == 200)
        {
            Assert.Equal(body, request.DownloadedText);
        }
        // A policy that stops the redirect must leave the other origin without any request, not
        // just hide its answer.
        Assert.Equal(reachesElsewhere, !_elsewhere.Received.IsEmpty);
        Assert.DoesNotContain(_elsewhere.Received, h => !reachesElsewhere && h.Contains("QV-", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task A_redirect_loop_stops_after_the_limit_with_the_redirect_as_the_outcome()
    {
        var request = new WebRequest("GET", _home.Base + "loop") { Redirects = RedirectPolicy.SameOrigin, Timeout = TimeSpan.FromSeconds(60) };

        await request.SendAsync();

        Assert.Equal(302, request.ResponseCode);
        // The first request plus one for each redirect followed. The last 302 is not followed and
        // becomes the response.
        Assert.Equal(WebRequest.MaxRedirects + 1, _home.Received.Count);
    }

    /// <summary>
    /// A small HTTP server on loopback that is already listening when its constructor returns, so
    /// `Base` can be used at once.
    /// </summary>
    private sealed class Listener : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Func<string, (int Status, string Text)> _answer;

        public Listener(Func<string, (int Status, string Text)> answer)
        {
            _answer = answer;
            // A free port can be taken between the probe and the bind by another test: try again on a new one.
            for (var attempt = 0; ; attempt++)
            {
                // `HttpListener` needs a fixed port in its prefix, so a short-lived socket on port
                // 0 finds a free one first.
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                var port = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                Base = $"http://127.0.0.1:{port}/";
                // On a new attempt the prefix of the failed port has to go before the next one is
                // added.
                _listener.Prefixes.Clear();
                _listener.Prefixes.Add(Base);
                // Attempts 0 to 4 may fail and are repeated; the sixth failure passes the filter
                // and reaches the test.
                try
                {
                    _listener.Start();
                    break;
                }
                catch (HttpListenerException) when (attempt < 5)
                {
                }
            }
            _ = Task.Run(Serve);
        }

        public string Base { get; private set; } = "";

        /// <summary>Each received request as "path|header names and values".</summary>
        public ConcurrentQueue<string> Received { get; } = new();

        /// <summary>
        /// Closing makes the pending `GetContextAsync` throw, which is how `Serve` ends.
        /// </summary>
        public void Dispose() => _listener.Close();

        /// <summary>
        /// Handles requests one after another until the listener is closed.
        /// </summary>
        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                try
                {
                    ctx = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                var path = ctx.Request.Url!.AbsolutePath;
                var headers = string.Join(";", ctx.Request.Headers.AllKeys.Select(k => $"{k}={ctx.Request.Headers[k]}"));
                // Recorded before the reply is sent, so a test that has its response also finds
                // the request in the queue.
                Received.Enqueue($"{path}|{headers}");
                var (status, text) = _answer(path);
                ctx.Response.StatusCode = status;
                // For a redirect the text is the target, not a body: it moves to the Location
                // header and the body stays empty. `/here` thus sends the relative address
                // "/landed".
                if (status is >= 300 and < 400)
                {
                    ctx.Response.RedirectLocation = text;
                    text = "";
                }
                var bytes = Encoding.UTF8.GetBytes(text);
                await ctx.Response.OutputStream.WriteAsync(bytes);
                // Closing finishes the response; without it the client would keep waiting for the
                // end.
                ctx.Response.Close();
            }
        }
    }
}
