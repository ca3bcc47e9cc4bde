/*
 * Checks the share file from four sides: round trip, refusal of bad input, import into a ghost
 * store and saving under a file name. Share builds a sound file from a shipped recording, Raw lays
 * one out byte by byte so that single parts can be wrong, and Read parses with lookups that know
 * one level and one vehicle. The layout is three magic bytes, a version byte, a two-byte length
 * with the low byte first, the JSON and then the recording. Tests that write to disk use temporary
 * folders and delete them at the end.
 */
using System.Text;
using Quarnel.Engine;

namespace Quarnel.Game.Tests.Ghosts;

/// <summary>The ".qghost" share file: what it carries, what its reader refuses, and its import into the ghost store.</summary>
public sealed class GhostShareFileTests : IDisposable
{
    private const string RivalGhost = "rivals/oskar-brandt-runnerswest10.ghost";
    private readonly GhostTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the file again at each use, so a test can change bytes in its array without touching
    /// another's.
    /// </summary>
    private static byte[] RivalBytes => File.ReadAllBytes(Resources.ContentPath(RivalGhost));

    private static GhostShareFile Share(byte[]? ghost = null)
    {
        // The vehicle is taken from the recording, because metadata that name another one make the
        // reader refuse the file.
        var file = GhostFile.Parse(ghost ?? RivalBytes)!;
        return new GhostShareFile
        {
            level = "runnerswest10", vehicle = file.Vehicle!, nick = "Oskar Brandt", time = 71.34f, distance = 905, progress = 1,
            outfit = "cowboy", headgear = "tophat", livery = "flames", ride = Guid.Parse("6a1e4c2e-0d52-4a8e-9d7b-2f6f0b1c9e11"), ghost = file,
        };
    }

    private static GhostShareFile Read(byte[] bytes) => GhostShareFile.Parse(bytes, l => l == "runnerswest10", v => v == "monstertruck");

    [Fact]
    public void A_share_file_carries_the_ride_and_the_recording_byte_for_byte()
    {
        var bytes = Share().ToBytes();
        // Leaves at most 400 bytes for header and metadata on top of the recording.
        Assert.InRange(bytes.Length, RivalBytes.Length, RivalBytes.Length + 400);
        var read = Read(bytes);
        Assert.Equal(("runnerswest10", "monstertruck", "Oskar Brandt", 71.34f, 905, 1f), (read.level, read.vehicle, read.nick, read.time, read.distance, read.progress));
        Assert.Equal(("cowboy", "tophat", "flames"), (read.outfit, read.headgear, read.livery));
        Assert.Equal(Share().ride, read.ride);
        Assert.Equal(RivalBytes, read.ghost.Bytes);

        // A version 2 recording stays version 2, so it replays with the same repair.
        var v2 = RivalBytes;
        v2[3] = 2;
        var again = Read(Share(v2).ToBytes());
        Assert.Equal(2, again.ghost.Version);
        Assert.Equal(v2, again.ghost.Bytes);
    }

    /// <summary>Builds a share file from a metadata JSON text and a recording image, laid out by hand.</summary>
    private static byte[] Raw(string json, byte[]? ghost = null, int? length = null, string magic = "QGH", byte version = 1)
    {
        var meta = Encoding.UTF8.GetBytes(json);
        ghost ??= RivalBytes;
        var bytes = new byte[6 + meta.Length + ghost.Length];
        Encoding.ASCII.GetBytes(magic).CopyTo(bytes, 0);
        bytes[3] = version;
        // A given length replaces the true one in the header while the JSON itself stays whole. A
        // length of 300 would be stored as 44 and 1.
        var n = length ?? meta.Length;
        bytes[4] = (byte)n;
        bytes[5] = (byte)(n >> 8);
        meta.CopyTo(bytes, 6);
        ghost.CopyTo(bytes, 6 + meta.Length);
        return bytes;
    }

    /// <summary>
    /// Plain ASCII, so its character count equals its byte count, which the case with the length
    /// past the end relies on.
    /// </summary>
    private const string GoodJson = """{"level":"runnerswest10","vehicle":"monstertruck","nick":"Oskar","time":71.3,"distance":905}""";

