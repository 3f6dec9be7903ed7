using System.Collections;
using DQ.MZ.Ball;
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using Nexo;
using Nexo.Curves;
using Nexo.Rendering;

namespace DQ.MZ.Game;

/// <summary>
/// Owns every plate of the running stage: the fixed plates, the hint plates, the plates the
/// player placed and one source copy per pallet slot. It counts the launcher plates on the
/// board, fans launches and restores out to them, tells the play scene when the last one has
/// finished, places hints, removes the player's plates on a reset and plays the clear effects.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>A plate is registered (counted when it carries a launcher) when it is created fixed or as
/// a hint, or on its first drop onto the board. Only registered plates are counted down again.</item>
/// <item>Each launcher plate reports once per launch; the scene hears of the end once, when the
/// count of reports becomes equal to the count of launcher plates.</item>
/// <item>The list is never changed while it is walked: removals collect their plates first.</item>
/// </list>
/// </remarks>
public class PlateHolder : VantaBehavior
{
    [Wired] internal MainViewBaseManager? _mainViewBaseManager;
    [Wired] internal PalletViewBaseManager? _palletViewBaseManager;
    [NonCopied] protected List<Plate> _plates = new();
    [NonCopied] protected int _launcherNum;
    [NonCopied] protected int _doneLauncherNum;
    internal float _offsetZPos = -5f;
    internal float _traceCircleDuration;
    internal AnimationCurve? _traceCircleRate;
    internal float _rotateCircleDuration;
    internal AnimationCurve? _rotateCircleRadiusCurve;
    internal AnimationCurve? _rotateCircleSpeedCurve;
    [NonCopied] protected PlateInfo[] _sourcePlateInfos = [];
    [NonCopied] private Material? _fixedMat, _normalMat, _hintMat;
    [NonCopied] private MaterialManager? _matSource;

    private static InstanceCache<PXTemplateManager> _templateManager;
    private static InstanceCache<GameParameterManager> _gameParameter;

    public List<Plate> Plates => _plates;

    public int LauncherNum => _launcherNum;

    public int DoneLauncherNum => _doneLauncherNum;

    public PlateInfo[] SourcePlateInfos => _sourcePlateInfos;

    public MainViewBaseManager? MainViewBaseManager => _mainViewBaseManager;

    public PalletViewBaseManager? PalletViewBaseManager => _palletViewBaseManager;

    public Material? FixedMat => Mat(PlateState.Fixed);

    public Material? NormalMat => Mat(PlateState.Normal);

    public Material? HintMat => Mat(PlateState.Hint);

    protected static PXTemplateManager TM => _templateManager.Get();

    protected static GameParameterManager GM => _gameParameter.Get();

    public bool IsTracable() => _launcherNum > 0;

    /// <summary>Whether any plate is moving, scaling, turning or being removed: no launch may read the board now.</summary>
    public bool IsAnyPlateOperating()
    {
        foreach (Plate plate in _plates)
        {
            if (plate.Exists() && plate.IsOperating(false)) return true;
        }
        return Plate.IsDestroyingAnyPlate;
    }

    protected override void OnSpawn() => FetchMaterials();

    // ---- building -----------------------------------------------------------------------

    public virtual void InitPlates(StageInfo levelInfo)
    {
        RemoveAllPlates();
        Plate.ResetSharedState();
        PrepareFixedPlates(levelInfo.FixedPlateInfos ?? []);
        PreparePalletPlates(levelInfo.SourcePlateInfos ?? []);
    }

    public void RemoveAllPlates()
    {
        Plate[] all = _plates.ToArray();
        foreach (Plate plate in all)
        {
            RemovePlate(plate);
            if (plate.Exists()) plate.Node.Destroy();
        }
        _plates.Clear();
        _launcherNum = 0;
    }

    public void PrepareFixedPlates(FixedPlateInfo[] fixedInfos)
    {
        foreach (FixedPlateInfo info in fixedInfos)
        {
            Plate? plate = CreateFixedPlate(info.PlateInfo, info.FixedInfo, 0f, 0f);
            if (plate?.BaseRenderer != null) plate.BaseRenderer.Material = FixedMat;
        }
    }

    public void PreparePalletPlates(PlateInfo[] plateInfos)
    {
        _sourcePlateInfos = plateInfos;
        for (int x = 0; x < plateInfos.Length; x++) CreatePlateByPalletIdx(x, new PlateTransform(new Vec2i(-1, -1), 0f));
    }

