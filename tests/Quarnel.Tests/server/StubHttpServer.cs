/*
 * Plays scripted HTTP replies over a raw loopback socket, so a test controls status, declared
 * length and timing. The constructor binds the listener and starts one accept loop; each accepted
 * connection gets its own task, which reads one request, records it, asks the test's delegate for
 * a reply, writes that and closes. Those tasks share the Requests list and add to it under a lock
 * on the list itself. Dispose cancels the single token that the loop and the socket reads, delays
 * and writes wait on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quarnel.Tests.Server;

/// <summary>
/// A loopback HTTP server that answers each request with the raw bytes a test scripts: the failures the real
/// server never makes on purpose (500, non-JSON, a stalled reply, a body cut short). It records every request.
/// </summary>
public sealed class StubHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Func<StubRequest, StubReply> respond;

    public StubHttpServer(Func<StubRequest, StubReply> respond)
    {
        this.respond = respond;
        // Port 0 lets the system pick a free port, so BaseUrl can be built only after Start has
        // bound the listener.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; }

    public List<StubRequest> Requests { get; } = new();

    /// <summary>A 200 reply with a JSON body.</summary>
    public static StubReply Json(string json, int status = 200) => new(status, Encoding.UTF8.GetBytes(json));

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // The head is read one byte at a time so that no body byte is swallowed with it: of
            // "...\r\n\r\n{}" the "{}" stays in the stream for the counted read below.
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, stop.Token) == 0)
                {
                    return;
                }
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var parts = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1).Where(l => l.Contains(':')))
            {
                var colon = line.IndexOf(':');
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            // A request without Content-Length is recorded with an empty body.
            var length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
            var body = new byte[length];
            var read = 0;
            while (read < length)
            {
                var n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
                if (n == 0)
                {
                    break;
                }
                read += n;
            }
            var request = new StubRequest(parts[0], parts[1], headers, body);
            // Recording comes before the reply is made, so a client that has its answer can
            // already be found in the list.
            lock (Requests)
            {
                Requests.Add(request);
            }
            var reply = respond(request);
            if (reply.Delay > TimeSpan.Zero)
            {
                await Task.Delay(reply.Delay, stop.Token);
            }
            // With a declared length of 100 and a body of 10 bytes, the client is promised 90
            // bytes more than arrive before the connection closes.
            var declared = reply.DeclaredLength ?? reply.Body.Length;
            var header = $"HTTP/1.1 {reply.Status} X\r\nContent-Type: application/json\r\nContent-Length: {declared}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
            await stream.WriteAsync(reply.Body, stop.Token);
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// The count check comes first because indexing from the end would throw on a head shorter than
    /// four bytes.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}

public sealed record StubRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>
    /// The parser gives null for a body that is not an object; throwing here makes the test fail
    /// with the offending text.
    /// </summary>
    public Dictionary<string, object?> Map => global::Json.DeserializeObject(Body) ?? throw new InvalidOperationException("body is not a JSON object: " + Text);
}

/// <summary>What the stub sends: a status, a body, optionally a longer declared length (a cut body) and a delay.</summary>
public sealed record StubReply(int Status, byte[] Body, int? DeclaredLength = null, TimeSpan Delay = default);
