/*
 * Feeds malformed data to GhostFile.Parse and to the ghost store, and checks that nothing escapes
 * but null, a usable ghost or an InvalidDataException. Inputs produces the data from a seed,
 * cycling through four kinds: random bytes, a good file with some bytes overwritten, a truncated
 * good file, and a good file with an inflated name length. Memory is measured as well, so that a
 * length claimed by the data cannot trigger a large allocation.
 */
namespace Quarnel.Game.Tests.Ghosts;

/// <summary>Random and mutated byte strings fed to the ghost reader and the store: only "no ghost" or a read fault may come out.</summary>
public sealed class GhostFuzzTests : IDisposable
{
    private const int Cases = 5000;
    private readonly string _dir = Directory.CreateTempSubdirectory("quarnel-ghostfuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static IEnumerable<byte[]> Inputs(int seed)
    {
        // A fixed seed makes each run produce the same sequence, so a failing input can be
        // reproduced.
        var random = new Random(seed);
        var good = new GhostFile("jeep1") { OriginX = -123456, OriginY = 789, OriginR = 45 };
        for (var i = 0; i < 50; i++)
        {
            good.Add((sbyte)random.Next(1, 128), (sbyte)random.Next(-127, 128), (sbyte)random.Next(-127, 128), (sbyte)random.Next(-127, 128));
        }
        var seedBytes = good.Bytes;
        for (var i = 0; i < Cases; i++)
        {
            switch (i % 4)
            {
                case 0:
                {
                    var bytes = new byte[random.Next(0, 64)];
                    random.NextBytes(bytes);
                    // About half of the random inputs of four bytes or more get the fixed start
                    // and version 2 or 3. Without it, nearly all of them would be turned away at
                    // the first bytes and the header parsing behind that would go untested.
                    if (bytes.Length >= 4 && random.Next(2) == 0)
                    {
                        bytes[0] = 0x47;
                        bytes[1] = 0x48;
                        bytes[2] = 0x4F;
                        bytes[3] = (byte)random.Next(2, 4);
                    }
                    yield return bytes;
                    break;
                }
                case 1:
                {
                    // seedBytes is shared by all later cases, so it is cloned before being
                    // altered; otherwise the damage would add up.
                    var bytes = (byte[])seedBytes.Clone();
                    for (var flips = random.Next(1, 6); flips > 0; flips--)
                    {
                        bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    }
                    yield return bytes;
                    break;
                }
                case 2:
                    // The upper bound is exclusive, so the result is always shorter than the good
                    // file; it may be empty.
                    yield return seedBytes[..random.Next(seedBytes.Length)];
                    break;
                default:
                {
                    // Lengths that promise far more than the file holds.
                    var bytes = (byte[])seedBytes.Clone();
                    // High bits set in the first two size bytes make the name length run on into a
                    // third. With 0x80, 0x80, 0x01 it claims 16384 bytes, while the whole file has
                    // 222.
                    bytes[4] = (byte)(0x80 | random.Next(128));
                    bytes[5] = (byte)(0x80 | random.Next(128));
                    bytes[6] = (byte)random.Next(256);
                    yield return bytes;
                    break;
                }
            }
        }
    }

    [Fact]
    public void ReaderGivesAGhostNoneOrAReadFaultWithBoundedMemory()
    {
        // Counts by outcome: 0 for no ghost, 1 for a ghost, 2 for a read fault.
        var outcomes = new int[3];
        foreach (var bytes in Inputs(1234))
        {
            // The per-thread counter leaves out allocations made by tests running on other
            // threads; it works because Parse and Get are synchronous.
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                var file = GhostFile.Parse(bytes);
                outcomes[file is null ? 0 : 1]++;
                // Draining the records puts Get under the same exception and memory limits as
                // Parse.
                while (file?.Get() is not null)
                {
                }
            }
            catch (InvalidDataException)
            {
                outcomes[2]++;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The limit grows with the input and not with the length it claims: a 222-byte file
            // may cost at most 16384 + 1776 = 18160 bytes.
            Assert.True(allocated < 16 * 1024 + 8L * bytes.Length, $"{allocated} bytes allocated reading {bytes.Length}");
        }
        // Guards against a generator that no longer reaches one of the outcomes, which would leave
        // the loop passing without testing it.
        Assert.All(outcomes, count => Assert.True(count > 0, "every outcome occurs"));
    }

    [Fact]
    public async Task StoreGivesNoGhostOrAFaultedTask()
    {
        var store = new GhostsInternal(_dir, new NoDownloads(), () => DateTime.UtcNow);
        Directory.CreateDirectory(_dir);
        var index = 0;
        foreach (var bytes in Inputs(99).Take(1500))
        {
            var ride = Guid.NewGuid();
            // The same bytes serve as ghost and as metadata, and a fresh ride id each time keeps
            // one input from meeting the files of another.
            await File.WriteAllBytesAsync(store.GetGhostPath(ride), bytes);
            await File.WriteAllBytesAsync(store.GetMetadataPath(ride), bytes);
            var meta = await store.GetMetadataAsync(ride);
            Assert.Null(meta);
            // The call stands outside the try block, so an exception thrown directly by it fails
            // the test; a fault has to arrive through the returned task.
            var task = store.GetGhostAsync(ride);
            try
            {
                var ghost = await task;
                Assert.True(ghost is null || ghost.Valid);
            }
            catch (InvalidDataException)
            {
                Assert.True(task.IsFaulted);
            }
            index++;
        }
        Assert.Equal(1500, index);
    }

    [Fact]
    public async Task OversizedFileIsRefusedWithoutReadingIt()
    {
        var path = Path.Combine(_dir, "huge.ghost");
        await using (var stream = File.Create(path))
        {
            stream.Write(new GhostFile("jeep1").Bytes);
            // The header is genuine and the file is merely stretched to 64 MiB, so its size is the
            // only ground for refusal.
            stream.SetLength(64L * 1024 * 1024);
        }
        // Counts all threads, since an asynchronous read may continue on another one. Staying
        // under 1 MiB shows that the content was not loaded first.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        await Assert.ThrowsAsync<InvalidDataException>(() => GhostFile.ReadAsync(path));
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 1024 * 1024);
    }

    private sealed class NoDownloads : IGhostDownloader
    {
        public Task<string?> DownloadFileAsync(string url) => Task.FromResult<string?>(null);
    }
}