    public virtual Plate? GeneratePlate(PlateInfo plateInfo, PlateTransform plateTransform)
    {
        Node? node = TM.GetInstantiatedObject(PXTemplateManagerKeyWord.Plate);
        if (node == null)
        {
            Log.Warning("PlateHolder: no template '" + PXTemplateManagerKeyWord.Plate + "'; no plate is created.");
            return null;
        }
        Plate plate = node.Add<Plate>();
        plate.CreatePlate(this, plateInfo, plateTransform);
        return plate;
    }

    /// <summary>A pallet source copy on <paramref name="viewBase"/>: put there at once, growing to the slot's size, made ready when grown.</summary>
    public virtual Plate? CreatePlate(ViewBase? viewBase, PlateInfo info, PlateTransform plateTransform)
    {
        if (viewBase == null) return null;
        Plate? plate = GeneratePlate(info, plateTransform);
        if (plate == null) return null;
        plate.Node.SetParent(Node);
        plate.SetViewBase(viewBase, 0f, GM.PlateScaleDuration, null, plate.Restore);
        plate.IsMovedFromSpawn = false;
        plate.PalletIdx = viewBase.Idx.x;
        if (plate.BaseRenderer != null) plate.BaseRenderer.Material = NormalMat;
        _plates.Add(plate);
        return plate;
    }

    public Plate? CreatePlateByPalletIdx(int palletViewBaseXIdx, PlateTransform plateTransform)
    {
        List<ViewBase>? slots = _palletViewBaseManager?.ViewBaseList;
        if (ArrayUtility.IsOutOfList(slots, palletViewBaseXIdx) || ArrayUtility.IsOutOfArray(_sourcePlateInfos, palletViewBaseXIdx)) return null;
        return CreatePlate(slots![palletViewBaseXIdx], _sourcePlateInfos[palletViewBaseXIdx], plateTransform);
    }

    /// <summary>A plate fixed on a board cell, turned as given; none when the position names no free cell.</summary>
    public Plate? CreateFixedPlate(PlateInfo info, PlateTransform fixedInfo, float transDuration, float scaleDuration)
    {
        ViewBase? cell = _mainViewBaseManager?.GetViewBase(fixedInfo.Position);
        if (cell == null) return null;
        if (cell.LivePlate != null)
        {
            Log.Warning("PlateHolder: cell " + fixedInfo.Position + " already holds a plate; the plate for it is left out.");
            return null;
        }
        Plate? plate = GeneratePlate(info, fixedInfo);
        if (plate == null) return null;
        plate.Node.SetParent(Node);
        Vec3 e = plate.Transform.LocalEuler;
        plate.Transform.LocalEuler = new Vec3(e.X, e.Y, fixedInfo.Rotation);
        bool restoreOnMove = transDuration >= scaleDuration;
        plate.SetViewBase(cell, transDuration, scaleDuration, restoreOnMove ? plate.Restore : null, restoreOnMove ? null : plate.Restore);
        plate.PlateState = PlateState.Fixed;
        PutPlate(plate);
        _plates.Add(plate);
        return plate;
    }

    /// <summary>
    /// Reveals one answer: the pallet plate it names is put on its cell, turned as in the answer,
    /// and grows there. A player plate on that cell is removed first; a fixed or hint plate there
    /// is never replaced.
    /// </summary>
    public Plate? CreateHintPlate(AnswerPlateInfo answerInfo)
    {
        if (ArrayUtility.IsOutOfArray(_sourcePlateInfos, answerInfo.AnserIndex))
        {
            Log.Warning("PlateHolder: the answer for cell " + answerInfo.FixedInfo.Position + " names pallet plate " + answerInfo.AnserIndex +
                        " of " + _sourcePlateInfos.Length + "; the hint is skipped.");
            return null;
        }
        ViewBase? cell = _mainViewBaseManager?.GetViewBase(answerInfo.FixedInfo.Position);
        if (cell == null) return null;
        Plate? occupant = cell.LivePlate;
        if (occupant != null)
        {
            if (occupant.IsFixed())
            {
                Log.Warning("PlateHolder: cell " + answerInfo.FixedInfo.Position + " holds a fixed or hint plate; the hint is skipped.");
                return null;
            }
            // A plate still gliding onto the cell or turning arrives at once, so it can be taken away.
            occupant.SettleNow();
            if (!occupant.CanDestroy())
            {
                Log.Warning("PlateHolder: the plate on cell " + answerInfo.FixedInfo.Position + " cannot be removed now; the hint is skipped.");
                return null;
            }
            GameScene? scene = GameScene.Current;
            if (scene != null) scene.DestroyPlate(occupant);
            else
            {
                RemovePlate(occupant);
                occupant.DestroyAnim(GM.PlateScaleDuration, null);
            }
            if (ReferenceEquals(cell.Plate, occupant)) cell.Plate = null;
        }
        Plate? plate = CreateFixedPlate(_sourcePlateInfos[answerInfo.AnserIndex], answerInfo.FixedInfo, 0f, GM.PlateScaleDuration);
        if (plate == null) return null;
        plate.PlateState = PlateState.Hint;
        plate.PalletIdx = answerInfo.AnserIndex;
        if (plate.BaseRenderer != null) plate.BaseRenderer.Material = HintMat;
        return plate;
    }

