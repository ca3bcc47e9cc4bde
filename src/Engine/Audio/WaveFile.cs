/*
 * Converts clips to and from RIFF/WAVE bytes. Encode writes a fixed 44-byte header followed by
 * samples passed through ToPcm16, and Write hands the result to AtomicFile. Decode does not assume
 * that layout: it walks the chunks, keeps the fields of the fmt chunk and returns at the first
 * data chunk, so a data chunk met before a usable fmt chunk gives null.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quarnel.Engine.Audio;

/// <summary>Reads and writes RIFF/WAVE files (16-bit or 32-bit float PCM), for previews, tools and tests.</summary>
public static class WaveFile
{
    /// <summary>Encodes a clip as 16-bit PCM.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var data = clip.Data;
        // The header takes 12 bytes for RIFF, 24 for the fmt chunk and 8 for the data chunk's tag
        // and size. Data holds the values of both channels, so 100 stereo frames make 200 values
        // and 444 bytes.
        var bytes = new byte[44 + data.Length * 2];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own tag and size field, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data.Length * 2);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data.Length * 2);
        for (var i = 0; i < data.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], ToPcm16(data[i]));
        }
        return bytes;
    }

    public static void Write(string path, AudioClip clip) => AtomicFile.WriteAllBytes(path, Encode(clip));

    /// <summary>
    /// Decodes 16-bit or 32-bit float PCM. A file still being written (its sizes not yet filled in) is read up
    /// to its last whole frame. Returns none for anything that is not such a file.
    /// </summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> bytes, string name = "wave")
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            return null;
        }
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= bytes.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                if (format == 0xFFFE && size >= 40 && body + 26 <= bytes.Length)
                {
                    // WAVE_FORMAT_EXTENSIBLE: the real format is the first field of the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 24)..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is not (1 or 2) || rate <= 0 || !((format == 1 && bits == 16) || (format == 3 && bits == 32)))
                {
                    return null;
                }
                var available = bytes.Length - body;
                // A size that is zero, negative or larger than the rest of the file counts as not
                // yet filled in, so the rest is taken.
                var length = size <= 0 || size > available ? available : size;
                // Integer division drops a partial frame: 4098 bytes of 16-bit stereo, at 4 bytes
                // a frame, give 1024 frames.
                var frameBytes = channels * bits / 8;
                var frames = length / frameBytes;
                var samples = new float[frames * channels];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = bits == 16
                        ? BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + i * 2)..]) / 32768f
                        : BinaryPrimitives.ReadSingleLittleEndian(bytes[(body + i * 4)..]);
                }
                return new AudioClip(name, samples, channels, Math.Clamp(rate, 8000, 192000));
            }
            // Stepping by a negative size would move pos backwards, and the walk might never end.
            if (size < 0)
            {
                return null;
            }
            // Chunks are padded to an even length, so a body of 5 bytes advances by 6.
            pos = body + size + (size & 1);
        }
        return null;
    }

    /// <summary>
    /// Clamping comes before the cast, which would otherwise wrap: 1.5 rounds to 49150 and is held
    /// at 32767.
    /// </summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp((int)MathF.Round(sample * 32767f), short.MinValue, short.MaxValue);
}
