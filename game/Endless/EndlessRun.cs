using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.Result;
using DQ_Tool.UI;
using Nexo;

namespace DQ.MZ.Endless;

/// <summary>
/// The streak of endless play. A stage counts once, when it is cleared without a hint: the band's streak
/// rises by one and the best streak follows it. The streak ends (back to 0) when a stage is left without a
/// clear (the game menu's ways out, or the game closed while it is played: a stage still open when the game
/// starts again counts as left) or when it is cleared with a hint. Failed launches, retries and a replay of
/// a stage already counted change nothing.
/// </summary>
public static class EndlessRun
{
    // The stage whose outcome is still to be counted; null once it is settled.
    private static EndlessStage? _open;
    private static PXSceneManager? _hookedScenes;
    private static GameScene? _hookedGame;

    /// <summary>The result of the last settled stage: whether it raised the streak, and whether that made a new best.</summary>
    public static (bool Counted, bool NewBest) LastOutcome { get; private set; }

    /// <summary>Whether an endless stage is begun and not yet settled.</summary>
    public static bool HasOpenStage => _open != null;

    /// <summary>
    /// Listens to the play screen's clear and to screen changes, once per set of managers (a restart of the
    /// game builds new ones); a stage left open by an earlier run is settled as left.
    /// </summary>
    public static void Attach(PXSceneManager scenes)
    {
        if (!ReferenceEquals(_hookedScenes, scenes))
        {
            _hookedScenes = scenes;
            _open = null;
            scenes.SceneChanged += OnSceneChanged;
            SettleLeftOver();
        }
        GameScene? game = scenes.GetScene<GameScene>();
        if (game != null && !ReferenceEquals(_hookedGame, game))
        {
            _hookedGame = game;
            game.OnStageCleared.AddListener(OnCleared);
        }
    }

    /// <summary>Plays a freshly generated stage; it is counted when it is cleared or left.</summary>
    public static void Play(EndlessStage made)
    {
        if (_hookedScenes != null) Attach(_hookedScenes);
        _open = made;
        LastOutcome = (false, false);
        PXSaveUtil.SetEndlessBand(made.Band);
        PXSaveUtil.SetEndlessOpen(made.Band + 1);
        PXSaveUtil.Save();
        PlayEntry.EnterEndless(made);
    }

    public static int Streak(int band) => PXSaveUtil.GetEndlessStreak(band);

    public static int Best(int band) => PXSaveUtil.GetEndlessBest(band);

    /// <summary>The band's translated name: the level names serve as band names.</summary>
    public static string BandName(int band) =>
        PXScene.GM.GetLevelNameSet_____notReplaced(band)?.Text is { Length: > 0 } name ? name : DQ.MZ.StageGenerate.LevelPlan.LevelNames[Math.Clamp(band, 0, EndlessSource.Bands - 1)];

    /// <summary>"Streak N · Best M" in the current language.</summary>
    public static string StreakLine(int band) => LabelText.Format("Endless_Streak", Streak(band), Best(band));

    /// <summary>The seed and a shortened share code, for the play screen and the result.</summary>
    public static string SeedLine(EndlessStage made)
    {
        return LabelText.Format("Endless_Seed", made.Seed) + "   " + CodeStageText.Short(made.Code);
    }

    /// <summary>"Endless · Easy": the heading of an endless stage on the play screen and the result.</summary>
    public static string StageTitle(EndlessStage made) => (LabelText.Find("Endless_Name")?.Text ?? "Endless") + " · " + BandName(made.Band);

    /// <summary>The result's line: seed, code and the streak after this stage (with the new-best mark when it is one).</summary>
    public static string ResultLine(EndlessStage made)
    {
        string line = SeedLine(made) + "   " + StreakLine(made.Band);
        return LastOutcome.NewBest ? line + "  " + (LabelText.Find("Endless_NewBest")?.Text ?? "") : line;
    }

    /// <summary>The result's Next: the next stage of the same band, made while the endless dialog's spinner turns.</summary>
    public static void Next()
    {
        if (PlayEntry.Endless is not { } made) return;
        EndlessDialog? dialog = PXScene.PXSC.GetScene<DQ.MZ.LevelSelect.LevelSelectScene>()?._endlessDialog;
        if (dialog == null)
        {
            Log.Warning("endless: there is no endless dialog in this run; Next goes back to the level select");
            PXScene.PXSC.ChangeScene<DQ.MZ.LevelSelect.LevelSelectScene>();
            return;
        }
        dialog.OpenGenerating(made.Band);
    }

    private static void OnCleared()
    {
        if (_open is not { } made || !PlayEntry.IsEndlessStage || !ReferenceEquals(PlayEntry.Endless, made)) return;
        int hints = _hookedGame?.ShowHintCount ?? 0;
        if (hints > 0)
        {
            Break(made, "cleared with " + hints + (hints == 1 ? " hint" : " hints"));
            return;
        }
        int band = made.Band;
        int streak = Streak(band) + 1;
        int best = Best(band);
        bool newBest = streak > best;
        PXSaveUtil.SetEndlessStreak(band, streak);
        if (newBest) PXSaveUtil.SetEndlessBest(band, streak);
        PXSaveUtil.SetEndlessOpen(0);
        PXSaveUtil.Save();
        _open = null;
        LastOutcome = (true, newBest);
        Log.Info("endless: band " + band + " seed " + made.Seed + " cleared; streak " + streak + ", best " + Math.Max(best, streak) + (newBest ? " (new best)" : ""));
    }

    private static void OnSceneChanged(BaseScene? from, BaseScene to)
    {
        // The result follows a clear, which is counted before it; any other way off the play screen leaves the stage.
        if (_open is not { } made || from is not GameScene || to is ResultScene) return;
        Break(made, "left without a clear");
    }

    private static void Break(EndlessStage made, string why)
    {
        int before = Streak(made.Band);
        PXSaveUtil.SetEndlessStreak(made.Band, 0);
        PXSaveUtil.SetEndlessOpen(0);
        PXSaveUtil.Save();
        _open = null;
        LastOutcome = (false, false);
        Log.Info("endless: band " + made.Band + " seed " + made.Seed + " " + why + "; the streak of " + before + " ends");
    }

    private static void SettleLeftOver()
    {
        int open = PXSaveUtil.GetEndlessOpen();
        if (open <= 0) return;
        int band = open - 1;
        int before = Streak(band);
        PXSaveUtil.SetEndlessStreak(band, 0);
        PXSaveUtil.SetEndlessOpen(0);
        PXSaveUtil.Save();
        Log.Info("endless: a band " + band + " stage was still open when the game closed; the streak of " + before + " ends");
    }
}
