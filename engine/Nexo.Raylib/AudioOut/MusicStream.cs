/*
 * Holds one raylib music stream from opening to unloading. Open yields an instance only for a
 * stream raylib accepts, Play sets it up and starts it, and Update then refills it. The playing
 * and paused flags decide whether Pause, Resume and Update reach raylib.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.AudioOut;

/// <summary>
/// One streamed play of a clip (looping music, long or resumed sounds). It reads from the clip's
/// <see cref="WavImage"/>, which outlives it, and needs <see cref="Update"/> every frame.
/// </summary>
internal sealed unsafe class MusicStream : IDisposable
{
    private Music _music;
    private bool _loaded;
    private bool _playing;
    private bool _paused;

    private MusicStream(Music music)
    {
        _music = music;
        _loaded = true;
    }

    public static MusicStream? Open(WavImage image)
    {
        if (image.Data == null) return null;
        Music music;
        // raylib picks the decoder by this file extension, which must end in a zero byte for C.
        fixed (byte* type = ".wav\0"u8)
        {
            music = RL.LoadMusicStreamFromMemory((sbyte*)type, image.Data, image.Length);
        }
        return RL.IsMusicValid(music) ? new MusicStream(music) : null;
    }

    public void Play(float startSeconds, bool loop, float gain, float pitch)
    {
        _music.Looping = loop;
        RL.SetMusicVolume(_music, Math.Max(0f, gain));
        RL.SetMusicPitch(_music, pitch > 0f ? pitch : 1f);
        RL.PlayMusicStream(_music);
        if (startSeconds > 0f)
        {
            float length = RL.GetMusicTimeLength(_music);
            // A looping start wraps round: 65 seconds into a 30 second clip begins at 5. Without
            // looping, a start at or past the end is not sought, so the clip plays from its
            // beginning.
            float at = loop && length > 0f ? startSeconds % length : startSeconds;
            if (at < length) RL.SeekMusicStream(_music, at);
        }
        _playing = true;
        _paused = false;
    }

    public void SetGain(float gain) => RL.SetMusicVolume(_music, Math.Max(0f, gain));

    public void SetPitch(float pitch) => RL.SetMusicPitch(_music, pitch > 0f ? pitch : 1f);

    public void Pause()
    {
        if (!_playing || _paused) return;
        RL.PauseMusicStream(_music);
        _paused = true;
    }

    public void Resume()
    {
        if (!_playing || !_paused) return;
        RL.ResumeMusicStream(_music);
        _paused = false;
    }

    /// <summary>Feeds the stream; once a frame while it plays.</summary>
    public void Update()
    {
        if (_playing && !_paused) RL.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        // Cleared first, so a second call cannot unload the stream again.
        _loaded = false;
        _playing = false;
        RL.StopMusicStream(_music);
        RL.UnloadMusicStream(_music);
    }
}
