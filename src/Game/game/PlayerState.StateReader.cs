/*
 * Walks once through the bytes of a state file for PlayerState.Decode. Every read goes through
 * Take, which checks the remaining length and advances the shared position, so fields must be read
 * in exactly the order Encode wrote them. Strings are decoded with the strict UTF-8 encoding, and
 * malformed input throws instead of giving a substitute value.
 */
using System.Buffers.Binary;

public partial class PlayerState
{
    /// <summary>Reads the state file's primitives from memory; running past the end throws <see cref="EndOfStreamException"/>.</summary>
    private ref struct StateReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        /// <summary>
        /// Each read changes this, so the reader must stay one mutable local; a copy passed by
        /// value would advance separately.
        /// </summary>
        private int _position;

        public void Skip(int count) => Take(count);

        public byte ReadByte() => Take(1)[0];

        public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

        public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public Guid ReadGuid() => new(Take(16));

        public string ReadString()
        {
            // The prefix counts encoded bytes, not characters, as BinaryWriter writes it.
            var length = Read7BitLength();
            return StrictUtf8.GetString(Take(length));
        }

        public string? ReadNullableString() => ReadBoolean() ? ReadString() : null;

        /// <summary>Reads exactly <paramref name="count"/> UTF-8 encoded characters.</summary>
        public string ReadCharacters(int count)
        {
            var start = _position;
            var chars = 0;
            while (chars < count)
            {
                var lead = ReadByte();
                // The lead byte tells how many bytes follow; 0x80 to 0xBF cannot start a character
                // and is rejected.
                var extra = lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : lead >= 0xC0 ? 1 : throw new InvalidDataException("Invalid UTF-8 in the state file.");
                Take(extra);
                // Counts UTF-16 units, as string.Length does: a four-byte sequence becomes a
                // surrogate pair and counts as 2. For a count of 2, "é" plus "A" takes three
                // bytes.
                chars += extra == 3 ? 2 : 1;
            }
            var text = StrictUtf8.GetString(_bytes[start.._position]);
            // Catches an overshoot, such as a one-unit character followed by a surrogate pair when
            // 2 were wanted.
            if (text.Length != count)
            {
                throw new InvalidDataException("Invalid characters in the state file.");
            }
            return text;
        }

        private bool ReadBoolean() => ReadByte() switch
        {
            0 => false,
            1 => true,
            var b => throw new InvalidDataException($"Invalid boolean byte {b} in the state file."),
        };

        private int Read7BitLength()
        {
            var value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = ReadByte();
                // Seven bits per byte, lowest group first: 0xAC 0x02 gives 44 + (2 << 7) = 300.
                value |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    // The fifth byte is shifted by 28 and can reach the sign bit; a negative
                    // length leaves the loop and throws below.
                    if (value < 0)
                    {
                        break;
                    }
                    return value;
                }
            }
            throw new InvalidDataException("Invalid string length in the state file.");
        }

        private ReadOnlySpan<byte> Take(int count)
        {
            // Subtracting avoids the overflow that _position + count could hit with a huge length
            // prefix. The check precedes the move, so a failed read leaves the position unchanged.
            if (count > _bytes.Length - _position)
            {
                throw new EndOfStreamException("The state file ends too early.");
            }
            var slice = _bytes.Slice(_position, count);
            _position += count;
            return slice;
        }
    }
}
