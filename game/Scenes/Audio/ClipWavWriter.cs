/*
 * Builds the whole WAV file in memory, a 44-byte little-endian header followed by 16-bit PCM
 * samples in the clip's own order, and writes it in one go, replacing an existing file.
 */
using System.Buffers.Binary;
using Nexo.Audio;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// Writes a clip as a 16-bit WAV file, for listening to a sound while working on it
/// (<c>GameClips.Render("MainTheme")</c>, then this). The game itself never writes sound files.
/// </summary>
internal static class ClipWavWriter
{
    public static void Write(AudioClip clip, string path)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ReadOnlySpan<float> samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> s = bytes;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 1000 samples make 2000 data bytes, a
        // size of 2036 and a file of 2044.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamp passes NaN through, so it is turned into silence first. Louder samples are
            // cut: 1.5 becomes 32767 and -1.5 becomes -32767.
            float v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)MathF.Round(v * 32767f));
        }
        // Resolving the full path first lets a bare file name work too.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, bytes);
    }
}
