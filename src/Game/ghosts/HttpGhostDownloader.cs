/*
 * Fetches a ghost from an absolute HTTP or HTTPS address and leaves it in the cache folder for the
 * caller to move. The body is gathered in memory under a size cap before the disk is touched, so a
 * refused or broken transfer leaves no file. Refusals return null silently, network and disk
 * errors null with a warning.
 */
using System.Net;
using Quarnel.Engine;

/// <summary>Downloads ghost files over HTTP(S) without identity headers, into the cache folder.</summary>
public sealed class HttpGhostDownloader : IGhostDownloader
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    private static readonly HttpClient Client = new() { Timeout = Timeout };

    public async Task<string?> DownloadFileAsync(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }
        var folder = Application.TemporaryCachePath;
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            // A response without a declared length passes here, since comparing null gives false;
            // ReadCappedAsync then enforces the limit.
            if (response.StatusCode != HttpStatusCode.OK || response.Content.Headers.ContentLength > GhostFile.MaxFileSize)
            {
                return null;
            }
            var body = await ReadCappedAsync(response.Content).ConfigureAwait(false);
            if (body is null || body.Length == 0)
            {
                return null;
            }
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".download");
            await File.WriteAllBytesAsync(path, body).ConfigureAwait(false);
            return path;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // An expired HttpClient time-out arrives here too, as a TaskCanceledException.
            Debug.LogWarning($"Ghosts: download of a ghost failed: {e.Message}");
            return null;
        }
    }

    private static async Task<byte[]?> ReadCappedAsync(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            // Tested before the write, so the buffer never outgrows the limit; a body of exactly
            // MaxFileSize still passes.
            if (buffer.Length + read > GhostFile.MaxFileSize)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
