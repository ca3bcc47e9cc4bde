/// <summary>
/// Fetches ghost files through the game server client (its transport, time-out and certificate checks); without
/// a server client, over plain HTTP.
/// </summary>
public sealed class ServerGhostDownloader : IGhostDownloader
{
    private readonly IGhostDownloader _withoutServer = new HttpGhostDownloader();

    public Task<string?> DownloadFileAsync(string url) =>
        ServerManager.HasInstance ? ServerManager.DownloadFileAsync(url) : _withoutServer.DownloadFileAsync(url);
}
