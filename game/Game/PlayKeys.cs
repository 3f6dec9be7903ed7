using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ_Tool.UI;
using Nexo;
using Nexo.Input;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.Game;

/// <summary>
/// Keyboard play and the desktop's mouse extras on the play screen. A cursor sits on the pallet or
/// the board (Tab switches); the arrows move it, Enter picks up and drops, Esc cancels a carry
/// (through the screen's back key), Q/E turn, Delete removes, H asks for a hint, Space launches or
/// stops, Ctrl+Z / Ctrl+Y (or Ctrl+Shift+Z) undo and redo, F1 shows the key legend. The mouse wheel
/// over the pallet scrolls it.
/// </summary>
/// <remarks>
/// Every key calls the same entry points as the pointer and its buttons, so the state machine,
/// the tutorial, dialogs and fades rule it the same way: nothing happens while
/// <see cref="IsBlocked"/> says so or a dialog is open. The plate under the cursor is the selected plate.
/// </remarks>
public sealed class PlayKeys : VantaBehavior
{
    [Wired] internal GameScene? _scene;
    internal ShapeRenderer? _cursor;
    internal Node? _legend;
    internal (Label Label, string Key)[] _legendTexts = [];

    [NonCopied] private bool _onBoard;
    [NonCopied] private Vec2i _cell;
    [NonCopied] private int _slot = -1;
    [NonCopied] private Plate? _carried;
    [NonCopied] private bool _keyboard;

    /// <summary>True while input must wait (a fade covers the screen, a dialog slides).</summary>
    public Func<bool>? IsBlocked { get; set; }

    public bool OnBoard => _onBoard;

    public Vec2i CursorCell => _cell;

    public int CursorSlot => _slot;

    public bool IsCarrying => _carried.Exists() && _scene != null && ReferenceEquals(_scene.DraggedPlate, _carried);

    public bool IsCursorShown => _cursor.Exists() && _cursor.Node.Active;

    public bool IsLegendShown => _legend.Exists() && _legend.Active;

    /// <summary>Writes the legend in the current language; only the words change, the legend keeps its look.</summary>
    public void Translate()
    {
        foreach ((Label label, string key) in _legendTexts)
        {
            TextSet? set = LabelText.Find(key);
            label.Text = set?.Text ?? "";
            label.Font = string.IsNullOrEmpty(set?.Font) ? null : set.Font;
        }
    }

    /// <summary>A new stage: the cursor waits on the pallet's middle slot, the board's cell (0, 0) next.</summary>
    public void ResetCursor()
    {
        _carried = null;
        _onBoard = false;
        _cell = default;
        _slot = -1;
    }

    /// <summary>Hides the key legend when it is shown; false when it was not.</summary>
    public bool CloseLegend()
    {
        if (!_legend.Exists() || !_legend.Active) return false;
        _legend.Active = false;
        return true;
    }

    /// <summary>Gives up a carry: the plate goes back and the scene to Normal. False when nothing is carried.</summary>
    public bool CancelCarry()
    {
        if (!IsCarrying || _scene == null) return false;
        Plate carried = _carried!;
        _carried = null;
        carried.CancelCarry(_scene);
        return true;
    }

    protected override void OnTick()
    {
        GameScene? scene = _scene;
        if (scene == null || !scene.Node.ActiveInHierarchy || !scene.HasStage) return;
        if (_carried != null && !IsCarrying) _carried = null;
        InputState input = World.Input;
        if (input.WasButtonPressed(PointerButton.Left) || input.WasButtonPressed(PointerButton.Right)) _keyboard = false;
        bool blocked = IsBlocked?.Invoke() == true || (PXDialogManager.CheckExistInstance() && PXScene.PXDC.TopDialog != null);
        if (!blocked)
        {
            Wheel(scene, input);
            Keys(scene, input);
        }
        Follow(scene);
    }

