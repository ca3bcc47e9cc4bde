namespace Quarnel.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file in the same
/// folder, are flushed to disk, and the temporary file then replaces the old one in one rename.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary files; a leftover one after a crash is removed by <see cref="CleanUp"/>.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Test hook called with "write", "flush" and "replace" before each stage; throwing simulates a failure there.</summary>
    internal static Action<string, string>? FaultHook { get; set; }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TemporarySuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                FaultHook?.Invoke("write", full);
                stream.Write(bytes);
                FaultHook?.Invoke("flush", full);
                stream.Flush(flushToDisk: true);
            }
            FaultHook?.Invoke("replace", full);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Removes temporary files a crash left next to <paramref name="path"/>.</summary>
    public static void CleanUp(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            return;
        }
        foreach (var stray in Directory.EnumerateFiles(dir, $".{Path.GetFileName(full)}.*{TemporarySuffix}"))
        {
            TryDelete(stray);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
