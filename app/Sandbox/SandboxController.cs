/*
 * Drives a sandbox board from buttons, keys and stage files. OnBegin subscribes to the clear event
 * and loads the first stage; afterwards each tick reads the keys, follows the scene's state and
 * refreshes the labels. Actions do not write to the labels: they set _stageName and _result, which
 * OnTick shows. The scene's state decides what an action may do, so handlers such as OnReset check
 * it first. Board and Stages must be set before the behavior begins, while the labels and the
 * launch button may stay null.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Board;
using Nexo;
using Nexo.Input;
using Nexo.Rendering;
using Nexo.Routines;
using Nexo.UI;

namespace DQ.MZ.App.Sandbox;

/// <summary>
/// Runs the sandbox: loads stage files onto the board, answers the buttons and keys, and says on
/// screen what the board is doing and how the last run ended.
/// </summary>
internal sealed class SandboxController : VantaBehavior
{
    public BoardScene Board = null!;
    public SandboxStages Stages = null!;
    public Label? Title;
    public Label? Status;
    public Label? Result;
    public Label? LaunchText;
    public Button? LaunchButton;

    [NonCopied] private string _stageName = "";
    [NonCopied] private string _result = "";
    [NonCopied] private (string, int, int)? _shownTitle;
    [NonCopied] private (GameSceneState, int, int, int, int)? _shownStatus;
    [NonCopied] private GameSceneState _lastState = GameSceneState.Normal;
    [NonCopied] private bool _loaded;

    private GameScene Scene => Board.Scene;

    protected override void OnBegin()
    {
        Scene.OnStageCleared.AddListener(OnCleared);
        LoadCurrent();
    }

    public void NextStage() => Step(1);

    public void PreviousStage() => Step(-1);

    /// <summary>
    /// What a press does depends on the state: in DoneAction it only restores the board, so
    /// launching takes another press; in Normal it clears the old result and passes the click on;
    /// in other states the scene alone decides.
    /// </summary>
    public void OnLaunch()
    {
        // After a clear the board waits with the balls in their goals; launch puts them back.
        if (Scene.GetState() == GameSceneState.DoneAction)
        {
            Scene.RestoreGame();
            return;
        }
        if (Scene.GetState() == GameSceneState.Normal) _result = "";
        Scene.OnClickLaunch();
    }

    public void OnHint()
    {
        // A refused hint is reported as "no more hints" only in Normal; in other states the
        // refusal leaves the message alone.
        if (!Scene.OnClickHint() && Scene.GetState() == GameSceneState.Normal) _result = "No more hints on this stage";
    }

    public void OnReset()
    {
        if (Scene.GetState() != GameSceneState.Normal) return;
        _result = "";
        Scene.DestroyAllPlates();
    }

    public void OnRestore()
    {
        if (Scene.GetState() is GameSceneState.Trace or GameSceneState.DoneAction) Scene.RestoreGame();
    }

    private void Step(int step)
    {
        // No change of stage in the middle of a drag, rotation, destroy or swipe; Trace and
        // DoneAction do not prevent it.
        if (Scene.GetState() is GameSceneState.Drag or GameSceneState.Rotate or GameSceneState.Destroy or GameSceneState.Swipe) return;
        Stages.Move(step);
        LoadCurrent();
    }

    private void LoadCurrent()
    {
        // The message has two meanings: the stage's name when loading works, and the text that
        // follows "Cannot play" when null comes back. On failure the scene is not touched, so the
        // board keeps the stage it had.
        StageInfo? stage = Stages.Load(out string message);
        if (stage == null)
        {
            Log.Warning("Sandbox: cannot play " + message + ".");
            _result = "Cannot play " + message;
            // Only before the first success; later the name of the stage still on the board stays
            // in the title.
            if (!_loaded) _stageName = "(no stage)";
            return;
        }
        _loaded = true;
        _stageName = message;
        _result = "";
        Board.Parameters.CurrentStageIdx_____notReplaced = Stages.Current;
        Scene.SetInitMode(true);
        Scene.InitGame(stage.Value);
        Scene.ResetGame();
        StartRoutine(AfterLoad());
        Log.Info("Sandbox: playing " + Stages.CurrentFile + " (" + stage.Value.SeparateNum + " × " + stage.Value.SeparateNum +
                 " plates of " + stage.Value.PlateSeparateNum + " units, " + (stage.Value.SourcePlateInfos ?? []).Length + " on the pallet).");
    }

    private IEnumerator AfterLoad()
    {
        // These waits are in real time: the board is restored about 0.1 s after loading and the
        // points are logged about 0.4 s later, so they are not measured in the loading frame
        // itself.
        yield return Wait.RealSeconds(0.1f);
        Scene.RestoreGame();
        yield return Wait.RealSeconds(0.4f);
        LogPoints();
    }

    /// <summary>Where the cells, slots and buttons are on the reference canvas, for scripted play-tests.</summary>
    private void LogPoints()
    {
        var sb = new StringBuilder("Sandbox points:");
        MainViewBaseManager board = Board.Board;
        for (int y = 0; y < board.SeparateNum; y++)
        {
            for (int x = 0; x < board.SeparateNum; x++)
            {
                ViewBase? cell = board.GetViewBase(y, x);
                if (cell != null) Append(sb, "cell " + x + " " + y, Ref(cell.Transform.Position));
            }
        }
        for (int i = 0; i < Board.Pallet.ViewBaseList.Count; i++) Append(sb, "slot " + i, Ref(Board.Pallet.ViewBaseList[i].Transform.Position));
        // Layout rectangles are already in reference units, so they skip Ref, which the world
        // positions above need.
        Append(sb, "launch", Centre(SandboxLayout.Launch));
        Append(sb, "turn left", Centre(SandboxLayout.TurnLeft));
        Log.Info(sb.ToString());
    }

    /// <summary>
    /// Goes from world to window pixels and scales each axis to the reference canvas: in a window
    /// half the reference width, pixel x 100 becomes 200.
    /// </summary>
    private Vec2 Ref(Vec3 world)
    {
        Vec3 px = Board.Camera.WorldToScreen(world);
        return new Vec2(px.X * SandboxLayout.ReferenceWidth / Screen.Width, px.Y * SandboxLayout.ReferenceHeight / Screen.Height);
    }

    private static Vec2 Centre((float X, float Y, float W, float H) r) => new(r.X + r.W / 2f, r.Y + r.H / 2f);

    private static void Append(StringBuilder sb, string name, Vec2 p) =>
        sb.Append(' ').Append(name).Append(" = ").Append(p.X.ToString("0.0", CultureInfo.InvariantCulture))
            .Append(' ').Append(p.Y.ToString("0.0", CultureInfo.InvariantCulture)).Append(';');

    /// <summary>
    /// Called by the scene's clear event. The star count comes from EvaluatePlay and the names in
    /// brackets from three separate checks, for example "Cleared: 2 stars (clear, economy)".
    /// </summary>
    private void OnCleared()
    {
        int stars = Scene.EvaluatePlay();
        var parts = new List<string>();
        if (Scene.IsClear()) parts.Add("clear");
        if (Scene.IsBelowTargetPut()) parts.Add("economy");
        if (Scene.IsAtSameGoal()) parts.Add("same distance");
        _result = "Cleared: " + stars + (stars == 1 ? " star (" : " stars (") + string.Join(", ", parts) + ")";
        Log.Info("Sandbox: " + _stageName + " " + _result + ".");
    }

    protected override void OnTick()
    {
        // Keys come first so that the state read next already includes what they changed.
        ReadKeys();
        GameSceneState state = Scene.GetState();
        // True only on the tick that first sees DoneAction, so a failed run is reported once;
        // cleared runs get their text from OnCleared.
        if (state != _lastState && state == GameSceneState.DoneAction && Scene.SimulatedData is { CanClear: false } run)
        {
            int reached = run.LightBallResults.Count(r => r.ResultState == DQ.MZ.StageEvaluate.LightBallResultState.ReachGoal);
            _result = "Not cleared: " + reached + " of " + run.LightBallResults.Count + " balls reached a goal";
            Log.Info("Sandbox: " + _stageName + " " + _result + ".");
        }
        _lastState = state;
        // The texts are built again only when what they show changed, so a frame allocates no strings.
        var title = (_stageName, Stages.Current, Stages.Count);
        if (Title != null && title != _shownTitle)
        {
            _shownTitle = title;
            Title.Text = "Sandbox · " + _stageName + " (" + (Stages.Current + 1) + " of " + Stages.Count + ")";
        }
        var status = (state, Scene.GetCurrentPlaceNum(), Scene.GetTargetPlaceNum(), Scene.PlateHolder?.LauncherNum ?? 0, Scene.TryCount);
        if (Status != null && status != _shownStatus)
        {
            _shownStatus = status;
            Status.Text = state + " · placed " + status.Item2 + " of " + status.Item3 + " · launcher plates " + status.Item4 + " · try " + status.Item5;
        }
        if (Result != null) Result.Text = _result;
        // The scene switches its buttons off once the balls are done; here launch also puts them back.
        if (state == GameSceneState.DoneAction && LaunchButton != null) LaunchButton.Interactable = true;
        if (LaunchText != null) LaunchText.Text = state switch
        {
            GameSceneState.Trace => "STOP",
            GameSceneState.DoneAction => "AGAIN",
            _ => "LAUNCH",
        };
    }

    private void ReadKeys()
    {
        // The checks are independent, so several keys pressed in one frame act in this order.
        EventSystem events = World.Events;
        if (events.WasKeyPressed(Key.Space) || events.WasKeyPressed(Key.Enter)) OnLaunch();
        if (events.WasKeyPressed(Key.Q)) Scene.OnClickLeftRotate();
        if (events.WasKeyPressed(Key.E)) Scene.OnClickRightRotate();
        if (events.WasKeyPressed(Key.Delete) || events.WasKeyPressed(Key.Backspace)) Scene.OnClickDestroy();
        if (events.WasKeyPressed(Key.H)) OnHint();
        if (events.WasKeyPressed(Key.X)) OnReset();
        if (events.WasKeyPressed(Key.Z)) OnRestore();
        if (events.WasKeyPressed(Key.N) || events.WasKeyPressed(Key.PageDown)) NextStage();
        if (events.WasKeyPressed(Key.P) || events.WasKeyPressed(Key.PageUp)) PreviousStage();
    }
}
