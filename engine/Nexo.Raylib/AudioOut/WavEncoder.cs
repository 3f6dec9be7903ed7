/*
 * Builds the whole file in one array, a fixed header followed by the samples as little-endian
 * 16-bit integers.
 */
using System.Buffers.Binary;

namespace Nexo.Raylib.AudioOut;

/// <summary>Writes float PCM as a 16-bit WAV file image, the form raylib's music streams read from memory.</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    /// <summary>Interleaved samples in -1..1 (clipped beyond) to a RIFF/WAVE byte image.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A sound has at least one channel.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        // Integer division drops a trailing partial frame: 7 stereo samples give 3 frames and 12
        // data bytes.
        int frames = samples.Length / channels;
        int dataBytes = frames * channels * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        Span<byte> s = bytes;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, so the 44-byte header counts as 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        // Length of the format block for plain PCM, whose format tag is the 1 written next.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        int o = HeaderSize;
        for (int i = 0; i < frames * channels; i++, o += 2)
        {
            float v = samples[i];
            // NaN passes through Clamp unchanged and has no meaningful integer value, so it
            // becomes silence.
            if (float.IsNaN(v)) v = 0f;
            // Scaling by 32767 keeps both ends within a short: 1 gives 32767 and -1 gives -32767.
            short q = (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[o..], q);
        }
        return bytes;
    }
}
