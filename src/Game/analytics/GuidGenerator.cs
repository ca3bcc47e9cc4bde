using System.Buffers.Binary;

namespace Quarnel.AnalyticsService;

/// <summary>
/// Time-ordered ids with the layout of version-7 UUIDs: the 48-bit millisecond time of the generator's creation,
/// the version nibble, 12 random bits, the variant bits and a 62-bit counter. All ids of one generator sort in
/// creation order, as UUIDs and as text.
/// </summary>
public sealed class GuidGenerator
{
    private readonly object _gate = new();
    private readonly uint _a;
    private readonly ushort _b;
    private readonly ushort _c;
    private readonly byte[] _d = [0x80, 0, 0, 0, 0, 0, 0, 0];

    public GuidGenerator()
        : this(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), Random.Shared.Next(4096))
    {
    }

    public GuidGenerator(long unixMilliseconds, int random)
    {
        _a = (uint)(unixMilliseconds >> 16);
        _b = (ushort)(unixMilliseconds & 0xFFFF);
        _c = (ushort)(0x7000 + (random & 0xFFF));
    }

    public Guid Generate()
    {
        lock (_gate)
        {
            var id = new Guid(_a, _b, _c, _d[0], _d[1], _d[2], _d[3], _d[4], _d[5], _d[6], _d[7]);
            var counter = BinaryPrimitives.ReadUInt64BigEndian(_d) + 1;
            BinaryPrimitives.WriteUInt64BigEndian(_d, counter);
            return id;
        }
    }
}
