using DQ_Tool.Audio;
using Nexo.Audio;

namespace DQ_Tool.Tests.Audio;

/// <summary>A bare audio manager that lets the tests look at its pools and time stamps.</summary>
public sealed class TestAudioManager : AudioManager<TestAudioManager>
{
    public IReadOnlyList<AudioSource> BgmSources => m_BgmSources ?? [];

    public AudioSource? SeSource => m_SeSource;

    public IReadOnlyList<float> BgmTimeStamps => m_BgmTimeStamps ?? [];
}
