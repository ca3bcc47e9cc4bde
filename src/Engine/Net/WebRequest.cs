using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Quarnel.Engine.Net;

/// <summary>
/// One HTTP request: method, URL, headers, an optional raw body, a time-out, an optional certificate check
/// and an in-memory download buffer. Send it once with <see cref="SendAsync"/>; the outcome is a result,
/// never an exception.
/// </summary>
public sealed class WebRequest
{
    /// <summary>Replies larger than this are cut off as a protocol error, so a hostile server cannot exhaust memory.</summary>
    public const int DefaultMaxDownloadBytes = 16 * 1024 * 1024;

    private static readonly HttpRequestOptionsKey<Func<byte[], bool>> CertificateCheckKey = new("quarnel.certificate-check");
    private static readonly Lazy<HttpClient> Client = new(CreateClient);
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private bool _sent;

    public WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }

    public string Url { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public byte[]? UploadData { get; private set; }

    public string? UploadContentType { get; private set; }

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public int MaxDownloadBytes { get; set; } = DefaultMaxDownloadBytes;

    /// <summary>
    /// Replaces the platform's certificate validation for this request: gets the server certificate's DER bytes
    /// and accepts (true) or refuses it.
    /// </summary>
    public Func<byte[], bool>? CertificateCheck { get; set; }

    /// <summary>
    /// Which redirects the request follows (at most <see cref="MaxRedirects"/>). A redirect that the policy does not
    /// allow is not followed: the 3xx reply itself is the outcome. Requests that carry credentials use
    /// <see cref="RedirectPolicy.SameOrigin"/>, so their headers never travel to another host.
    /// </summary>
    public RedirectPolicy Redirects { get; set; } = RedirectPolicy.Any;

    /// <summary>
    /// The process-wide server-certificate check, for requests without a <see cref="CertificateCheck"/> of their
    /// own: gets the request, the certificate, the chain and the platform's verdict, and accepts (true) or refuses.
    /// None: the platform's verdict stands.
    /// </summary>
    public static Func<HttpRequestMessage, X509Certificate2?, X509Chain?, SslPolicyErrors, bool>? ProcessCertificateCheck { get; set; }

    public const int MaxRedirects = 5;

    public WebRequestResult Result { get; private set; }

    /// <summary>
    /// Also false before SendAsync, because Result starts at the enum's zero value, InProgress.
    /// </summary>
    public bool IsDone => Result != WebRequestResult.InProgress;

    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }

    public byte[] DownloadedData { get; private set; } = [];

    public string DownloadedText => System.Text.Encoding.UTF8.GetString(DownloadedData);

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    public void SetRequestHeader(string name, string value) => _headers.Add(new(name, value));

    /// <summary>
    /// The last value added under the name wins, whatever its case; with no match the default pair
    /// yields null.
    /// </summary>
    public string? GetRequestHeader(string name) => _headers.LastOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public void SetBody(byte[] data, string contentType)
    {
        UploadData = data;
        UploadContentType = contentType;
    }

    /// <summary>Sends the request (once). Completes when a reply or an error arrived.</summary>
    public async Task SendAsync(CancellationToken cancellation = default)
    {
        if (_sent)
        {
            throw new InvalidOperationException("A request is sent once.");
        }
        _sent = true;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(Timeout);
        try
        {
            // On Unix "/path" parses as an absolute file URI: only http and https are requests.
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var target) || (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps))
            {
                Fail(WebRequestResult.ConnectionError, $"\"{Url}\" is not an http or https URL");
                return;
            }
            var method = new HttpMethod(Method);
            var withBody = UploadData is not null;
            HttpResponseMessage response;
            for (var hop = 0; ; hop++)
            {
                using var message = BuildMessage(method, target, withBody);
                response = await Client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                var next = RedirectTarget(response, target);
                if (next is null || hop >= MaxRedirects || !Allows(Redirects, new Uri(Url, UriKind.Absolute), next))
                {
                    break;
                }
                // 303, and 301/302 after a POST, turn into a GET without a body, as browsers do.
                var status = (int)response.StatusCode;
                if (status == 303 || ((status == 301 || status == 302) && method == HttpMethod.Post))
                {
                    method = HttpMethod.Get;
                    withBody = false;
                }
                response.Dispose();
                target = next;
            }
            using var _ = response;
            ResponseCode = (long)response.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers.Concat(response.Content.Headers))
            {
                headers[h.Key] = string.Join(", ", h.Value);
            }
            ResponseHeaders = headers;
            if (response.Content.Headers.ContentLength > MaxDownloadBytes)
            {
                Fail(WebRequestResult.ProtocolError, $"reply of {response.Content.Headers.ContentLength} bytes is over the {MaxDownloadBytes}-byte limit");
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, timeout.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxDownloadBytes)
                {
                    Fail(WebRequestResult.ProtocolError, $"reply is over the {MaxDownloadBytes}-byte limit");
                    return;
                }
                buffer.Write(chunk, 0, read);
            }
            DownloadedData = buffer.ToArray();
            Result = WebRequestResult.Success;
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            Fail(WebRequestResult.ConnectionError, $"timed out after {Timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            Fail(WebRequestResult.ConnectionError, "cancelled");
        }
        catch (HttpRequestException e)
        {
            Fail(e.HttpRequestError == HttpRequestError.InvalidResponse ? WebRequestResult.ProtocolError : WebRequestResult.ConnectionError, e.Message);
        }
        catch (IOException e)
        {
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or FormatException)
        {
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
    }

    private HttpRequestMessage BuildMessage(HttpMethod method, Uri target, bool withBody)
    {
        var message = new HttpRequestMessage(method, target);
        foreach (var (name, value) in _headers)
        {
            message.Headers.TryAddWithoutValidation(name, value);
        }
        if (withBody && UploadData is not null)
        {
            message.Content = new ByteArrayContent(UploadData);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(UploadContentType ?? "application/octet-stream");
        }
        if (CertificateCheck is not null)
        {
            message.Options.Set(CertificateCheckKey, CertificateCheck);
        }
        return message;
    }

    private static Uri? RedirectTarget(HttpResponseMessage response, Uri from)
    {
        var status = (int)response.StatusCode;
        if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
        {
            return null;
        }
        var next = location.IsAbsoluteUri ? location : new Uri(from, location);
        return next.Scheme == Uri.UriSchemeHttp || next.Scheme == Uri.UriSchemeHttps ? next : null;
    }

    /// <summary>Whether <paramref name="policy"/> lets a request first sent to <paramref name="origin"/> go on to <paramref name="next"/>.</summary>
    public static bool Allows(RedirectPolicy policy, Uri origin, Uri next) => policy switch
    {
        RedirectPolicy.None => false,
        RedirectPolicy.SameOrigin => string.Equals(origin.Scheme, next.Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(origin.IdnHost, next.IdnHost, StringComparison.OrdinalIgnoreCase)
            && origin.Port == next.Port,
        _ => true,
    };

    /// <summary>
    /// Drops the body but leaves ResponseCode and ResponseHeaders, so an oversized reply still
    /// shows its status.
    /// </summary>
    private void Fail(WebRequestResult result, string error)
    {
        Result = result;
        Error = error;
        DownloadedData = [];
    }

    private static HttpClient CreateClient()
    {
        var handler = new HttpClientHandler
        {
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            AllowAutoRedirect = false,
            ServerCertificateCustomValidationCallback = ValidateServerCertificate,
        };
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private static bool ValidateServerCertificate(HttpRequestMessage message, X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (message.Options.TryGetValue(CertificateCheckKey, out var check) && certificate is not null)
        {
            try
            {
                return check(certificate.RawData);
            }
            catch (Exception e)
            {
                Debug.LogWarning($"WebRequest: the certificate check failed: {e.Message}");
                return false;
            }
        }
        if (ProcessCertificateCheck is { } process)
        {
            try
            {
                return process(message, certificate, chain, errors);
            }
            catch (Exception e)
            {
                Debug.LogWarning($"WebRequest: the process-wide certificate check failed: {e.Message}");
                return false;
            }
        }
        return errors == SslPolicyErrors.None;
    }
}
