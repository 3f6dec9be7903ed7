using Nexo;
using Nexo.Events;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.Scenes.Ui;

/// <summary>
/// Keyboard focus for the controls of one scope (the top dialog, else the screen): Tab and
/// Shift+Tab step through them in reading order, the arrow keys move to the nearest control in
/// their direction, Enter or Space press the focused one (with nothing focused, the default one).
/// A glowing ring marks it while the keyboard is in use; a mouse press hides the ring and moves
/// the focus to what it pressed.
/// </summary>
/// <remarks>
/// <para>Reading order: controls sorted by the vertical centre of their rectangle on screen;
/// those whose centres lie within half a control's height of a row's first one form that row,
/// read left to right. Equal places keep hierarchy order, so the order is stable.</para>
/// <para>On a focused slider Left and Right change its value by <see cref="SliderStep"/> of its
/// range (at least 1 for whole numbers); Up and Down move the focus as elsewhere. Keys that
/// <see cref="KeyTaken"/> claims for the scope are left to it, so one press does one thing.</para>
/// <para>A text field is pressed into editing by Enter or Space; a character typed while the
/// focus rests on a field starts the edit with that character. Keys are ignored while
/// <see cref="IsBlocked"/> says so (fades, slides), while a text field is being edited and in the
/// frame its edit ends (the Enter that ends it presses nothing more). When the scope changes, the
/// focus of the old scope is remembered and given back when that scope returns (a dialog closes
/// over its screen), unless it was dropped with <see cref="Forget"/>. A focused control that
/// becomes unusable passes the focus to the nearest usable one while the ring is shown, and
/// drops it otherwise.</para>
/// </remarks>
public sealed class FocusNavigator : VantaBehavior
{
    /// <summary>The ring's canvas sort order: above every screen and dialog.</summary>
    public const int RingSortOrder = 30000;

    /// <summary>How far the ring stands out of the focused control's rectangle, in canvas units.</summary>
    public const float RingMargin = 10f;

    [NonCopied] private Control? _focused;
    [NonCopied] private Node? _scopeSeen;
    [NonCopied] private Vec2 _lastCenter;
    [NonCopied] private bool _keyboard;
    [NonCopied] private bool _editingAtFrameEnd;
    [NonCopied] private Node? _ringCanvas;
    [NonCopied] private Image? _ring;
    [NonCopied] private readonly Dictionary<Node, Control> _remembered = new();
    [NonCopied] private readonly List<Control> _found = new();

    /// <summary>Where the focus lives: the top dialog's node, else the active screen's. Unset, it is this node.</summary>
    public Func<Node?>? Scope { get; set; }

    /// <summary>What Enter presses when nothing has the focus: the top dialog's or the screen's way forward; may be null.</summary>
    public Func<Control?>? DefaultControl { get; set; }

    /// <summary>Keys the scope acts on itself now (level select's Left and Right change the level); the navigator leaves them alone. Asked for the arrows, Enter and Space.</summary>
    public Func<Key, bool>? KeyTaken { get; set; }

    /// <summary>True while input must be ignored (a fade covers the screen, a dialog slides).</summary>
    public Func<bool>? IsBlocked { get; set; }

    /// <summary>Fraction of a slider's range one arrow press moves it.</summary>
    public float SliderStep { get; set; } = 0.05f;

    /// <summary>The control that has the focus, or null.</summary>
    public Control? Focused => _focused != null && _focused.IsAlive ? _focused : null;

    /// <summary>Whether the ring is drawn now (the keyboard is in use and something has the focus).</summary>
    public bool IsRingVisible => _ring != null && _ring.Node.Active;

    /// <summary>The ring's image, once it exists.</summary>
    public Image? Ring => _ring;

    /// <summary>Raised with the new focus whenever it changes.</summary>
    public NexoEvent<Control?> OnFocusChanged { get; } = new();

    /// <summary>Puts the focus on <paramref name="control"/> (null clears it); a control outside the scope or unusable is refused.</summary>
    public bool Focus(Control? control)
    {
        if (control == null)
        {
            SetFocus(null);
            return true;
        }
        if (!IsCandidate(control, CurrentScope()))
        {
            Log.Warning("Focus: " + Describe(control) + " is not a usable control of the current screen or dialog; the focus stays where it was.");
            return false;
        }
        SetFocus(control);
        return true;
    }

