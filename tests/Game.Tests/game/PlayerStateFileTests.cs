/*
 * Pins down the PlayerState file format through Encode, Decode, WriteAsync and ReadAsync. Fixed
 * examples check the exact bytes, the defaults and which fields survive a round trip, while
 * generated records check the same round trip over wide ranges. The failure tests cut, corrupt or
 * overfill a record and expect an exception; their theory data carries delegates that are applied
 * to a record or its bytes inside the test. Where the format loses precision, the expected values
 * repeat its truncation.
 */
using CsCheck;

namespace Quarnel.Game.Tests;

public class PlayerStateFileTests
{
    /// <summary>
    /// Every byte is different, so the expected bytes show the order: the first three groups come
    /// out reversed and the last eight bytes as written.
    /// </summary>
    private static readonly Guid Profile = Guid.Parse("00112233-4455-6677-8899-aabbccddeeff");

    [Fact]
    public void A_record_with_one_score_encodes_to_the_documented_bytes()
    {
        var state = new PlayerState { guid = Profile, install = 0x0102030405060708, coinDoublerValidTimestamp = 5 };
        state.bestScores["forest02"] = new PlayerState.Score(0.5f, true, 1234, 65.43f, star1: true);

        var bytes = state.Encode();

        // Integers are little-endian. In the score row, 0x08 is the key length, 0x7F is 0.5 * 255
        // cut to 127, D2 04 is 1234, 8F 19 00 00 is 6543 hundredths of a second, and the last 0x03
        // holds the two flags that are true.
        byte[] expected =
        [
            0x50, 0x4C, 0x41, 0x01,
            0x33, 0x22, 0x11, 0x00, 0x55, 0x44, 0x77, 0x66, 0x88, 0x99, 0xAA, 0xBB, 0xCC, 0xDD, 0xEE, 0xFF,
            .. new byte[16],
            0x08, 0x07, 0x06, 0x05, 0x04, 0x03, 0x02, 0x01,
            .. new byte[8],
            0x00, 0x00,
            (byte)'0', (byte)'0', (byte)'X', (byte)'X',
            0, 0, 0, 0, 0, 0, 0, 0,
            0x00,
            0x01,
            0x08, 0x66, 0x6F, 0x72, 0x65, 0x73, 0x74, 0x30, 0x32, 0x7F, 0xD2, 0x04, 0x8F, 0x19, 0x00, 0x00, 0x03,
            5, 0, 0, 0, 0, 0, 0, 0,
            0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
        ];
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void A_default_record_reads_back_with_its_defaults()
    {
        var read = PlayerState.Decode(new PlayerState().Encode());

        Assert.Equal("00", read.avatar);
        Assert.Equal("XX", read.country);
        Assert.Empty(read.unlockedVehicles);
        Assert.Empty(read.bestScores);
        Assert.Equal(-1, read.lastFreeGiftTimestamp);
        Assert.Null(read.invite);
        Assert.Null(read.nick);
    }

    [Fact]
    public void Round_trip_keeps_what_the_file_stores_and_drops_the_rest()
    {
        // The empty invite must come back as empty and not null, so the two need distinct
        // encodings. lastFreeGiftTimestamp and lastAdGemsTimestamp get non-default values to show
        // that they are not kept.
        var state = new PlayerState
        {
            nick = "Ünal",
            invite = "",
            avatar = "07",
            country = "DE",
            coins = -5,
            gems = int.MaxValue,
            coinDoublerValidTimestamp = 1_700_000_000,
            lastFreeGiftTimestamp = 1000,
            lastAdGemsTimestamp = 77,
        };
        // jeep deliberately has no upgrade arrays, which exercises the fallback to four ones;
        // pickup has both.
        state.unlockedVehicles.AddRange(["jeep", "pickup"]);
        state.availableUpgradeLevels["pickup"] = [11, 2, 15, 0];
        state.equippedUpgradeLevels["pickup"] = [3, 2, 1, 0];
        state.bestScores["a"] = new PlayerState.Score(0.5f, false, -300, 12.345f) { Rank = 4, Flag = true };
        state.bestScores["b"] = new PlayerState.Score(1f, true, 32767, 0f, true, true, true);

        var read = PlayerState.Decode(state.Encode());

        Assert.Equal("Ünal", read.nick);
        Assert.Equal("", read.invite);
        Assert.Equal(("07", "DE", -5, int.MaxValue), (read.avatar, read.country, read.coins, read.gems));
        Assert.Equal(1_700_000_000, read.coinDoublerValidTimestamp);
        // Reads as the default -1 that a new record also has, not the 1000 set above.
        Assert.Equal(-1, read.lastFreeGiftTimestamp);
        Assert.Equal(0, read.lastAdGemsTimestamp);
        Assert.Equal(["jeep", "pickup"], read.unlockedVehicles);
        Assert.Equal([1, 1, 1, 1], read.availableUpgradeLevels["jeep"]);
        Assert.Equal([1, 1, 1, 1], read.equippedUpgradeLevels["jeep"]);
        Assert.Equal([11, 2, 15, 0], read.availableUpgradeLevels["pickup"]);
        Assert.Equal([3, 2, 1, 0], read.equippedUpgradeLevels["pickup"]);
        var a = read.bestScores["a"];
        // Progress is kept in 255 steps and truncated: 0.5 * 255 = 127.5 becomes 127. Time is kept
        // in hundredths, also truncated, so 12.345 reads back as 12.34.
        Assert.Equal(127 / 255f, a.Progress);
        Assert.Equal(12.34f, a.Time);
        Assert.Equal(-300, a.Distance);
        // Rank 4 and Flag true were set above but are not stored, so both return to their
        // defaults.
        Assert.Equal((0, false), (a.Rank, a.Flag));
        Assert.Equal((true, true, true, true), (read.bestScores["b"].Completed, read.bestScores["b"].Star1, read.bestScores["b"].Star2, read.bestScores["b"].Star3));
        Assert.Equal(["a", "b"], read.bestScores.Keys);
    }

    [Fact]
    public void Magic_and_version_bytes_are_not_checked()
    {
        var bytes = new PlayerState { coins = 42 }.Encode();
        // Overwrites one byte of the leading marker and the version byte after it; the coins must
        // still decode.
        bytes[0] = (byte)'Q';
        bytes[3] = 9;

        Assert.Equal(42, PlayerState.Decode(bytes).coins);
    }

    [Fact]
    public void Every_cut_short_file_fails_to_decode()
    {
        // Nick, vehicle and score are all filled so that cuts also fall inside length-prefixed
        // text and counted lists.
        var state = new PlayerState { nick = "nick" };
        state.unlockedVehicles.Add("jeep");
        state.bestScores["forest01"] = new PlayerState.Score(0.2f, false, 100, 10);
        var bytes = state.Encode();

        // Covers every proper prefix, from the empty file up to one byte short; the full length is
        // left out because it decodes.
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.ThrowsAny<Exception>(() => PlayerState.Decode(bytes.AsSpan(0, length)));
        }
    }

