/*
 * Encodes a short float array to WAV bytes, reads the header fields back at their fixed offsets
 * and then compares the samples that follow the header; a second test checks that zero channels or
 * a zero rate throws.
 */
using System.Buffers.Binary;
using System.Text;
using Nexo.Raylib.AudioOut;

namespace Nexo.Raylib.Tests.AudioOut;

public class WavEncoderTests
{
    [Fact]
    public void Samples_become_a_16_bit_wave_image_with_a_true_header()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f, float.NaN];
        byte[] wav = WavEncoder.Encode(samples, channels: 2, sampleRate: 22050);

        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: two channels of 2 bytes make 4 bytes a frame.
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // The RIFF size leaves out its own tag and size field, 8 bytes together.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));

        // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384. 2 and -3 are
        // clamped, and NaN becomes silence.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, -32767, 0];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WavEncoder.HeaderSize + i * 2)));
        }
    }

    [Theory]
    [InlineData(0, 44100)]
    [InlineData(2, 0)]
    public void Impossible_formats_are_refused_with_a_reason(int channels, int rate)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoder.Encode(new float[4], channels, rate));
        Assert.False(string.IsNullOrEmpty(ex.Message));
    }
}