    /// <summary>
    /// A player's plate made straight on a board cell (copy of pallet plate <paramref name="palletIdx"/>,
    /// turned to <paramref name="rotation"/>), growing there: how undo and redo bring a removed plate back.
    /// </summary>
    public Plate? CreatePlayerPlate(int palletIdx, ViewBase cell, float rotation)
    {
        if (ArrayUtility.IsOutOfArray(_sourcePlateInfos, palletIdx) || cell.LivePlate != null) return null;
        Plate? plate = GeneratePlate(_sourcePlateInfos[palletIdx], new PlateTransform(cell.Idx, rotation));
        if (plate == null) return null;
        plate.Node.SetParent(Node);
        Vec3 e = plate.Transform.LocalEuler;
        plate.Transform.LocalEuler = new Vec3(e.X, e.Y, rotation);
        plate.PalletIdx = palletIdx;
        plate.IsMovedFromSpawn = false;
        plate.SetViewBase(cell, 0f, GM.PlateScaleDuration, null, plate.Restore);
        plate.IsMovedFromSpawn = true;
        if (plate.BaseRenderer != null) plate.BaseRenderer.Material = NormalMat;
        PutPlate(plate);
        _plates.Add(plate);
        return plate;
    }

    /// <summary>Registers a plate on the board: counted when it carries a launcher. The list is not touched.</summary>
    public void PutPlate(Plate plate)
    {
        if (plate.LauncherNum <= 0 || plate.IsLauncherCounted) return;
        plate.IsLauncherCounted = true;
        _launcherNum++;
    }

    /// <summary>Drops the plate from the list; a registered launcher plate is counted down once.</summary>
    public void RemovePlate(Plate plate)
    {
        if (!_plates.Remove(plate)) return;
        // Counted down exactly when PutPlate counted it up, whatever its state is now.
        if (!plate.IsLauncherCounted) return;
        plate.IsLauncherCounted = false;
        if (_launcherNum > 0) _launcherNum--;
    }

    // ---- a run --------------------------------------------------------------------------

    public virtual void OnLauncherGame(List<LightBallResult>? lightBallResults)
    {
        _doneLauncherNum = 0;
        foreach (Plate plate in _plates.ToArray())
        {
            if (plate.Exists() && plate.IsOnBoard()) plate.Launch(lightBallResults);
        }
    }

    public virtual void OnRestoreGame()
    {
        foreach (Plate plate in _plates.ToArray())
        {
            if (plate.Exists() && plate.IsOnBoard()) plate.Restore();
        }
    }

    public virtual void DoneLauncher()
    {
        _doneLauncherNum++;
        if (_doneLauncherNum == _launcherNum) GameScene.Current?.DoneAllLauncherSets();
    }

