/*
 * Checks the ghost format by writing small ghosts with GhostLayout.Write, in some tests altering
 * or cutting the bytes, and reading them back. Read refuses input by returning null.
 */
using Quarnel.Server.Game;

namespace Quarnel.Server.Tests;

public sealed class GhostLayoutTests
{
    [Fact]
    public void A_written_ghost_reads_back_with_its_header_and_path()
    {
        var bytes = GhostLayout.Write("jeep5", -250, 99, 0, [(4, 100, 1, 0), (127, -20, 0, 3), (1, 127, -1, 0)]);
        // Three leading bytes, the version, a length byte with five letters, 12 bytes of numbers
        // and three four-byte records make 34.
        Assert.Equal(3 + 1 + 6 + 12 + 12, bytes.Length);
        Assert.Equal([0x47, 0x48, 0x4F, 3, 5], bytes[..5]);
        var ghost = GhostLayout.Read(bytes, out var error);
        Assert.Null(error);
        // Steps add up to 4 + 127 + 1 = 132. The path runs through 100, 80 and 207, so its
        // furthest point is 207.
        Assert.Equal(("jeep5", -250, 99, 3, 132L, 207L), (ghost!.Vehicle, ghost.OriginX, ghost.OriginY, ghost.RecordCount, ghost.Steps, ghost.MaxDeltaX));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(1, false)]
    public void Only_versions_two_and_three_are_ghosts(byte version, bool accepted)
    {
        var bytes = GhostLayout.Write("jeep", 0, 0, 0, [(4, 1, 1, 0)]);
        bytes[3] = version;
        Assert.Equal(accepted, GhostLayout.Read(bytes, out _) is not null);
    }

    [Fact]
    public void Cut_headers_are_refused_and_a_trailing_partial_record_is_ignored()
    {
        var bytes = GhostLayout.Write("jeep", 0, 0, 0, [(4, 1, 1, 0)]);
        // The last four bytes are the one record, so these cuts all end inside the header.
        for (var cut = 0; cut < bytes.Length - 4; cut++)
        {
            Assert.Null(GhostLayout.Read(bytes[..cut], out _));
        }
        Assert.Equal(1, GhostLayout.Read([.. bytes, 9, 9], out _)!.RecordCount);
    }

    [Fact]
    public void A_long_vehicle_name_uses_a_two_byte_length()
    {
        var name = new string('v', 130);
        var bytes = GhostLayout.Write(name, 0, 0, 0, []);
        // Seven bits go in each byte, lowest first: 130 = 2 + 1 * 128, and the high bit on the
        // first byte says another follows.
        Assert.Equal([0x82, 0x01], bytes[4..6]);
        Assert.Equal(name, GhostLayout.Read(bytes, out _)!.Vehicle);
    }
}
