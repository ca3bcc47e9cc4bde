/*
 * Holds GhostFile, the game's reader and writer, against GhostLayout, the server's. One test
 * writes with the game and reads with the server, the next goes the other way, and a theory feeds
 * both readers the same bad bytes. A format change made on one side alone fails here.
 */
using Quarnel.Server.Game;

namespace Quarnel.Tests;

/// <summary>The game's ghost files and the server's upload check read the same bytes the same way.</summary>
public sealed class GhostFormatAgreementTests
{
    /// <summary>
    /// Covers both ends of the signed byte, 127 and -128, mixed signs and a record without
    /// movement. The step counts add up to 4 + 4 + 1 + 8 + 4 = 21.
    /// </summary>
    private static readonly (sbyte Frames, sbyte X, sbyte Y, sbyte R)[] Records =
    [
        (4, 12, -3, 1), (4, 20, 0, -2), (1, 127, -128, 0), (8, 0, 0, 0), (4, -5, 7, 3),
    ];

    [Fact]
    public void A_ghost_the_game_writes_is_what_the_server_reads()
    {
        var file = new GhostFile("dirtbike") { OriginX = -250, OriginY = 99, OriginR = 10 };
        foreach (var (f, x, y, r) in Records)
        {
            file.Add(f, x, y, r);
        }
        var summary = GhostLayout.Read(file.Bytes, out var error);
        Assert.True(summary is not null, error);
        Assert.Equal("dirtbike", summary!.Vehicle);
        Assert.Equal((-250, 99), (summary.OriginX, summary.OriginY));
        Assert.Equal(Records.Length, summary.RecordCount);
        Assert.Equal(Records.Sum(r => r.Frames), summary.Steps);
        // The writer's own counters must agree too, not only the totals worked out from the
        // records.
        Assert.Equal(file.RecordCount, summary.RecordCount);
        Assert.Equal(file.Steps, summary.Steps);
    }

    [Fact]
    public void A_ghost_the_server_writes_is_what_the_game_reads()
    {
        var bytes = GhostLayout.Write("jeep", 300, -40, 5, Records);
        var file = GhostFile.Parse(bytes);
        Assert.NotNull(file);
        Assert.Equal("jeep", file!.Vehicle);
        Assert.Equal((300, -40, 5), (file.OriginX, file.OriginY, file.OriginR));
        Assert.Equal(Records.Length, file.RecordCount);
        Assert.Equal(Records.Sum(r => (long)r.Frames), file.Steps);
        var read = new List<(sbyte, sbyte, sbyte, sbyte)>();
        // Get hands out the next record on each call and null after the last, which ends the loop.
        while (file.Get() is { } record)
        {
            read.Add(record);
        }
        Assert.Equal(Records.Select(r => (r.Frames, r.X, r.Y, r.R)), read);
    }

    /// <summary>
    /// GhostLayout.Write does not refuse such input, so it can build the bad files. In the first
    /// row a good record comes before the one of no steps, so checking only the first would not be
    /// enough.
    /// </summary>
    public static TheoryData<string, byte[]> RefusedByBoth => new()
    {
        { "a record of no steps", GhostLayout.Write("jeep", 0, 0, 0, [(4, 1, 0, 0), (0, 5, 0, 0)]) },
        { "a vehicle name with a space", GhostLayout.Write("big jeep", 0, 0, 0, [(4, 1, 0, 0)]) },
        { "a vehicle name with a control character", GhostLayout.Write("jeep\u0007", 0, 0, 0, [(4, 1, 0, 0)]) },
    };

    [Theory]
    [MemberData(nameof(RefusedByBoth))]
    public void What_the_server_refuses_the_game_refuses_too(string why, byte[] ghost)
    {
        Assert.True(GhostLayout.Read(ghost, out _) is null, why);
        // The refusals differ in form: the server's reader returns null, the game's throws.
        Assert.Throws<InvalidDataException>(() => GhostFile.Parse(ghost));
    }
}
