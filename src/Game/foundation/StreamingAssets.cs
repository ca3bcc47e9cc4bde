using Quarnel.Core.Android;

namespace Quarnel.Core;

/// <summary>Files packaged with the application (the content folder on the desktop).</summary>
public static class StreamingAssets
{
    /// <summary>Names of the entries under <paramref name="path"/>; a path leaving the packaged files is refused.</summary>
    public static string[] List(string path) => Java.CallStatic<string[]>(DesktopSupportClasses.StreamingAssetsClass, "list", path);

    /// <summary>Reads a packaged file on a worker thread.</summary>
    public static async Task<byte[]> ReadAsync(string path)
    {
        var signed = await Java.CallStaticAsync<sbyte[]>(DesktopSupportClasses.StreamingAssetsClass, "read", path).ConfigureAwait(false);
        return Java.ConvertSbyteArrayToByteArray(signed);
    }
}