    /// <summary>
    /// Each replacement is as long as what it replaces, so lengths and offsets stay valid and only
    /// the content is wrong. 0xFF cannot occur in UTF-8. In the boolean case, 0x01 is the presence
    /// byte and 0x04 the length of the nick.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Corruptions => new()
    {
        { "invalid UTF-8 in the nick", b => Replace(b, "nick"u8.ToArray(), [0x6E, 0xFF, 0x63, 0x6B]) },
        { "a boolean byte that is neither 0 nor 1", b => Replace(b, [0x01, 0x04, .. "nick"u8], [0x07, 0x04, .. "nick"u8]) },
        { "a duplicate level", b => Replace(b, "forest02"u8.ToArray(), "forest01"u8.ToArray()) },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_malformed_file_fails_to_decode(string what, Func<byte[], byte[]> corrupt)
    {
        // The nick and both level names are the byte patterns that Corruptions searches for, so
        // change them together.
        var state = new PlayerState { nick = "nick" };
        state.bestScores["forest01"] = new PlayerState.Score();
        state.bestScores["forest02"] = new PlayerState.Score();

        Assert.True(Assert.ThrowsAny<Exception>(() => PlayerState.Decode(corrupt(state.Encode()))) is not null, what);
    }

    /// <summary>
    /// Each action pushes a valid record just past one limit. 256 entries is one more than a
    /// one-byte count can express; avatar and country need two characters, and upgrade arrays four
    /// entries.
    /// </summary>
    public static TheoryData<string, Action<PlayerState>> Unwritable => new()
    {
        { "a one-character avatar", s => s.avatar = "0" },
        { "a one-character country", s => s.country = "D" },
        { "an upgrade array of three entries", s => { s.unlockedVehicles.Add("jeep"); s.availableUpgradeLevels["jeep"] = [1, 1, 1]; } },
        { "256 vehicles", s => s.unlockedVehicles.AddRange(Enumerable.Range(0, 256).Select(i => $"v{i}")) },
        { "256 best scores", s => { for (var i = 0; i < 256; i++) { s.bestScores[$"l{i}"] = new PlayerState.Score(); } } },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public async Task A_record_the_format_cannot_hold_fails_the_write_and_leaves_the_old_file(string what, Action<PlayerState> spoil)
    {
        var dir = Directory.CreateTempSubdirectory("quarnel-state-");
        try
        {
            var path = Path.Combine(dir.FullName, "player_data");
            // A good file with 10 coins comes first, so the failed write of 20 has something it
            // could damage.
            await new PlayerState { coins = 10 }.WriteAsync(path);
            var state = new PlayerState { coins = 20 };
            spoil(state);

            await Assert.ThrowsAnyAsync<Exception>(() => state.WriteAsync(path));

            Assert.True((await PlayerState.ReadAsync(path)).coins == 10, what);
            // Exactly one file may remain, so a failed write must not leave a temporary file
            // beside the old one.
            Assert.Single(Directory.GetFiles(dir.FullName));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Generated_records_within_the_format_limits_read_back_as_written()
    {
        // Mixes one-byte and multi-byte characters, so byte length and character count differ;
        // empty names can occur too.
        var text = Gen.String[Gen.Char["abcXYZ019_-äöüßé€"], 0, 12];
        var twoChars = Gen.String[Gen.Char["0123456789ABZäé"], 2, 2];
        var levels = Gen.Int[0, 15].Array[4];
        // Distance spans the range of a short, the two bytes it has in the file. Only the low
        // three bits of flags are used: 5 sets the first and third star.
        var score = Gen.Select(Gen.Float[0f, 1f], Gen.Bool, Gen.Int[short.MinValue, short.MaxValue], Gen.Float[0f, 3600f], Gen.Int[0, 15],
            (p, c, d, t, flags) => new PlayerState.Score(p, c, d, t, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0));
        var vehicles = Gen.Select(text, levels, levels).List[0, 20];
        var scores = Gen.Select(text, score).List[0, 40];
        // Draws presence separately from text, so null and empty strings both turn up.
        var nullableText = Gen.Select(Gen.Bool, text, (present, s) => present ? s : null);
        var record = Gen.Select(Gen.Guid, Gen.Guid, Gen.Long, Gen.Long, nullableText, nullableText, twoChars, twoChars,
            Gen.Int, Gen.Int, vehicles, scores, Gen.Long,
            (guid, device, install, id, invite, nick, avatar, country, coins, gems, vs, ss, doubler) =>
            {
                var s = new PlayerState
                {
                    guid = guid, deviceUuid = device, install = install, playerId = id, invite = invite, nick = nick,
                    avatar = avatar, country = country, coins = coins, gems = gems, coinDoublerValidTimestamp = doubler,
                };
                // Names are drawn independently and can repeat; keeping the first of each avoids a
                // vehicle listed twice with only one set of levels.
                foreach (var (name, available, equipped) in vs.DistinctBy(v => v.Item1))
                {
                    s.unlockedVehicles.Add(name);
                    s.availableUpgradeLevels[name] = available;
                    s.equippedUpgradeLevels[name] = equipped;
                }
                foreach (var (name, sc) in ss.DistinctBy(x => x.Item1))
                {
                    s.bestScores[name] = sc;
                }
                return s;
            });

        record.Sample(original =>
        {
            var read = PlayerState.Decode(original.Encode());
            Assert.Equal((original.guid, original.deviceUuid, original.install, original.playerId), (read.guid, read.deviceUuid, read.install, read.playerId));
            Assert.Equal((original.invite, original.nick, original.avatar, original.country), (read.invite, read.nick, read.avatar, read.country));
            Assert.Equal((original.coins, original.gems, original.coinDoublerValidTimestamp), (read.coins, read.gems, read.coinDoublerValidTimestamp));
            Assert.Equal(original.unlockedVehicles, read.unlockedVehicles);
            Assert.Equal(original.availableUpgradeLevels, read.availableUpgradeLevels);
            Assert.Equal(original.equippedUpgradeLevels, read.equippedUpgradeLevels);
            // Compares the key sequences, so the order of entries has to survive as well as the
            // set.
            Assert.Equal(original.bestScores.Keys, read.bestScores.Keys);
            foreach (var (key, s) in original.bestScores)
            {
                var r = read.bestScores[key];
                // Repeats the truncation instead of allowing a tolerance: a progress of 0.999
                // gives 254.7, stored as 254 and read as 254 / 255.
                Assert.Equal((int)(s.Progress * 255) / 255f, r.Progress);
                Assert.Equal((int)(s.Time * 100) / 100f, r.Time);
                Assert.Equal((s.Distance, s.Completed, s.Star1, s.Star2, s.Star3), (r.Distance, r.Completed, r.Star1, r.Star2, r.Star3));
            }
        }, iter: 300);
    }

    /// <summary>
    /// Overwrites the first match in a copy, leaving the input intact. The array keeps its size, so
    /// the replacement should be as long as the pattern.
    /// </summary>
    private static byte[] Replace(byte[] bytes, byte[] find, byte[] with)
    {
        var at = bytes.AsSpan().IndexOf(find);
        Assert.True(at >= 0);
        var copy = (byte[])bytes.Clone();
        with.CopyTo(copy, at);
        return copy;
    }
}
