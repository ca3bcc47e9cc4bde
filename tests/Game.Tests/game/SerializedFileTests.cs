/*
 * Checks the on-disk cache for data records, using RemoteConfiguration as the sample type. A
 * record goes out and back through Core.Files, and files that are damaged, foreign or missing must
 * come back as null instead of throwing. The async calls go through Run, which pumps the host's
 * frames until the task completes, so a test body stays synchronous.
 */
using System.Text;
using Quarnel.Engine;

namespace Quarnel.Game.Tests;

public class SerializedFileTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_cached_record_reads_back_with_its_protected_tables()
    {
        var configuration = new RemoteConfiguration { coinsPerGem = 500, mediation = "house", coinsDivider = 100 };
        configuration.levelCoins = new() { ["forest01"] = 120 };
        configuration.defaults = new() { ["LimitZoomEnabled"] = 1 };

        var read = Run(async () =>
        {
            await global::Core.Files.WriteDataFileAsync("remote_configuration", configuration);
            return await global::Core.Files.ReadDataFileAsync<RemoteConfiguration>("remote_configuration");
        });

        Assert.NotNull(read);
        Assert.Equal((500, "house", 100), (read.coinsPerGem, read.mediation, read.coinsDivider));
        Assert.Equal(120, read.GetLevelCoins("forest01"));
        // A level without an entry in the table reads as 0 coins.
        Assert.Equal(0, read.GetLevelCoins("forest02"));
        PlayerPrefsHelper.SetDefaults(read.defaults);
        Assert.True(PlayerPrefsHelper.GetBool("LimitZoomEnabled"));
        // The defaults are static and outlive this test, so the entry read from the record is
        // removed and the value set to false for whatever runs next.
        PlayerPrefsHelper.defaults.Remove("LimitZoomEnabled");
        PlayerPrefsHelper.SetDefault("LimitZoomEnabled", false);
    }

    /// <summary>
    /// The first two rows are valid envelopes with a wrong layout or record name, the third is JSON
    /// without an envelope, and the last cannot be parsed at all.
    /// </summary>
    public static TheoryData<string, string> Rejected => new()
    {
        { "another layout", """{"format":"quarnel-record","record":"RemoteConfiguration","layout":"0000000000000000","data":{}}""" },
        { "another record", """{"format":"quarnel-record","record":"Ride","layout":"x","data":{}}""" },
        { "not an envelope", """{"coinsPerGem":1}""" },
        { "not JSON", "\u0001\u0002garbage" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void A_file_of_another_layout_or_kind_yields_none_with_a_warning(string what, string content)
    {
        var path = global::Core.Files.GetDataFilePath("remote_configuration");
        // UTF8Encoding(false) writes no byte order mark, so the reader meets exactly the content
        // given in the row.
        File.WriteAllText(path, content, new UTF8Encoding(false));
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }
        // MessageLogged is a static event. The finally block must detach the handler even when the
        // assertion fails, or it would go on collecting messages from later tests.
        Debug.MessageLogged += OnLog;
        try
        {
            Assert.Null(Run(() => global::Core.Files.ReadSerializedFileAsync<RemoteConfiguration>(path)));
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
        // Only the start of the message is compared because the reason after the colon differs
        // from row to row; the row's label is shown on failure.
        Assert.True(warnings.Any(w => w.StartsWith($"Failed to deserialize RemoteConfiguration from {path}: ", StringComparison.Ordinal)), what);
    }

    [Fact]
    public void A_missing_file_yields_none_and_deleting_it_twice_is_fine()
    {
        Assert.Null(Run(() => global::Core.Files.ReadDataFileAsync<RemoteConfiguration>("nothing_here")));
        global::Core.Files.DeleteDataFile("nothing_here");
        global::Core.Files.DeleteDataFile("nothing_here");
    }

    /// <summary>Runs async work the way the game does: continuations come back on the host's main thread, pumped by frames.</summary>
    private T Run<T>(Func<Task<T>> work)
    {
        var task = work();
        // The frames must be pumped before the result is taken: blocking on an unfinished task
        // would hold up the very thread its continuations need. GetResult then rethrows a failure
        // as its own exception type, not wrapped in an AggregateException.
        _host.RunUntil(task);
        return task.GetAwaiter().GetResult();
    }
}
