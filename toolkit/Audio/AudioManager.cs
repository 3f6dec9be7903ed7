using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using Nexo;
using Nexo.Audio;

namespace DQ_Tool.Audio;

/// <summary>
/// Plays music on a small pool of looping sources and effects on one shared source, finding
/// clips by name in the scene's list. Both pools are built once, when the manager is created.
/// </summary>
/// <remarks>
/// When every music source is busy, a new piece replaces the one that started longest ago (in
/// real time, so a paused game clock changes nothing); the pool never grows. Callers ask
/// <see cref="IsPlayingBGM(string)"/> before they start a theme, so moving between screens that
/// share one does not restart it.
/// </remarks>
public abstract class AudioManager<T> : LocalSingletonVantaBehavior<T> where T : AudioManager<T>
{
    public const string BgmListName = "BGM";
    public const string SeListName = "SE";

    [Wired] public AudioMixerGroup? m_BgmMixer;
    [Wired] public AudioMixerGroup? m_SeMixer;
    public int m_MaxBGMSource = 1;
    public List<AudioInfo>? m_AudioInfos = new();

    [NonCopied] protected AudioSource[]? m_BgmSources;
    [NonCopied] protected AudioSource? m_SeSource;
    [NonCopied] protected float[]? m_BgmTimeStamps;

    public AudioMixerGroup? BgmMixer => m_BgmMixer;

    public AudioMixerGroup? SeMixer => m_SeMixer;

