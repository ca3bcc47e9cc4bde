/// <summary>Fetches a ghost file for the store: the server client plugs in here once it exists.</summary>
public interface IGhostDownloader
{
    /// <summary>Downloads <paramref name="url"/> into a new temporary file and returns its path, or none when the download failed.</summary>
    Task<string?> DownloadFileAsync(string url);
}
