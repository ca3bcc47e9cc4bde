/*
 * Sends HTTPS requests to a local server and checks who decides about its certificate. The
 * constructor makes the certificate, starts the listener and leaves `Serve` accepting connections
 * in the background. Each test sets up the checks, sends one request and reads its result.
 * `WebRequest.ProcessCertificateCheck` is static, so `Dispose` clears it and the class belongs to
 * a collection that does not run in parallel.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Quarnel.Engine.Net;
using WebRequest = Quarnel.Engine.Net.WebRequest;

namespace Quarnel.Engine.Tests.Net;

/// <summary>
/// A TLS listener on loopback with a self-signed certificate that the platform does not trust: which check
/// decides, the request's own, the process-wide one, or the platform's.
/// </summary>
[Collection(ProcessCertificateCheckCollection.Name)]
public sealed class WebRequestCertificateTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; `Url` reads the real one after `Start`.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 _certificate;
    private readonly CancellationTokenSource _stop = new();

    public WebRequestCertificateTests()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // The validity runs from yesterday to tomorrow, so the dates are not a reason for refusal.
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Going through a PFX gives a certificate that holds its own private key, which the server
        // side of TLS needs. It outlives `created` and `key`, both disposed when the constructor
        // ends.
        _certificate = X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pfx), null);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        WebRequest.ProcessCertificateCheck = null;
        // Cancelling comes before stopping the listener, so that `Serve` sees a failing accept as
        // the end of the test.
        _stop.Cancel();
        _listener.Stop();
        _certificate.Dispose();
    }

    private string Url => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/hello";

    [Fact]
    public async Task Without_any_check_the_platform_refuses_the_untrusted_certificate()
    {
        var request = new WebRequest("GET", Url);
        await request.SendAsync();
        // A refused certificate ends up in `Result`; `SendAsync` does not throw for it.
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public async Task The_process_wide_check_decides_for_requests_without_their_own(bool accept, bool success)
    {
        var seen = new List<(string? Host, SslPolicyErrors Errors)>();
        WebRequest.ProcessCertificateCheck = (message, certificate, _, errors) =>
        {
            // The check may run on another thread than the test, so the list is locked.
            lock (seen)
            {
                seen.Add((message.RequestUri?.Host, errors));
            }
            // Accepts only the certificate made by this test, compared by thumbprint, and only in
            // the accepting case.
            return accept && certificate?.Thumbprint == _certificate.Thumbprint;
        };

        var request = new WebRequest("GET", Url);
        await request.SendAsync();

        Assert.Equal(success, request.Result == WebRequestResult.Success);
        // The check must be asked in both cases, and must be told that the platform found errors.
        Assert.Contains(seen, s => s.Host == "127.0.0.1" && s.Errors != SslPolicyErrors.None);
        if (success)
        {
            Assert.Equal("hello", request.DownloadedText);
        }
    }

    [Fact]
    public async Task A_request_with_its_own_check_is_not_decided_by_the_process_wide_one()
    {
        var processAsked = false;
        // The assignment is also the return value, so this check would accept. The refusal below
        // can then only come from the request's own check.
        WebRequest.ProcessCertificateCheck = (_, _, _, _) => processAsked = true;

        var request = new WebRequest("GET", Url) { CertificateCheck = _ => false };
        await request.SendAsync();

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(processAsked);
    }

    /// <summary>
    /// Accepts connections until the test stops and answers them with a fixed reply. The first
    /// catch handles the stop, the second a socket failure without one; both end the loop quietly.
    /// </summary>
    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            // Handled in a task of its own, so a slow or refused handshake does not hold up the
            // next accept.
            _ = Task.Run(async () =>
            {
                using var connection = client;
                try
                {
                    await using var tls = new SslStream(client.GetStream());
                    await tls.AuthenticateAsServerAsync(_certificate);
                    var buffer = new byte[4096];
                    // One read is enough: the reply does not depend on what was asked.
                    _ = await tls.ReadAsync(buffer);
                    // The length of 5 matches "hello", and closing the connection means one
                    // request per connection.
                    await tls.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello"));
                }
                catch (Exception e) when (e is IOException or AuthenticationException or ObjectDisposedException)
                {
                    // The client refused the certificate.
                }
            });
        }
    }
}

/// <summary>Tests that set the process-wide certificate check run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCertificateCheckCollection
{
    /// <summary>
    /// xUnit matches the definition and the test class by this string, so both use the constant.
    /// </summary>
    public const string Name = "process-wide certificate check";
}
