/*
 * Checks how the install source is derived from a small file in the folder given to the client. A
 * test writes that file, or leaves it out, and compares the word that comes back. Anything that is
 * not a short plain word is reported as "unknown".
 */
using Quarnel.InstallReferrer;

namespace Quarnel.Game.Tests;

/// <summary>The install source of a desktop copy: the packaged word, the source tree, or unknown.</summary>
public sealed class InstallReferrerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each row its own
    /// folder and no file carries over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quarnel-install-" + Guid.NewGuid().ToString("N"));

    public InstallReferrerTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A trailing line break is trimmed before the check. A path, capitals with a space, an empty
    /// file and a control character are refused as a whole, not cut down to a usable part.
    /// </summary>
    [Theory]
    [InlineData("linux-desktop-entry\n", "linux-desktop-entry")]
    [InlineData("tarball", "tarball")]
    [InlineData("../../etc/passwd", "unknown")]
    [InlineData("Two Words", "unknown")]
    [InlineData("", "unknown")]
    [InlineData("\u0001hidden", "unknown")]
    public async Task The_packaged_word_is_taken_only_when_it_is_a_plain_short_word(string file, string expected)
    {
        await File.WriteAllTextAsync(Path.Combine(folder, InstallReferrerClient.SourceFileName), file);
        using var client = new InstallReferrerClient(folder);
        Assert.Equal(expected, (await client.GetInstallReferrerAsync()).InstallReferrer);
    }

    [Fact]
    public async Task A_long_file_is_unknown_and_no_file_is_unknown_outside_the_source_tree()
    {
        using var none = new InstallReferrerClient(folder);
        Assert.Equal("unknown", (await none.GetInstallReferrerAsync()).InstallReferrer);

        // The 4096 letters would pass as a plain word, so length is the reason for refusal here.
        await File.WriteAllTextAsync(Path.Combine(folder, InstallReferrerClient.SourceFileName), new string('a', 4096));
        Assert.Equal("unknown", (await none.GetInstallReferrerAsync()).InstallReferrer);
    }

    [Fact]
    public async Task A_build_inside_the_source_tree_is_from_source()
    {
        // The test build itself must lie inside the source tree for this to hold, as the client is
        // pointed at the running binaries.
        using var client = new InstallReferrerClient(AppContext.BaseDirectory);
        Assert.Equal("source", (await client.GetInstallReferrerAsync()).InstallReferrer);
    }
}
