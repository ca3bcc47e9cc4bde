/*
 * Measures PlayerState.Encode and PlayerState.Decode on one large save that Setup fills and
 * encodes once before measuring.
 */
using BenchmarkDotNet.Attributes;

namespace Quarnel.Benchmarks;

/// <summary>Encoding and decoding of a full save: 255 best scores and 20 vehicles with upgrades.</summary>
[MemoryDiagnoser]
public class PlayerStateBenchmarks
{
    private PlayerState _state = null!;
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _state = new PlayerState
        {
            guid = Guid.NewGuid(),
            deviceUuid = Guid.NewGuid(),
            install = 1_700_000_000,
            playerId = 123456,
            invite = "INVITE42",
            nick = "A fairly long nickname",
            coins = 987654,
            gems = 321,
            coinDoublerValidTimestamp = 1_700_100_000,
        };
        // Each id goes into all three collections, vehicle00 to vehicle19, with four upgrade
        // levels per vehicle.
        for (var v = 0; v < 20; v++)
        {
            var id = $"vehicle{v:00}";
            _state.unlockedVehicles.Add(id);
            _state.availableUpgradeLevels[id] = [11, 10, 9, 8];
            _state.equippedUpgradeLevels[id] = [10, 9, 8, 7];
        }
        // Index 254 gives the key world25level04, so the 255 keys are distinct; the remainders by
        // 2, 3 and 5 vary the flags between entries.
        for (var l = 0; l < 255; l++)
        {
            _state.bestScores[$"world{l / 10:00}level{l % 10:00}"] = new PlayerState.Score(l / 255f, l % 2 == 0, l * 7, l * 1.37f, true, l % 3 == 0, l % 5 == 0);
        }
        _bytes = _state.Encode();
    }

    /// <summary>
    /// Returning the result keeps the JIT from dropping the work as unused.
    /// </summary>
    [Benchmark]
    public byte[] Encode() => _state.Encode();

    [Benchmark]
    public PlayerState Decode() => PlayerState.Decode(_bytes);
}