    /// <summary>
    /// Pairs a fault name with the reason expected; the name picks the bytes in the test's switch.
    /// Broken stands for unreadable or contradictory content, the two unknown reasons for
    /// well-formed files whose level or vehicle the lookups reject.
    /// </summary>
    public static TheoryData<string, GhostShareFile.Problem> Refusals => new()
    {
        { "magic", GhostShareFile.Problem.Broken },
        { "version", GhostShareFile.Problem.Broken },
        { "length past the end", GhostShareFile.Problem.Broken },
        { "cut in the header", GhostShareFile.Problem.Broken },
        { "not JSON", GhostShareFile.Problem.Broken },
        { "JSON array", GhostShareFile.Problem.Broken },
        { "no level", GhostShareFile.Problem.Broken },
        { "level with a path", GhostShareFile.Problem.Broken },
        { "time negative", GhostShareFile.Problem.Broken },
        { "distance text", GhostShareFile.Problem.Broken },
        { "nick with a control character", GhostShareFile.Problem.Broken },
        { "ride not an identifier", GhostShareFile.Problem.Broken },
        { "other vehicle in the recording", GhostShareFile.Problem.Broken },
        { "recording with an empty record", GhostShareFile.Problem.Broken },
        { "no recording", GhostShareFile.Problem.Broken },
        { "unknown level", GhostShareFile.Problem.UnknownLevel },
        { "unknown vehicle", GhostShareFile.Problem.UnknownVehicle },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_broken_or_foreign_file_is_refused_with_its_reason(string fault, GhostShareFile.Problem problem)
    {
        // A jeep recording serves two cases: under monstertruck metadata it contradicts them,
        // while under jeep metadata it agrees, which leaves the vehicle lookup as the ground for
        // refusal.
        var jeepGhost = new GhostFile("jeep");
        jeepGhost.Add(4, 1, 1, 0);
        var emptyRecord = RivalBytes;
        // Records take four bytes with the step count first, so this zeroes the steps of the last
        // record.
        emptyRecord[^4] = 0;
        // The last arm answers for the unknown vehicle and for any name without an arm of its own,
        // so a new fault needs its arm before it.
        var bytes = fault switch
        {
            "magic" => Raw(GoodJson, magic: "GHO"),
            "version" => Raw(GoodJson, version: 2),
            "length past the end" => Raw(GoodJson, ghost: [], length: GoodJson.Length + 1),
            "cut in the header" => Raw(GoodJson)[..5],
            "not JSON" => Raw("{\"level\":"),
            "JSON array" => Raw("[1,2]"),
            "no level" => Raw("""{"vehicle":"monstertruck"}"""),
            "level with a path" => Raw("""{"level":"../../runnerswest10","vehicle":"monstertruck"}"""),
            "time negative" => Raw("""{"level":"runnerswest10","vehicle":"monstertruck","time":-3}"""),
            "distance text" => Raw("""{"level":"runnerswest10","vehicle":"monstertruck","distance":"far"}"""),
            "nick with a control character" => Raw("""{"level":"runnerswest10","vehicle":"monstertruck","nick":"a\u0007b"}"""),
            "ride not an identifier" => Raw("""{"level":"runnerswest10","vehicle":"monstertruck","ride":"x"}"""),
            "other vehicle in the recording" => Raw(GoodJson, ghost: jeepGhost.Bytes),
            "recording with an empty record" => Raw(GoodJson, ghost: emptyRecord),
            "no recording" => Raw(GoodJson, ghost: []),
            "unknown level" => Raw("""{"level":"moon01","vehicle":"monstertruck"}"""),
            _ => Raw("""{"level":"runnerswest10","vehicle":"jeep"}""", ghost: jeepGhost.Bytes),
        };
        var refused = Assert.Throws<GhostShareFile.RefusedException>(() => Read(bytes));
        Assert.Equal(problem, refused.Problem);
        Assert.False(string.IsNullOrWhiteSpace(refused.Message));
    }

    [Fact]
    public void Four_hundred_mutated_files_are_read_or_refused_and_none_crashes()
    {
        var good = Share().ToBytes();
        // The fixed seed makes the same 400 files on each run.
        var random = new Random(2027);
        var read = 0;
        for (var i = 0; i < 400; i++)
        {
            var bytes = (byte[])good.Clone();
            switch (i % 4)
            {
                case 0:
                    for (var flips = random.Next(1, 8); flips > 0; flips--)
                    {
                        bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    }
                    break;
                case 1:
                    // The end is drawn below the full length, so at least one byte is lost.
                    bytes = bytes[..random.Next(bytes.Length)];
                    break;
                case 2:
                    // Bytes changed inside the metadata, where the JSON and its length are.
                    for (var flips = random.Next(1, 4); flips > 0; flips--)
                    {
                        // Positions 4 and 5 hold the length, and the JSON starts at 6.
                        bytes[random.Next(4, Math.Min(bytes.Length, 200))] = (byte)random.Next(256);
                    }
                    break;
                default:
                    var insert = new byte[random.Next(1, 16)];
                    random.NextBytes(insert);
                    var at = random.Next(bytes.Length);
                    bytes = [.. bytes[..at], .. insert, .. bytes[at..]];
                    break;
            }
            try
            {
                // An exception other than RefusedException escapes the catch and fails the test.
                Read(bytes);
                read++;
            }
            catch (GhostShareFile.RefusedException)
            {
            }
        }
        // Flips in the records' deltas still make a ghost; most changes are refused.
        Assert.InRange(read, 1, 300);
    }

    [Fact]
    public async Task Import_writes_only_into_the_store_folder_as_a_rival_and_again_replaces_its_entry()
    {
        var root = Directory.CreateTempSubdirectory("quarnel-share-").FullName;
        try
        {
            // The store sits two folders below root, while the listing further down starts at
            // root, so a file written beside the store would be seen.
            var store = new GhostsInternal(Path.Combine(root, "cache", GhostsInternal.FolderName), new HttpGhostDownloader(), () => DateTime.UtcNow);
            var share = Read(Share().ToBytes());
            var metadata = (await _host.Run(share.ImportAsync(store)));
            // Importing the same share again must return the same ride; as the listing then still
            // holds just one ghost and its metadata, the second import replaced the first.
            Assert.Equal(metadata.ride, (await _host.Run(Read(Share().ToBytes()).ImportAsync(store))).ride);
            Assert.NotEqual(share.ride, metadata.ride);
            Assert.False(metadata.personalBest);
            Assert.Equal(new[] { store.GetGhostPath(metadata.ride), store.GetMetadataPath(metadata.ride) }.Order(), Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order());
            Assert.Equal(RivalBytes, (await _host.Run(store.GetGhostAsync(metadata.ride)))!.Bytes);
            // The import can be raced by its ride but isn't offered as the player's own best.
            Assert.Equal(metadata.ride, (await _host.Run(store.GetRaceGhostAsync(metadata.ride, "runnerswest10")))?.ride);
            Assert.Null((await _host.Run(store.GetPersonalBestAsync("runnerswest10"))));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task Saving_names_the_file_after_the_ride_with_plain_characters_and_never_replaces_one()
    {
        var folder = Directory.CreateTempSubdirectory("quarnel-saved-").FullName;
        try
        {
            var share = Share();
            // Dots, slashes and the Ö vanish from the name and the space becomes an underscore,
            // leaving sk_ar; the point in 71.34 turns into an underscore too.
            share.nick = "../Ösk ar/..";
            var first = (await _host.Run(share.SaveAsync(folder)));
            // The same ride saved again finds its name taken and gets the suffix -2 instead of
            // overwriting.
            var second = (await _host.Run(share.SaveAsync(folder)));
            Assert.Equal("runnerswest10-sk_ar-71_34.qghost", Path.GetFileName(first));
            Assert.Equal("runnerswest10-sk_ar-71_34-2.qghost", Path.GetFileName(second));
            Assert.Equal(folder, Path.GetDirectoryName(first));
            Assert.Equal(share.ToBytes(), File.ReadAllBytes(second));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
