/*
 * Pins down the ghost file format and the reading and writing of it. A file is three fixed bytes,
 * a version byte, the vehicle name behind a variable-length size, three little-endian 32-bit
 * origin values, and then records of four signed bytes each. Add appends records and Bytes gives
 * the whole image, while Parse or ReadAsync gives a file whose Get hands the records out in order
 * until it returns null. Input that is no ghost gives null, whereas a ghost whose header is cut
 * short throws InvalidDataException.
 */
using CsCheck;

namespace Quarnel.Game.Tests.Ghosts;

public sealed class GhostFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarnel-ghostfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("", 1)]
    [InlineData("jeep1", 1)]
    [InlineData("hovercraft", 1)]
    [InlineData(127, 1)]
    [InlineData(128, 2)]
    [InlineData(300, 2)]
    public void EmptyRecordingIsHeaderAlone(object vehicle, int prefixBytes)
    {
        // A numeric row stands for a name of that many letters, which reaches the lengths where
        // the size prefix grows from one byte to two.
        var name = vehicle as string ?? new string('v', (int)vehicle);
        var bytes = new GhostFile(name).Bytes;
        Assert.Equal(3 + 1 + prefixBytes + name.Length + 12, bytes.Length);
        if (prefixBytes == 2)
        {
            // The size is stored seven bits at a time, lowest first, with the high bit meaning
            // that more follows. For 300 the low bits are 44, giving 0xAC, and the second byte is
            // 300 >> 7 = 2.
            Assert.Equal((byte)(0x80 | (name.Length & 0x7F)), bytes[4]);
            Assert.Equal((byte)(name.Length >> 7), bytes[5]);
        }
    }

    [Fact]
    public void LayoutIsExactToTheByte()
    {
        // The origin is in hundredths truncated toward zero, so 0.999 becomes 99 and not 100.
        var file = new GhostFile("jeep1") { OriginX = (int)Math.Truncate(-2.5 * 100), OriginY = (int)Math.Truncate(0.999 * 100), OriginR = 359 };
        file.Add(4, 4, -1, 0);
        file.Add(127, -127, 127, -3);
        // Negative record values are stored in two's complement: -1 is 0xFF, -127 is 0x81 and -3
        // is 0xFD.
        byte[] expected =
        [
            0x47, 0x48, 0x4F, 3,
            5, (byte)'j', (byte)'e', (byte)'e', (byte)'p', (byte)'1',
            0x06, 0xFF, 0xFF, 0xFF, // -250
            0x63, 0x00, 0x00, 0x00, // 99
            0x67, 0x01, 0x00, 0x00, // 359
            4, 4, 0xFF, 0,
            127, 0x81, 127, 0xFD,
        ];
        Assert.Equal(expected, file.Bytes);
    }

    [Fact]
    public void BytesAreCachedUntilTheNextRecord()
    {
        var file = new GhostFile("jeep1");
        var first = file.Bytes;
        // Bytes returns the cached array itself, so a caller that writes into it changes what the
        // next read of Bytes returns until another record is added.
        Assert.Same(first, file.Bytes);
        file.Add(4, 1, 1, 1);
        Assert.NotSame(first, file.Bytes);
        Assert.Equal(first.Length + 4, file.Bytes.Length);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(255, false)]
    public void OnlyVersionsTwoAndThreeAreRead(byte version, bool accepted)
    {
        var bytes = new GhostFile("jeep1") { OriginX = 5 }.Bytes;
        // The version is the fourth byte, directly after the fixed three, so patching it is enough
        // to imitate a file of another version.
        bytes[3] = version;
        var file = GhostFile.Parse(bytes);
        Assert.Equal(accepted, file is not null);
        if (accepted)
        {
            Assert.Equal(version, file!.Version);
            Assert.Equal("jeep1", file.Vehicle);
            Assert.Equal(5, file.OriginX);
        }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x47, 0x48, 0x4F })]
    [InlineData(new byte[] { 0x47, 0x48, 0x50, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0x67, 0x68, 0x6F, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void NotAGhostGivesNone(byte[] bytes) => Assert.Null(GhostFile.Parse(bytes));

    [Fact]
    public void HeaderCutShortFaults()
    {
        var whole = new GhostFile("jeep1") { OriginX = 1, OriginY = 2, OriginR = 3 }.Bytes;
        // Starts at 4 because anything shorter is reported as no ghost instead of a fault. With
        // this 22-byte header, the lengths 4 to 21 must all throw.
        for (var length = 4; length < whole.Length; length++)
        {
            var cut = whole[..length];
            Assert.Throws<InvalidDataException>(() => GhostFile.Parse(cut));
        }
        Assert.NotNull(GhostFile.Parse(whole));
    }

    [Fact]
    public async Task FileRoundTripKeepsRecordOrderAndEndsForGood()
    {
        var file = new GhostFile("jeep1") { OriginX = -250, OriginY = 99, OriginR = 12 };
        (sbyte, sbyte, sbyte, sbyte)[] records = [(4, 4, 0, 0), (127, -127, 127, -127), (1, 0, -2, 5), (9, 3, 3, 3)];
        foreach (var (n, x, y, r) in records)
        {
            file.Add(n, x, y, r);
        }
        var path = Path.Combine(_dir, "a.ghost");
        // The old text is longer than the 38 bytes of the ghost. If the write did not truncate the
        // file, the leftover text would be read as extra records.
        File.WriteAllText(path, "an older file that must be replaced entirely, and it is longer than the ghost");
        await file.WriteAsync(path);

        var read = await GhostFile.ReadAsync(path);
        // The assertion goes through the file's conversion to bool, which needs a vehicle name as
        // well as a non-null file.
        Assert.True(read);
        Assert.Equal((3, "jeep1", -250, 99, 12), (read!.Version, read.Vehicle, read.OriginX, read.OriginY, read.OriginR));
        foreach (var record in records)
        {
            Assert.Equal<(sbyte, sbyte, sbyte, sbyte)?>(record, read.Get());
        }
        Assert.Null(read.Get());
        // Asked a second time because the end must be lasting: reading past it neither wraps
        // around nor starts over.
        Assert.Null(read.Get());
        Assert.Equal(4, read.RecordCount);
        // Steps adds up the first value of every record, 141 here, whereas RecordCount counts the
        // records.
        Assert.Equal(4 + 127 + 1 + 9, read.Steps);
    }

    [Fact]
    public void TrailingBytesThatAreNoWholeRecordAreNotPlayed()
    {
        var file = new GhostFile("jeep1");
        file.Add(4, 1, 2, 3);
        // Three extra bytes are one short of a record, so the reader must stop after the first one
        // and not fault.
        var bytes = file.Bytes.Concat(new byte[] { 9, 9, 9 }).ToArray();
        var read = GhostFile.Parse(bytes)!;
        Assert.Equal<(sbyte, sbyte, sbyte, sbyte)?>((4, 1, 2, 3), read.Get());
        Assert.Null(read.Get());
    }

    [Fact]
    public async Task MissingFileGivesNone() => Assert.Null(await GhostFile.ReadAsync(Path.Combine(_dir, "nothing.ghost")));

    [Fact]
    public void FullBufferDropsFurtherRecords()
    {
        var file = new GhostFile("jeep1");
        // Each record takes four bytes, so this tries to add ten more than fit; the surplus is
        // dropped without an exception.
        for (var i = 0; i < GhostFile.Capacity / 4 + 10; i++)
        {
            file.Add(1, (sbyte)(i % 100), 0, 0);
        }
        Assert.Equal(GhostFile.Capacity / 4, file.RecordCount);
        // Capacity limits the record bytes alone, and the header comes on top of it.
        Assert.Equal(GhostFile.Capacity + new GhostFile("jeep1").Bytes.Length, file.Bytes.Length);
    }

    [Fact]
    public void UsableOnlyWithAVehicle()
    {
        // The conversion to bool accepts null, so callers can test a ghost without a separate null
        // check.
        Assert.False((bool)(GhostFile?)null);
        Assert.False((bool)new GhostFile());
        Assert.False((bool)new GhostFile(""));
        Assert.True((bool)new GhostFile("jeep1"));
    }

    [Fact]
    public void AnyRecordingRoundTrips()
    {
        // The step count is generated from 1 up because a record normally spans at least one step,
        // while the three deltas cover the full signed byte range including -128.
        var record = Gen.Select(Gen.SByte[1, 127], Gen.SByte, Gen.SByte, Gen.SByte);
        Gen.Select(Gen.String[Gen.Char.AlphaNumeric, 1, 40], Gen.Int, Gen.Int, Gen.Int[0, 359], record.Array[0, 200])
            .Sample(t =>
            {
                var (vehicle, ox, oy, or, records) = t;
                var file = new GhostFile(vehicle) { OriginX = ox, OriginY = oy, OriginR = or };
                foreach (var (n, x, y, r) in records)
                {
                    file.Add(n, x, y, r);
                }
                var read = GhostFile.Parse(file.Bytes)!;
                Assert.Equal((vehicle, ox, oy, or), (read.Vehicle, read.OriginX, read.OriginY, read.OriginR));
                foreach (var expected in records)
                {
                    Assert.Equal<(sbyte, sbyte, sbyte, sbyte)?>(expected, read.Get());
                }
                Assert.Null(read.Get());
            }, iter: 300);
    }
}
