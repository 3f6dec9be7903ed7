using Nexo.Audio;

namespace DQ_Tool.Audio;

/// <summary>One named clip of the audio manager's list, set up by the scene data.</summary>
[Serializable]
public sealed class AudioInfo
{
    public string m_Name = "";
    public AudioClip? m_Clip;

    public AudioInfo()
    {
    }

    public AudioInfo(string name, AudioClip? clip)
    {
        m_Name = name ?? "";
        m_Clip = clip;
    }

    public string Name => m_Name;

    public AudioClip? Clip => m_Clip;
}
