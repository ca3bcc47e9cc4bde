namespace Quarnel.TestKit;

/// <summary>A fresh folder under the temporary directory for one test, removed when disposed.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder(string prefix = "quarnel-test")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>Takes over an existing folder (a restart on the same data); it is removed when disposed.</summary>
    public DataFolder(string path, bool create)
    {
        Path = path;
        if (create)
        {
            Directory.CreateDirectory(Path);
        }
    }

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held by a closing worker; the temporary folder is cleaned by the system.
        }
    }
}