    private void Wheel(GameScene scene, InputState input)
    {
        if (input.ScrollDelta == 0f || !float.IsFinite(input.ScrollDelta) || scene.GetState() != GameSceneState.Normal) return;
        PalletViewBaseManager? pallet = scene.PalletViewBaseManager;
        Camera? camera = scene.MainCamera ?? Camera.Main;
        if (pallet == null || camera == null || pallet.ViewBaseList.Count == 0) return;
        // Only over the pallet's row: the board and the buttons keep the wheel for nothing else.
        Vec3 world = camera.ScreenToWorld(input.PointerPosition);
        float rowY = pallet.ViewBaseList[0].Transform.Position.Y;
        float half = MathF.Max(scene.MainViewUnitSize.Y, 1f) * 1.2f;
        if (MathF.Abs(world.Y - rowY) > half) return;
        if (input.ScrollDelta > 0f) scene.OnClickLeft();
        else scene.OnClickRight();
    }

    private void Keys(GameScene scene, InputState input)
    {
        bool ctrl = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        bool shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        if (input.WasKeyPressed(Key.F1))
        {
            if (_legend.Exists()) _legend.Active = !_legend.Active;
            return;
        }
        if (ctrl)
        {
            if (IsCarrying) return;
            if (input.WasKeyPressed(Key.Y) || (shift && input.WasKeyPressed(Key.Z))) scene.Redo();
            else if (input.WasKeyPressed(Key.Z)) scene.Undo();
            return;
        }
        bool used = false;
        if (input.WasKeyPressed(Key.Tab))
        {
            used = true;
            // A hidden cursor comes back where it was; only a shown one changes sides.
            if (IsCursorShown) _onBoard = !_onBoard;
            EnsureCursor(scene);
            SelectUnderCursor(scene);
        }
        int dx = (input.WasKeyPressedOrRepeated(Key.Right) ? 1 : 0) - (input.WasKeyPressedOrRepeated(Key.Left) ? 1 : 0);
        int dy = (input.WasKeyPressedOrRepeated(Key.Up) ? 1 : 0) - (input.WasKeyPressedOrRepeated(Key.Down) ? 1 : 0);
        if (dx != 0 || dy != 0)
        {
            used = true;
            MoveCursor(scene, dx, dy);
        }
        if (input.WasKeyPressed(Key.Enter))
        {
            used = true;
            Enter(scene);
        }
        if (!IsCarrying)
        {
            if (input.WasKeyPressed(Key.Q)) { used = true; scene.OnClickLeftRotate(); }
            if (input.WasKeyPressed(Key.E)) { used = true; scene.OnClickRightRotate(); }
            if (input.WasKeyPressed(Key.Delete) || input.WasKeyPressed(Key.Backspace)) { used = true; scene.OnClickDestroy(); }
            // The tutorial locks the hint button, and its key with it.
            if (input.WasKeyPressed(Key.H) && !scene.IsTutorial()) { used = true; scene.OnClickHint(); }
            if (input.WasKeyPressed(Key.Space))
            {
                used = true;
                Space(scene);
            }
        }
        if (used) _keyboard = true;
    }

    // Space launches or stops; in a tutorial step that waits for a tap it taps as Enter does.
    private void Space(GameScene scene)
    {
        if (scene.IsLaunchOpen() || scene.GetState() == GameSceneState.Trace) scene.OnClickLaunch();
        else Enter(scene);
    }

    private void Enter(GameScene scene)
    {
        EnsureCursor(scene);
        if (IsCarrying)
        {
            Plate carried = _carried!;
            _carried = null;
            carried.DropOn(scene, _onBoard ? CellBase(scene) : null);
            if (_onBoard) SelectUnderCursor(scene);
            return;
        }
        GameSceneState state = scene.GetState();
        if (state != GameSceneState.Normal && state != GameSceneState.Trace) return;
        Plate? plate = _onBoard ? CellBase(scene)?.LivePlate : SlotBase(scene)?.LivePlate;
        if (plate == null || plate.IsOperating(true)) return;
        if (plate.IsMovable() && plate.BeginCarry(scene))
        {
            _carried = plate;
            return;
        }
        // A plate that cannot be picked up (fixed, or placed during the tutorial) is tapped instead.
        if (scene.IsTutorial() && !scene.IsTutorialCell(plate.OriginViewBase)) return;
        if (scene.GetState() == GameSceneState.Trace) scene.RestoreGame();
        plate.Tap(scene);
    }