    /// <summary>Moves the focus as Tab (1) or Shift+Tab (−1) would and shows the ring: for a scope that hands Tab on itself (a text field left with Tab).</summary>
    public void StepFocus(int by)
    {
        _keyboard = true;
        Step(by);
    }

    /// <summary>
    /// Drops the focus kept for <paramref name="scope"/>, so it starts with none the next time it
    /// comes back: a screen that was left and entered again, unlike one a dialog covered for a while,
    /// must not open on whatever was pressed there last.
    /// </summary>
    public void Forget(Node scope)
    {
        _remembered.Remove(scope);
        if (ReferenceEquals(_scopeSeen, scope) && _focused != null) SetFocus(null);
    }

    /// <summary>The usable controls of the scope in reading order (the Tab order).</summary>
    public List<Control> CollectControls(List<Control>? into = null)
    {
        into ??= new List<Control>();
        into.Clear();
        Node? scope = CurrentScope();
        if (scope == null || !scope.IsAlive || !scope.ActiveInHierarchy) return into;
        List<Control> all = scope.GetAllInChildren<Control>();
        foreach (Control c in all)
        {
            if (IsUsable(c)) into.Add(c);
        }
        SortReadingOrder(into);
        return into;
    }

    protected override void OnTick()
    {
        Node? scope = CurrentScope();
        FollowScope(scope);
        InputState input = World.Input;
        if (input.WasButtonPressed(PointerButton.Left) || input.WasButtonPressed(PointerButton.Right) || input.WasButtonPressed(PointerButton.Middle))
        {
            _keyboard = false;
            FollowPointer(scope);
        }
        KeepFocusUsable(scope);
        bool editing = IsEditingText();
        // Whichever of the field and this runs first in the frame, the keys that end an edit end only that.
        bool editEnded = _editingAtFrameEnd && !editing;
        if (IsBlocked?.Invoke() == true || editing || editEnded) return;
        HandleKeys(input);
    }

    protected override void OnLateTick()
    {
        _editingAtFrameEnd = IsEditingText();
        PlaceRing();
    }

    protected override void OnDisabled()
    {
        if (_ring != null && _ring.IsAlive) _ring.Node.Active = false;
    }

    protected override void OnDespawn()
    {
        if (_ringCanvas != null && _ringCanvas.IsAlive) _ringCanvas.Destroy();
        _ringCanvas = null;
        _ring = null;
    }

    private Node? CurrentScope() => Scope != null ? Scope() : Node;

    private void HandleKeys(InputState input)
    {
        bool shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        if (input.WasKeyPressedOrRepeated(Key.Tab))
        {
            _keyboard = true;
            Step(shift ? -1 : 1);
            return;
        }
        foreach ((Key key, Vec2 dir) in Arrows)
        {
            if (!input.WasKeyPressedOrRepeated(key) || KeyTaken?.Invoke(key) == true) continue;
            _keyboard = true;
            Control? f = Focused;
            if (f is Slider slider && dir.Y == 0f)
            {
                Nudge(slider, dir.X);
                return;
            }
            if (f == null) Step(1);
            else Move(f, dir);
            return;
        }
        if (WasPressedForUs(input, Key.Enter) || WasPressedForUs(input, Key.Space))
        {
            _keyboard = true;
            Control? target = Focused;
            if (target == null && DefaultControl?.Invoke() is { } fallback && IsCandidate(fallback, CurrentScope())) target = fallback;
            Press(target);
            return;
        }
        if (Focused is InputField field && !field.IsFocused && input.TypedText.Length > 0 && !IsShortcutHeld(input))
        {
            // Typing at a field that only has the ring is meant for the field.
            _keyboard = true;
            field.Focus();
            field.TypeIn(input.TypedText);
        }
    }

    private bool WasPressedForUs(InputState input, Key key) => input.WasKeyPressed(key) && KeyTaken?.Invoke(key) != true;

