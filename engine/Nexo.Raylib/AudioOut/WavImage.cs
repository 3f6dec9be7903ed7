using System.Runtime.InteropServices;

namespace Nexo.Raylib.AudioOut;

/// <summary>A clip as a WAV file image in native memory, which raylib's music streams read from while they play.</summary>
internal sealed unsafe class WavImage : IDisposable
{
    private byte* _data;

    public WavImage(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        byte[] wav = WavEncoder.Encode(samples, channels, sampleRate);
        Length = wav.Length;
        _data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(_data, wav.Length));
    }

    public byte* Data => _data;

    public int Length { get; }

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