    private void MoveCursor(GameScene scene, int dx, int dy)
    {
        EnsureCursor(scene);
        if (_onBoard)
        {
            int side = scene.MainViewBaseManager?.SeparateNum ?? 0;
            if (side <= 0) return;
            _cell = new Vec2i(Math.Clamp(_cell.x + dx, 0, side - 1), Math.Clamp(_cell.y + dy, 0, side - 1));
        }
        else if (dx != 0)
        {
            PalletViewBaseManager? pallet = scene.PalletViewBaseManager;
            int count = pallet?.ViewBaseList.Count ?? 0;
            if (pallet == null || count == 0) return;
            int next = Math.Clamp(_slot + dx, 0, count - 1);
            // The pallet shows the centre slot and its neighbours; it scrolls to keep the cursor in view.
            if (!IsCarrying && count > 3)
            {
                int centre = pallet.CurrentCenterIdx;
                if (next < centre - 1) scene.OnClickLeft();
                else if (next > centre + 1) scene.OnClickRight();
                if (pallet.CurrentCenterIdx == centre && (next < centre - 1 || next > centre + 1)) next = _slot;
            }
            else if (IsCarrying && count > 3)
            {
                int centre = pallet.CurrentCenterIdx;
                next = Math.Clamp(next, centre - 1, centre + 1);
            }
            _slot = next;
        }
        if (!IsCarrying) SelectUnderCursor(scene);
    }

    private void SelectUnderCursor(GameScene scene)
    {
        if (IsCarrying || scene.GetState() != GameSceneState.Normal) return;
        Plate? plate = _onBoard ? CellBase(scene)?.LivePlate : SlotBase(scene)?.LivePlate;
        if (plate == null || plate.IsFixed() || plate.IsOperating(true) || (scene.IsTutorial() && !scene.IsTutorialCell(plate.OriginViewBase)))
        {
            scene.DisableSelect();
            return;
        }
        if (!ReferenceEquals(scene.SelectedPlateSet, plate)) scene.SetSelectedPlate(plate);
    }

    private void EnsureCursor(GameScene scene)
    {
        PalletViewBaseManager? pallet = scene.PalletViewBaseManager;
        int count = pallet?.ViewBaseList.Count ?? 0;
        if (_slot < 0 || _slot >= count) _slot = pallet != null && count > 0 ? Math.Clamp(pallet.CurrentCenterIdx, 0, count - 1) : 0;
        int side = scene.MainViewBaseManager?.SeparateNum ?? 0;
        if (side > 0) _cell = new Vec2i(Math.Clamp(_cell.x, 0, side - 1), Math.Clamp(_cell.y, 0, side - 1));
    }

    private ViewBase? CellBase(GameScene scene) => scene.MainViewBaseManager?.GetViewBase(_cell);

    private ViewBase? SlotBase(GameScene scene)
    {
        List<ViewBase>? slots = scene.PalletViewBaseManager?.ViewBaseList;
        return slots != null && _slot >= 0 && _slot < slots.Count ? slots[_slot] : null;
    }

    // The cursor ring and a carried plate stay on the cursor's cell or slot, also while the pallet glides.
    private void Follow(GameScene scene)
    {
        ViewBase? at = _onBoard ? CellBase(scene) : SlotBase(scene);
        if (IsCarrying && at != null) _carried!.CarryTo(scene, at.Transform.Position);
        // A plate that was still gliding when the cursor reached it is selected once it rests.
        if (_keyboard && !IsCarrying && scene.SelectedPlateSet == null && at?.LivePlate is { } resting && !resting.IsOperating(true)) SelectUnderCursor(scene);
        if (!_cursor.Exists()) return;
        bool show = _keyboard && at != null;
        if (_cursor.Node.Active != show) _cursor.Node.Active = show;
        if (!show) return;
        Vec3 p = at!.Transform.Position;
        Vec3 size = at.SelfCollider != null ? at.SelfCollider.Bounds.Size : scene.MainViewUnitSize;
        _cursor.Transform.Position = new Vec3(p.X, p.Y, -3f * MathF.Max(scene.MainViewUnitSize.X, 1f));
        _cursor.Size = new Vec2(size.X * 1.06f, size.Y * 1.06f);
        _cursor.CornerRadius = size.X * 0.12f;
        _cursor.OutlineWidth = MathF.Max(size.X * 0.06f, 0.2f);
    }
}
