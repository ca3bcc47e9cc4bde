using System.Text.RegularExpressions;
using Quarnel.Engine;

namespace Quarnel.InstallReferrer;

/// <summary>
/// How this copy of the game was installed. The desktop has no store referrer, so the answer is the install
/// source: the word a package writes into the file "install-source" beside the executable (for example
/// "linux-desktop-entry"), "source" for a build inside the source tree, otherwise "unknown".
/// </summary>
public sealed partial class InstallReferrerClient : IDisposable
{
    public const string SourceFileName = "install-source";

    public InstallReferrerClient()
        : this(AppContext.BaseDirectory)
    {
    }

    public InstallReferrerClient(string executableFolder) => ExecutableFolder = executableFolder;

    public string ExecutableFolder { get; }

    public Task<InstallReferrerDetails> GetInstallReferrerAsync() => Task.Run(() => new InstallReferrerDetails
    {
        InstallReferrer = ReadSource(),
        InstallBeginTimestampSeconds = InstallTime(),
        InstallVersion = Application.Version,
    });

    public void EndConnection()
    {
    }

    public void Dispose()
    {
    }

    private string ReadSource()
    {
        var file = Path.Combine(ExecutableFolder, SourceFileName);
        if (File.Exists(file))
        {
            // Only a short plain word is taken from the file; anything else is reported as unknown.
            var info = new FileInfo(file);
            var word = info.Length <= 256 ? File.ReadAllText(file).Trim() : "";
            return SourceWord().IsMatch(word) ? word : "unknown";
        }
        for (var dir = new DirectoryInfo(ExecutableFolder); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarnel.slnx")))
            {
                return "source";
            }
        }
        return "unknown";
    }

    private long InstallTime()
    {
        var dll = Path.Combine(ExecutableFolder, "Quarnel.Game.dll");
        return File.Exists(dll) ? new DateTimeOffset(File.GetLastWriteTimeUtc(dll)).ToUnixTimeSeconds() : 0;
    }

    [GeneratedRegex("^[a-z0-9][a-z0-9._-]{0,31}$")]
    private static partial Regex SourceWord();
}