    public List<AudioInfo>? AudioInfos => m_AudioInfos;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_MaxBGMSource <= 0) m_MaxBGMSource = 1;
        m_BgmSources = GenerateAudioSourceList(m_MaxBGMSource, m_BgmMixer, BgmListName);
        if (m_BgmSources != null)
        {
            foreach (AudioSource source in m_BgmSources) source.Loop = true;
        }
        m_SeSource = GenerateAudioSourceList(1, m_SeMixer, SeListName)?[0];
        m_BgmTimeStamps = new float[m_MaxBGMSource];
        Array.Fill(m_BgmTimeStamps, Clock.UnscaledTime);
    }

    /// <summary>The clip of the first entry with exactly this name; null when there is none.</summary>
    public AudioClip? GetAudioClip(string audioClipName)
    {
        if (m_AudioInfos == null) return null;
        foreach (AudioInfo? info in m_AudioInfos)
        {
            if (info != null && info.Name == audioClipName) return info.Clip;
        }
        return null;
    }

    public void PlayBGM(string bgmName) => PlayBGM(Resolve(bgmName, "music"));

    /// <summary>Starts the clip on a free music source, or on the one that started longest ago.</summary>
    public void PlayBGM(AudioClip? bgmClip)
    {
        if (bgmClip == null || m_BgmSources == null) return;
        for (int i = 0; i < m_BgmSources.Length; i++)
        {
            if (CheckExistBGMSource(i) && !m_BgmSources[i].IsPlaying)
            {
                PlayBGMClip(i, bgmClip);
                return;
            }
        }
        int oldest = -1;
        for (int i = 0; i < m_BgmSources.Length; i++)
        {
            if (!CheckExistBGMSource(i)) continue;
            // Strictly earlier only, so equal stamps keep the lowest index.
            if (oldest < 0 || StampOf(i) < StampOf(oldest)) oldest = i;
        }
        if (oldest >= 0) PlayBGMClip(oldest, bgmClip);
    }

    public void StopBGM(string bgmName) => StopBGM(GetAudioClip(bgmName));

    /// <summary>Stops every music source that is playing this clip.</summary>
    public void StopBGM(AudioClip? bgmClip)
    {
        if (bgmClip == null || m_BgmSources == null) return;
        for (int i = 0; i < m_BgmSources.Length; i++)
        {
            if (!CheckExistBGMSource(i)) continue;
            AudioSource source = m_BgmSources[i];
            if (ReferenceEquals(source.Clip, bgmClip) && source.IsPlaying) source.Stop();
        }
    }

    public void StopAllBGM()
    {
        if (m_BgmSources == null) return;
        for (int i = 0; i < m_BgmSources.Length; i++)
        {
            if (CheckExistBGMSource(i)) m_BgmSources[i].Stop();
        }
    }

    public bool IsPlayingBGM(string bgmName) => IsPlayingBGM(GetAudioClip(bgmName));

    public bool IsPlayingBGM(AudioClip? bgmClip)
    {
        if (bgmClip == null || m_BgmSources == null) return false;
        for (int i = 0; i < m_BgmSources.Length; i++)
        {
            if (!CheckExistBGMSource(i)) continue;
            AudioSource source = m_BgmSources[i];
            if (ReferenceEquals(source.Clip, bgmClip) && source.IsPlaying) return true;
        }
        return false;
    }

    public void PlaySE(string seName) => PlaySE(Resolve(seName, "effect"));

    /// <summary>Plays the clip once over whatever the effect source is already sounding.</summary>
    public void PlaySE(AudioClip? seClip)
    {
        if (seClip == null) return;
        PlaySEClip(seClip);
    }

    /// <summary>Cuts every effect that is sounding.</summary>
    public void StopSE()
    {
        if (CheckExistSESource()) m_SeSource!.Stop();
    }

    public bool IsPlayingSE() => CheckExistSESource() && m_SeSource!.IsPlaying;

    /// <summary>
    /// Replaces the child node named <paramref name="listName"/> with a new one holding
    /// <paramref name="maxNum"/> sources routed to <paramref name="mixer"/>; null when
    /// <paramref name="maxNum"/> is 0 or less.
    /// </summary>
    public AudioSource[]? GenerateAudioSourceList(int maxNum, AudioMixerGroup? mixer, string listName)
    {
        if (maxNum <= 0) return null;
        // Walk a copy: destroying is deferred, but the list must not be read while it changes.
        foreach (Node child in Node.Children.ToArray())
        {
            if (child.Name == listName) child.Destroy();
        }
        var holder = new Node(listName, Node);
        var sources = new AudioSource[maxNum];
        for (int i = 0; i < maxNum; i++)
        {
            AudioSource source = holder.Add<AudioSource>();
            source.PlayOnBegin = false;
            source.OutputGroup = mixer;
            sources[i] = source;
        }
        return sources;
    }

    /// <summary>Starts the clip on music source <paramref name="idx"/> and notes when it started.</summary>
    public void PlayBGMClip(int idx, AudioClip? clip)
    {
        if (!CheckExistBGMSource(idx)) return;
        if (clip == null)
        {
            Log.Warning(GetType().Name + ": music source " + idx + " was asked to play without a clip.");
            return;
        }
        AudioSource source = m_BgmSources![idx];
        source.Clip = clip;
        source.Play();
        if (!ArrayUtility.IsOutOfArray(m_BgmTimeStamps, idx)) m_BgmTimeStamps![idx] = Clock.UnscaledTime;
    }

    public void PlaySEClip(AudioClip? clip)
    {
        if (!CheckExistSESource()) return;
        if (clip == null)
        {
            Log.Warning(GetType().Name + ": the effect source was asked to play without a clip.");
            return;
        }
        m_SeSource!.PlayOneShot(clip);
    }

    public bool CheckExistBGMSource(int idx) => !ArrayUtility.IsOutOfArray(m_BgmSources, idx) && m_BgmSources![idx].Exists();

    public bool CheckExistSESource() => m_SeSource.Exists();

    private float StampOf(int idx) => ArrayUtility.IsOutOfArray(m_BgmTimeStamps, idx) ? float.NegativeInfinity : m_BgmTimeStamps![idx];

    private AudioClip? Resolve(string name, string kind)
    {
        AudioClip? clip = GetAudioClip(name);
        // A listed entry without a clip is a sound not made (no audio device, or still rendering), not a wiring error.
        if (clip == null && m_AudioInfos?.Exists(i => i != null && i.Name == name) != true)
            Log.Warning(GetType().Name + ": no " + kind + " clip named '" + name + "'; nothing plays.");
        return clip;
    }
}