    /// <summary>Removes every plate the player placed; <paramref name="onComplete"/> runs when the first has shrunk away.</summary>
    public void OnResetGame(Action? onComplete)
    {
        var placed = new List<Plate>();
        foreach (Plate plate in _plates)
        {
            if (plate.Exists() && plate.IsMovedFromSpawn && plate.IsMovable()) placed.Add(plate);
        }
        if (placed.Count == 0)
        {
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        bool reported = false;
        void First()
        {
            if (reported) return;
            reported = true;
            EventUtility.SafeInvokeAction(onComplete);
        }
        int removing = 0;
        foreach (Plate plate in placed)
        {
            plate.SettleNow();
            if (!plate.CanDestroy())
            {
                Log.Warning("PlateHolder: plate " + plate.Node.Name + " cannot be removed now; the reset leaves it.");
                continue;
            }
            RemovePlate(plate);
            plate.DestroyAnim(GM.PlateScaleDuration, First);
            removing++;
        }
        if (removing == 0) First();
    }

    // ---- clear effects ------------------------------------------------------------------

    public void FireGoalEffect()
    {
        foreach (Plate plate in _plates.ToArray())
        {
            if (!plate.Exists() || !plate.IsOnBoard()) continue;
            foreach (PlateUnit unit in plate.Units) unit.FireEffect();
        }
    }

    public void PerformanceClearState(Action? onComplete) => StartRoutine(OnPerformanceClearState(onComplete));

    /// <summary>The light balls gather on a circle round the board's centre and circle it, then <paramref name="onComplete"/>.</summary>
    public IEnumerator OnPerformanceClearState(Action? onComplete)
    {
        BoardSounds.PlaySE(PXAudioManagerKeyWord.SpecialPerformance);
        var keyed = new List<(float Key, LightBall Ball)>();
        foreach (Plate plate in _plates.ToArray())
        {
            if (!plate.Exists() || !plate.IsOnBoard()) continue;
            foreach (PlateUnit unit in plate.Units)
            {
                if (unit is not LauncherUnit launcher || launcher.LightBall == null) continue;
                launcher.LightBall.PlayParticle();
                keyed.Add((Rng.Value, launcher.LightBall));
            }
        }
        List<LightBall> balls = keyed.OrderBy(static k => k.Key).Select(static k => k.Ball).ToList();
        int n = balls.Count;
        if (n == 0)
        {
            EventUtility.SafeInvokeAction(onComplete);
            yield break;
        }
        float alpha = MathF.Tau / n;
        Vec3 centre3 = _mainViewBaseManager?.MainBackCollider?.Transform.Position ?? Transform.Position;
        var c = new Vec2(centre3.X, centre3.Y);
        float r0 = _rotateCircleRadiusCurve?.Evaluate(0f) ?? 0f;
        var start = new Vec2[n];
        var target = new Vec2[n];
        for (int i = 0; i < n; i++)
        {
            Vec3 p = balls[i].Transform.Position;
            start[i] = new Vec2(p.X, p.Y);
            target[i] = c + r0 * new Vec2(MathF.Cos(i * alpha), MathF.Sin(i * alpha));
        }

        if (_traceCircleDuration > 0f)
        {
            float t0 = Clock.Time;
            float span = _traceCircleRate?.EndTime ?? 0f;
            while (Clock.Time < t0 + _traceCircleDuration)
            {
                float rate = _traceCircleRate?.Evaluate((Clock.Time - t0) / _traceCircleDuration * span) ?? 1f;
                TraceTargetPos(balls, start, target, rate);
                yield return null;
            }
        }
        TraceTargetPos(balls, start, target, 1f);

        if (_rotateCircleDuration > 0f)
        {
            float t0 = Clock.Time;
            float sr = _rotateCircleRadiusCurve?.EndTime ?? 0f;
            float ss = _rotateCircleSpeedCurve?.EndTime ?? 0f;
            float phi = 0f;
            while (Clock.Time < t0 + _rotateCircleDuration)
            {
                float tau = (Clock.Time - t0) / _rotateCircleDuration;
                float radius = _rotateCircleRadiusCurve?.Evaluate(tau * sr) ?? r0;
                float speed = _rotateCircleSpeedCurve?.Evaluate(tau * ss) ?? 0f;
                for (int i = 0; i < n; i++)
                {
                    if (!balls[i].Exists()) continue;
                    balls[i].Transform.Position = new Vec3(c.X + radius * MathF.Cos(i * alpha + phi), c.Y + radius * MathF.Sin(i * alpha + phi), _offsetZPos);
                }
                phi = (phi + speed * Clock.Delta) % MathF.Tau;
                yield return null;
            }
        }
        EventUtility.SafeInvokeAction(onComplete);
    }

    public void TraceTargetPos(List<LightBall> balls, Vec2[] originPos, Vec2[] targetPos, float rate)
    {
        int n = Math.Min(balls.Count, Math.Min(originPos.Length, targetPos.Length));
        for (int i = 0; i < n; i++)
        {
            if (!balls[i].Exists()) continue;
            Vec2 p = originPos[i] + (targetPos[i] - originPos[i]) * rate;
            balls[i].Transform.Position = new Vec3(p.X, p.Y, _offsetZPos);
        }
    }

    // ---- helpers ------------------------------------------------------------------------

    private void FetchMaterials()
    {
        if (!MaterialManager.CheckExistInstance()) return;
        _matSource = MaterialManager.GetInstance();
        _fixedMat = _matSource.GetMatWithState(PlateState.Fixed);
        _normalMat = _matSource.GetMatWithState(PlateState.Normal);
        _hintMat = _matSource.GetMatWithState(PlateState.Hint);
    }

    private Material? Mat(PlateState state)
    {
        if (!_matSource.Exists()) FetchMaterials();
        return state switch
        {
            PlateState.Fixed => _fixedMat,
            PlateState.Hint => _hintMat,
            _ => _normalMat,
        };
    }
}
