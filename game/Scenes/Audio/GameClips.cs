using DQ.MZ.Common;
using DQ_Tool.Audio;
using Nexo;
using Nexo.Audio;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// The table of the game's thirteen clips, each made by code from its name. Rendering is pure and
/// repeatable: the same samples every run, no random numbers, no clock. The game renders them
/// once per process (in parallel, a fraction of a second) and shares the clips.
/// </summary>
public static class GameClips
{
    /// <summary>Every clip, in the order of the key words: the four themes first, then the effects.</summary>
    private static readonly (string Name, bool IsMusic, Func<AudioClip> Render)[] Table =
    [
        (PXAudioManagerKeyWord.MainTheme, true, () => ThemeRenderer.Render(ThemeScores.MainTheme)),
        (PXAudioManagerKeyWord.GameBGM1, true, () => ThemeRenderer.Render(ThemeScores.GameBGM1)),
        (PXAudioManagerKeyWord.GameBGM2, true, () => ThemeRenderer.Render(ThemeScores.GameBGM2)),
        (PXAudioManagerKeyWord.GameBGM3, true, () => ThemeRenderer.Render(ThemeScores.GameBGM3)),
        (PXAudioManagerKeyWord.Select1, false, EffectSounds.Select1),
        (PXAudioManagerKeyWord.Select2, false, EffectSounds.Select2),
        (PXAudioManagerKeyWord.Cancel1, false, EffectSounds.Cancel1),
        (PXAudioManagerKeyWord.Cancel2, false, EffectSounds.Cancel2),
        (PXAudioManagerKeyWord.TraceStart, false, EffectSounds.TraceStart),
        (PXAudioManagerKeyWord.Result1, false, EffectSounds.Result1),
        (PXAudioManagerKeyWord.Result2, false, EffectSounds.Result2),
        (PXAudioManagerKeyWord.ReachGoal, false, EffectSounds.ReachGoal),
        (PXAudioManagerKeyWord.SpecialPerformance, false, EffectSounds.SpecialPerformance),
    ];

    private static readonly Lazy<AudioClip[]> _shared = new(RenderAll, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<string> Names { get; } = Table.Select(e => e.Name).ToArray();

    /// <summary>The looping pieces; the others are one-shot effects.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = Table.Where(e => e.IsMusic).Select(e => e.Name).ToArray();

    public static bool IsMusic(string name) => MusicNames.Contains(name);

    /// <summary>The shared clips, rendered on first use.</summary>
    public static IReadOnlyList<AudioClip> Shared => _shared.Value;

    /// <summary>
    /// Starts rendering the shared clips on a worker thread, so a caller that asks for them later
    /// (the scene build) finds them ready instead of waiting.
    /// </summary>
    public static Task StartRendering() => Task.Run(() => _shared.Value);

    /// <summary>The audio manager's list: one entry per clip, named by its key word.</summary>
    public static List<AudioInfo> CreateAudioInfos() => Shared.Select(c => new AudioInfo(c.Name, c)).ToList();

    /// <summary>A fresh render of one clip; null (and a log line) for a name that is not in the table.</summary>
    public static AudioClip? Render(string name)
    {
        foreach ((string entry, _, Func<AudioClip> render) in Table)
        {
            if (entry == name) return render();
        }
        Log.Warning("GameClips: there is no clip named '" + name + "'.");
        return null;
    }

    /// <summary>All thirteen clips, freshly rendered, one thread per clip.</summary>
    public static AudioClip[] RenderAll()
    {
        var clips = new AudioClip[Table.Length];
        // The themes lead the table, so the long renders start first and the threads end together.
        Parallel.ForEach(Enumerable.Range(0, Table.Length), i => clips[i] = Table[i].Render());
        return clips;
    }
}
