using System.Collections.Concurrent;
using DQ.MZ.Common;
using DQ_Tool.Audio;
using Nexo;
using Nexo.Audio;

namespace DQ.MZ.Scenes.Audio;

/// <summary>
/// The table of the game's thirteen clips, each made by code from its name. Rendering is pure and
/// repeatable: the same samples every run, no random numbers, no clock. The game makes them once per
/// process, off the main thread, and shares the clips; the rendered PCM is cached per user (<see cref="ClipCache"/>).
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

    /// <summary>
    /// The order the game first needs its clips in: the title's theme, the buttons' clicks, then what a stage
    /// plays (launch, goals, the result), the other themes last. The renders start in this order.
    /// </summary>
    public static IReadOnlyList<string> NeededOrder { get; } =
    [
        PXAudioManagerKeyWord.MainTheme, PXAudioManagerKeyWord.Select1, PXAudioManagerKeyWord.Cancel1, PXAudioManagerKeyWord.Select2,
        PXAudioManagerKeyWord.Cancel2, PXAudioManagerKeyWord.TraceStart, PXAudioManagerKeyWord.ReachGoal, PXAudioManagerKeyWord.GameBGM1,
        PXAudioManagerKeyWord.Result1, PXAudioManagerKeyWord.Result2, PXAudioManagerKeyWord.SpecialPerformance,
        PXAudioManagerKeyWord.GameBGM2, PXAudioManagerKeyWord.GameBGM3,
    ];

    private static readonly object Gate = new();
    private static Task<AudioClip[]>? _rendering;
    private static TaskCompletionSource<AudioClip>[]? _ready;

    public static IReadOnlyList<string> Names { get; } = Table.Select(e => e.Name).ToArray();

    /// <summary>The looping pieces; the others are one-shot effects.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = Table.Where(e => e.IsMusic).Select(e => e.Name).ToArray();

    public static bool IsMusic(string name) => MusicNames.Contains(name);

    /// <summary>The shared clips, in table order; waits for the renders that are not done yet.</summary>
    public static IReadOnlyList<AudioClip> Shared => StartRendering(ClipCache.ForThisBuild()).GetAwaiter().GetResult();

    /// <summary>
    /// Starts making the shared clips on worker threads, in <see cref="NeededOrder"/>, each taken from the
    /// per-user cache when it holds it and rendered (then stored there) when not. Only the first call starts
    /// anything; later calls return the same task.
    /// </summary>
    public static Task StartRendering() => StartRendering(ClipCache.ForThisBuild());

    /// <summary>The clip of one key word as soon as it is made; starts the renders if nothing did yet.</summary>
    public static Task<AudioClip> WhenReady(string name)
    {
        StartRendering(ClipCache.ForThisBuild());
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException("there is no clip named '" + name + "'; use one of GameClips.Names", nameof(name));
        return _ready![index].Task;
    }

    /// <summary>The audio manager's list: one entry per clip, named by its key word; waits for every clip.</summary>
    public static List<AudioInfo> CreateAudioInfos() => Shared.Select(c => new AudioInfo(c.Name, c)).ToList();

    /// <summary>
    /// The audio manager's list at once, each entry's clip filled in by the worker that makes it; until
    /// then that entry has no clip and the manager plays nothing for it.
    /// </summary>
    public static List<AudioInfo> CreateAudioInfosAsMade()
    {
        var infos = Names.Select(n => new AudioInfo(n, null)).ToList();
        for (int i = 0; i < infos.Count; i++)
        {
            var info = infos[i];
            // A reference written whole: the main thread sees no clip or the finished one.
            WhenReady(info.Name).ContinueWith(t => Volatile.Write(ref info.m_Clip, t.Result), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return infos;
    }

    /// <summary>The manager's list with every key word and no clip: for a start without an audio device, which renders nothing.</summary>
    public static List<AudioInfo> CreateSilentAudioInfos() => Names.Select(n => new AudioInfo(n, null)).ToList();

    internal static Task<AudioClip[]> StartRendering(ClipCache? cache)
    {
        lock (Gate)
        {
            if (_rendering != null) return _rendering;
            _ready = Table.Select(_ => new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
            var ready = _ready;
            _rendering = Task.Run(() => MakeAll(cache, ready));
            return _rendering;
        }
    }

    private static AudioClip[] MakeAll(ClipCache? cache, TaskCompletionSource<AudioClip>[] ready)
    {
        var clips = new AudioClip[Table.Length];
        // No buffering: the workers take the clips one by one in the needed order, so the first needed come first.
        var order = Partitioner.Create(NeededOrder.Select(IndexOf), EnumerablePartitionerOptions.NoBuffering);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4) };
        try
        {
            Parallel.ForEach(order, options, i =>
            {
                string name = Table[i].Name;
                var clip = cache?.TryLoad(name);
                if (clip == null)
                {
                    clip = Table[i].Render();
                    cache?.Store(clip);
                }
                clips[i] = clip;
                ready[i].SetResult(clip);
            });
        }
        catch (AggregateException ex)
        {
            Log.Error("GameClips: rendering the clips failed: " + ex.InnerException?.Message);
            foreach (var r in ready) r.TrySetException(ex.InnerExceptions);
            throw;
        }
        return clips;
    }

    private static int IndexOf(string name)
    {
        for (int i = 0; i < Table.Length; i++)
        {
            if (Table[i].Name == name) return i;
        }
        return -1;
    }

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
