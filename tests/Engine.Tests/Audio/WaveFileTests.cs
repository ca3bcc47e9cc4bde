/*
 * Exercises the WAV codec from both ends: clips are encoded and decoded again, and damaged or
 * hand-built byte arrays are decoded on their own. The damaged and hand-built cases imitate
 * recordings whose size fields were never completed, so decoding has to go by the bytes actually
 * present. Input that is not a wave must give null, not an exception.
 */
using System.Buffers.Binary;
using Quarnel.Engine.Audio;

namespace Quarnel.Engine.Tests.Audio;

public sealed class WaveFileTests
{
    [Fact]
    public void A_clip_survives_encoding_to_16_bit_within_quantization()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = new AudioClip("c", samples, 2, 22050);
        var back = WaveFile.Decode(WaveFile.Encode(clip))!;
        Assert.Equal(2, back.Channels);
        Assert.Equal(22050, back.Frequency);
        var data = new float[6];
        back.GetData(data, 0);
        for (var i = 0; i < samples.Length; i++)
        {
            // Compared to three decimals because a 16-bit step is about 0.00003, so rounding
            // disappears while a wrong scale or swapped channel still shows.
            Assert.Equal(samples[i], data[i], 3);
        }
    }

    [Fact]
    public void A_file_still_being_written_reads_up_to_its_last_whole_frame()
    {
        var bytes = WaveFile.Encode(new AudioClip("c", new float[100], 2, 8000));
        // A writer that has not closed the file yet leaves the data size at zero; cut mid-frame as well.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), 0);
        // 44 header bytes, ten frames of 4 bytes (two channels of 16 bits), then half a frame that
        // must be dropped.
        var partial = bytes.AsSpan(0, 44 + 4 * 10 + 2);
        Assert.Equal(10, WaveFile.Decode(partial)!.Samples);
    }

    [Fact]
    public void An_extensible_float_recording_left_open_by_its_writer_is_read()
    {
        // The layout an audio device's wave writer leaves: extensible format, float samples, sizes not yet filled in.
        var bytes = new byte[68 + 8];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], -1);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 40);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 0xFFFE);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], 48000);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 32);
        // With the extensible tag at 20, the real sample format sits at the start of the
        // sub-format field, here 3 for float.
        BinaryPrimitives.WriteUInt16LittleEndian(span[44..], 3);
        "data"u8.CopyTo(span[60..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[64..], -1);
        BinaryPrimitives.WriteSingleLittleEndian(span[68..], 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(span[72..], -0.5f);
        var clip = WaveFile.Decode(bytes)!;
        Assert.Equal(48000, clip.Frequency);
        var data = new float[2];
        clip.GetData(data, 0);
        Assert.Equal([0.25f, -0.5f], data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF")]
    [InlineData("RIFF\0\0\0\0WAVEjunk")]
    public void Anything_else_is_not_a_wave(string text) => Assert.Null(WaveFile.Decode(System.Text.Encoding.ASCII.GetBytes(text)));
}