    private static bool IsShortcutHeld(InputState input) =>
        input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl) || input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt);

    private static readonly (Key Key, Vec2 Dir)[] Arrows =
    [
        (Key.Left, new Vec2(-1f, 0f)), (Key.Right, new Vec2(1f, 0f)), (Key.Up, new Vec2(0f, -1f)), (Key.Down, new Vec2(0f, 1f)),
    ];

    private void Step(int by)
    {
        List<Control> order = CollectControls(_found);
        if (order.Count == 0) return;
        Control? f = Focused;
        int at = f != null ? order.IndexOf(f) : -1;
        int next = at < 0 ? (by > 0 ? 0 : order.Count - 1) : ((at + by) % order.Count + order.Count) % order.Count;
        SetFocus(order[next]);
    }

    /// <summary>To the nearest control whose centre lies in the direction: distance along it, plus twice the distance across.</summary>
    private void Move(Control from, Vec2 dir)
    {
        Vec2 origin = CenterOf(from);
        Control? best = null;
        float bestScore = float.MaxValue;
        foreach (Control c in CollectControls(_found))
        {
            if (ReferenceEquals(c, from)) continue;
            Vec2 d = CenterOf(c) - origin;
            float along = Vec2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(dir.X != 0f ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null) SetFocus(best);
    }

    private void Nudge(Slider slider, float sign)
    {
        float range = MathF.Abs(slider.MaxValue - slider.MinValue);
        float step = range * SliderStep;
        if (slider.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        slider.Value += sign * step;
    }

    private static void Press(Control? control)
    {
        switch (control)
        {
            case Button b:
                b.Click();
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
            case Dropdown d:
                if (d.IsExpanded) d.Hide();
                else d.Show();
                break;
            case InputField f:
                f.Focus();
                break;
        }
    }

    private void SetFocus(Control? control)
    {
        if (ReferenceEquals(_focused, control)) return;
        _focused = control;
        if (control != null)
        {
            _lastCenter = CenterOf(control);
            if (_scopeSeen != null) _remembered[_scopeSeen] = control;
        }
        OnFocusChanged.Invoke(control);
    }

    /// <summary>A new scope takes back the focus it had, or none; the old one keeps its focus for later.</summary>
    private void FollowScope(Node? scope)
    {
        if (ReferenceEquals(scope, _scopeSeen)) return;
        if (_scopeSeen != null && Focused is Control f && IsCandidate(f, _scopeSeen)) _remembered[_scopeSeen] = f;
        _scopeSeen = scope;
        // Scopes that are gone forget their focus.
        foreach (Node gone in _remembered.Keys.Where(n => !n.IsAlive).ToList()) _remembered.Remove(gone);
        // A focus already given inside the new scope (a dialog that opened on its default button) stays.
        if (_focused != null && _focused.IsAlive && IsCandidate(_focused, scope)) return;
        Control? back = scope != null && _remembered.TryGetValue(scope, out Control? kept) && IsCandidate(kept, scope) ? kept : null;
        SetFocus(back);
    }

    private void FollowPointer(Node? scope)
    {
        Control? pressed = World.Events.HoveredNode?.GetInParents<Control>();
        if (pressed != null && IsCandidate(pressed, scope)) SetFocus(pressed);
    }

    private void KeepFocusUsable(Node? scope)
    {
        Control? f = _focused;
        if (f == null) return;
        if (f.IsAlive && IsCandidate(f, scope))
        {
            _lastCenter = CenterOf(f);
            return;
        }
        if (!_keyboard)
        {
            SetFocus(null);
            return;
        }
        Control? nearest = null;
        float best = float.MaxValue;
        foreach (Control c in CollectControls(_found))
        {
            float d = Vec2.DistanceSquared(CenterOf(c), _lastCenter);
            if (d < best)
            {
                best = d;
                nearest = c;
            }
        }
        SetFocus(nearest);
    }

    /// <summary>Whether a text field is being typed in, or its edit ended this frame: its keys are the field's.</summary>
    public bool IsTyping => IsEditingText() || _editingAtFrameEnd;

    private bool IsEditingText() => World.Events.Selected?.Get<InputField>() is { IsFocused: true };

    private static bool IsUsable(Control c)
    {
        if (!c.IsAlive || c.IsDestroyPending || !c.IsInteractableInHierarchy || c.Node.Rect == null) return false;
        UiRect r = c.Node.Rect.GetScreenRect();
        return r.Width > 0.5f && r.Height > 0.5f;
    }

    private static bool IsCandidate(Control c, Node? scope)
    {
        if (scope == null || !IsUsable(c)) return false;
        for (Node? n = c.Node; n != null; n = n.Parent)
        {
            if (ReferenceEquals(n, scope)) return true;
        }
        return false;
    }

    private static Vec2 CenterOf(Control c) => c.Node.Rect?.GetScreenRect().Center ?? Vec2.Zero;

    private static void SortReadingOrder(List<Control> controls)
    {
        if (controls.Count < 2) return;
        var items = new List<(Control C, UiRect R, int Index)>(controls.Count);
        for (int i = 0; i < controls.Count; i++) items.Add((controls[i], controls[i].Node.Rect!.GetScreenRect(), i));
        items.Sort((a, b) =>
        {
            int byY = a.R.Center.Y.CompareTo(b.R.Center.Y);
            return byY != 0 ? byY : a.Index.CompareTo(b.Index);
        });
        // Rows: a control joins the row when its centre is within half a height of the row's first.
        controls.Clear();
        int start = 0;
        while (start < items.Count)
        {
            (Control _, UiRect first, int _) = items[start];
            int end = start + 1;
            while (end < items.Count && items[end].R.Center.Y - first.Center.Y <= MathF.Min(first.Height, items[end].R.Height) * 0.5f) end++;
            List<(Control C, UiRect R, int Index)> row = items.GetRange(start, end - start);
            row.Sort((a, b) =>
            {
                int byX = a.R.Center.X.CompareTo(b.R.Center.X);
                return byX != 0 ? byX : a.Index.CompareTo(b.Index);
            });
            foreach ((Control c, UiRect _, int _) in row) controls.Add(c);
            start = end;
        }
    }

    private static string Describe(Control c) => c.GetType().Name + " on '" + (c.IsAlive ? c.Node.Name : "a destroyed node") + "'";

    // ---- the ring ---------------------------------------------------------------------

    private void PlaceRing()
    {
        Control? f = Focused;
        bool show = _keyboard && f != null && IsUsable(f);
        if (!show)
        {
            if (_ring != null && _ring.Node.Active) _ring.Node.Active = false;
            return;
        }
        EnsureRing();
        Canvas? canvas = _ringCanvas!.Get<Canvas>();
        if (canvas == null) return;
        UiRect r = f!.Node.Rect!.GetScreenRect();
        float scale = canvas.ScaleFactor;
        Vec2 center = canvas.ScreenToCanvas(r.Center);
        RectTransform ring = _ring!.Node.Rect!;
        ring.AnchoredPosition = center;
        ring.SizeDelta = new Vec2(r.Width / scale + 2f * RingMargin, r.Height / scale + 2f * RingMargin);
        // A slow breath, so the eye finds the ring.
        float pulse = 0.8f + 0.2f * MathF.Sin(Clock.UnscaledTime * 5f);
        _ring.Color = NeonPalette.Focus.WithAlpha(pulse);
        if (!_ring.Node.Active) _ring.Node.Active = true;
    }

    private void EnsureRing()
    {
        if (_ring != null && _ring.IsAlive) return;
        Canvas canvas = NeonKit.CreateCanvas("Focus Ring", RingSortOrder);
        canvas.ReceivesHits = false;
        _ringCanvas = canvas.Node;
        Node node = Node.CreateUI("Ring", _ringCanvas);
        node.Rect!.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
        _ring = NeonKit.Sliced(node, NeonArt.Frame, NeonPalette.Focus);
        _ring.FillCenter = false;
        _ring.HitTarget = false;
        // Twice as thick as a panel's frame: it must win against every frame below it.
        _ring.BorderScale = NeonArt.BorderScale * 1.4f;
    }
}
