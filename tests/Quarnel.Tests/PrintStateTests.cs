/*
 * Checks the --print-state command inside the test process. The tests prepare a temporary data
 * folder, and Run parses the arguments and hands string writers to PrintStateCommand in place of
 * the console. Success is exit code 0 with JSON on the output; failure is 1 with a single line on
 * the error writer. Either way the saved state must stay as it was.
 */
using System.Text.Json;

namespace Quarnel.Tests;

public class PrintStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quarnel-print-state-").FullName;

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void The_saved_state_prints_as_indented_json()
    {
        var state = new PlayerState { guid = Guid.Parse("00112233-4455-6677-8899-aabbccddeeff"), nick = "Pia", coins = 1500 };
        state.unlockedVehicles.Add("jeep");
        state.bestScores["forest02"] = new PlayerState.Score(0.5f, true, 1234, 65.43f, star1: true);
        File.WriteAllBytes(Path.Combine(_dir, "player_data"), state.Encode());

        var (code, output, error) = Run("--print-state", "--data-dir", _dir);

        Assert.True(code == 0, error);
        // A line break followed by two spaces and a quote shows that the output is indented.
        Assert.Contains("\n  \"", output);
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal("00112233-4455-6677-8899-aabbccddeeff", json.GetProperty("guid").GetString());
        Assert.Equal("Pia", json.GetProperty("nick").GetString());
        Assert.Equal(1500, json.GetProperty("coins").GetInt32());
        var score = json.GetProperty("bestScores").GetProperty("forest02");
        Assert.Equal(1234, score.GetProperty("Distance").GetInt32());
        Assert.Equal(65.43f, score.GetProperty("Time").GetSingle());
        Assert.True(score.GetProperty("Star1").GetBoolean());
        // Not set above, so this is the default, printed as -1 rather than left out.
        Assert.Equal(-1, json.GetProperty("lastFreeGiftTimestamp").GetInt64());
    }

    [Fact]
    public void Printing_leaves_the_data_folder_exactly_as_it_was()
    {
        var state = new PlayerState { guid = Guid.NewGuid(), nick = "Pia", coins = 7 };
        File.WriteAllBytes(Path.Combine(_dir, "player_data"), state.Encode());
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"music\": {\"i\": 1}}");
        var before = Snapshot(_dir);

        var (code, _, error) = Run("--print-state", "--data-dir", _dir);

        Assert.True(code == 0, error);
        Assert.Equal(before, Snapshot(_dir));
    }

    /// <summary>
    /// Gives one entry per file or folder, sorted because the enumeration order is not guaranteed.
    /// A file yields its relative path and the SHA-256 of its content, a folder its path and a
    /// slash, so added, removed, renamed and changed items show up, while timestamps do not.
    /// </summary>
    private static string[] Snapshot(string dir) => Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p => Path.GetRelativePath(dir, p) + (File.Exists(p) ? " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p))) : "/"))
        .ToArray();

    [Theory]
    [InlineData(new byte[] { 0x50, 0x4C, 0x41, 0x01, 0x00 }, "cannot read the player state")]
    [InlineData(new byte[0], "no saved player state")]
    public void An_unreadable_or_missing_state_exits_1_with_one_line(byte[] content, string reason)
    {
        // An empty array stands for no file at all, not for a file of zero length.
        if (content.Length > 0)
        {
            File.WriteAllBytes(Path.Combine(_dir, "player_data"), content);
        }

        var (code, output, error) = Run("--print-state", "--data-dir", _dir);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains(reason, error);
        // TrimEnd drops the closing line break, which would otherwise count as a second line.
        Assert.Single(error.TrimEnd().Split('\n'));
        if (content.Length > 0)
        {
            Assert.Equal(content, File.ReadAllBytes(Path.Combine(_dir, "player_data")));
        }
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var options = CommandLine.Parse(args, out var parseError);
        Assert.True(options is not null, parseError);
        var output = new StringWriter();
        var error = new StringWriter();
        var code = PrintStateCommand.Run(options!, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
