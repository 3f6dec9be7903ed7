using Nexo.Events;
using Nexo.Input;

namespace Nexo.UI;

/// <summary>
/// A one-line text field. A press on it gives it focus (it becomes the selected node); typed
/// characters go in at the caret, Backspace and Delete remove, the arrows, Home and End move
/// the caret. Enter, or a press anywhere else, ends the edit and raises <see cref="OnEndEdit"/>
/// with the text (Enter raises <see cref="OnSubmit"/> first); Escape puts back the text the edit
/// started with, then ends it the same way.
/// </summary>
/// <remarks>
/// Characters the content type does not accept, and any beyond <see cref="CharacterLimit"/>,
/// are dropped; text set from code is filtered the same way. The backend draws
/// <see cref="TextLabel"/> (which shows the text as typed, without markup), the placeholder
/// while the text is empty, and the caret from <see cref="IsCaretVisible"/> and
/// <see cref="TryGetCaretRect"/>.
/// <para>The field reads no keys in the frame its edit begins: they belong to whatever began it
/// (the Enter or Space that pressed it from the keyboard, the click), so the Enter that starts an
/// edit does not end it at once.</para>
/// </remarks>
public class InputField : Control
{
    private string _text = "";
    private InputContentType _contentType = InputContentType.Standard;
    private int _characterLimit;

    [NonCopied] private bool _focused;
    [NonCopied] private string _textAtFocus = "";
    [NonCopied] private int _caret;
    [NonCopied] private string? _prefixText;
    [NonCopied] private int _prefixCaret;
    [NonCopied] private ITextMeasurer? _prefixMeasurer;
    [NonCopied] private string? _prefixFont;
    [NonCopied] private FontStyle _prefixStyle;
    [NonCopied] private float _prefixSize;
    [NonCopied] private float _prefixWidth;
    [NonCopied] private float _blinkStart;
    [NonCopied] private int _editFrame = -1;

    /// <summary>The label that shows the text.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown (enabled) while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Raised with the text on every change with notification.</summary>
    public NexoEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends (Enter, Escape, or focus lost).</summary>
    public NexoEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter ends the edit, before <see cref="OnEndEdit"/>: the player is done and means it.</summary>
    public NexoEvent<string> OnSubmit { get; } = new();

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Width of the caret in canvas units.</summary>
    public float CaretWidth { get; set; } = 3f;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            SetText(_text, notify: true);
        }
    }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    public bool IsFocused => _focused;

    /// <summary>Caret position as a character index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Whether the caret is drawn now (focused, in the visible half of a blink).</summary>
    public bool IsCaretVisible
    {
        get
        {
            if (!_focused) return false;
            if (CaretBlinkRate <= 0f) return true;
            float phase = (Clock.UnscaledTime - _blinkStart) * CaretBlinkRate;
            return phase - MathF.Floor(phase) < 0.5f;
        }
    }

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Gives the field focus, as a press on it would.</summary>
    public void Focus() => World.Events.SetSelected(Node);

    /// <summary>Puts <paramref name="text"/> in at the caret as if it were typed; nothing unless the field is being edited.</summary>
    public void TypeIn(string text)
    {
        if (!_focused) return;
        foreach (char c in text) Insert(c);
    }

    /// <summary>Ends the edit, as a press elsewhere would.</summary>
    public void EndEdit()
    {
        if (!_focused) return;
        if (ReferenceEquals(World.Events.Selected, Node)) World.Events.SetSelected(null);
        else FinishEdit();
    }

    /// <summary>The caret as a rectangle in the text label's own space; false without a label.</summary>
    public bool TryGetCaretRect(out UiRect rect)
    {
        rect = default;
        if (TextLabel == null || !TextLabel.IsAlive) return false;
        TextLayout layout = TextLabel.Layout;
        UiRect area = TextLabel.Rect?.Rect ?? default;
        float size = layout.FontSize;
        float height = TextMetrics.Measurer.LineHeight(TextLabel.Font, TextLabel.Style, size) * TextLabel.LineSpacing;
        float prefix = PrefixWidth(size);
        float x, top;
        if (layout.Lines.Count > 0 && _text.Length > 0)
        {
            x = layout.Lines[0].X;
            top = layout.Lines[0].Top;
        }
        else
        {
            int column = (int)TextLabel.Alignment % 3, row = (int)TextLabel.Alignment / 3;
            x = area.X + area.Width * (column * 0.5f);
            top = row switch
            {
                0 => area.YMax,
                1 => area.YMax - (area.Height - height) * 0.5f,
                _ => area.Y + height,
            };
        }
        rect = new UiRect(x + prefix - CaretWidth * 0.5f, top - height, CaretWidth, height);
        return true;
    }

    // The caret is placed every frame it shows: the width of the text before it is measured again only when it can differ.
    private float PrefixWidth(float size)
    {
        if (_caret == 0) return 0f;
        ITextMeasurer measurer = TextMetrics.Measurer;
        Label label = TextLabel!;
        if (!ReferenceEquals(_prefixText, _text) || _prefixCaret != _caret || !ReferenceEquals(_prefixMeasurer, measurer) ||
            _prefixFont != label.Font || _prefixStyle != label.Style || _prefixSize != size)
        {
            _prefixWidth = measurer.Measure(_text[.._caret], label.Font, label.Style, size, 0f).X;
            _prefixText = _text;
            _prefixCaret = _caret;
            _prefixMeasurer = measurer;
            _prefixFont = label.Font;
            _prefixStyle = label.Style;
            _prefixSize = size;
        }
        return _prefixWidth;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !_focused) return;
        _caret = CaretAt(eventData.Position);
        _blinkStart = Clock.UnscaledTime;
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (_focused || !IsInteractableInHierarchy) return;
        _focused = true;
        _textAtFocus = _text;
        _caret = _text.Length;
        _blinkStart = Clock.UnscaledTime;
        _editFrame = Clock.FrameCount;
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        FinishEdit();
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        if (TextLabel != null) TextLabel.RichText = false;
        ShowText();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (!_focused) return;
        FinishEdit();
        if (ReferenceEquals(World.Events.SelectedRaw, Node)) World.Events.SetSelected(null);
    }

    protected override void OnTick()
    {
        base.OnTick();
        if (!_focused) return;
        if (!IsInteractableInHierarchy)
        {
            EndEdit();
            return;
        }
        if (Clock.FrameCount == _editFrame) return;
        InputState input = World.Input;
        string typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++) Insert(typed[i]);
        if (input.WasKeyPressedOrRepeated(Key.Backspace) && _caret > 0)
        {
            int from = PreviousBoundary(_caret);
            Replace(from, _caret - from, "");
            _caret = from;
        }
        if (input.WasKeyPressedOrRepeated(Key.Delete) && _caret < _text.Length)
        {
            Replace(_caret, NextBoundary(_caret) - _caret, "");
        }
        if (input.WasKeyPressedOrRepeated(Key.Left)) Move(PreviousBoundary(_caret));
        if (input.WasKeyPressedOrRepeated(Key.Right)) Move(NextBoundary(_caret));
        if (input.WasKeyPressed(Key.Home)) Move(0);
        if (input.WasKeyPressed(Key.End)) Move(_text.Length);
        if (input.WasKeyPressed(Key.Escape))
        {
            SetText(_textAtFocus, notify: true);
            EndEdit();
            return;
        }
        if (input.WasKeyPressed(Key.Enter))
        {
            OnSubmit.Invoke(_text);
            EndEdit();
        }
    }

    private void FinishEdit()
    {
        if (!_focused) return;
        _focused = false;
        OnEndEdit.Invoke(_text);
    }

    private void Move(int caret)
    {
        _caret = Math.Clamp(caret, 0, _text.Length);
        _blinkStart = Clock.UnscaledTime;
    }

    private void Insert(char c)
    {
        if (char.IsControl(c)) return;
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return;
        if (!Accepts(_text, _caret, c)) return;
        Replace(_caret, 0, c.ToString());
        _caret++;
    }

    private void Replace(int start, int length, string with)
    {
        string next = _text.Remove(start, length).Insert(start, with);
        if (next == _text) return;
        _text = next;
        _blinkStart = Clock.UnscaledTime;
        ShowText();
        OnValueChanged.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        string filtered = Filter(value ?? "");
        if (filtered == _text) return;
        _text = filtered;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        ShowText();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string Filter(string value)
    {
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            if (char.IsControl(c)) continue;
            if (Accepts(sb.ToString(), sb.Length, c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private bool Accepts(string text, int at, char c)
    {
        switch (_contentType)
        {
            case InputContentType.IntegerNumber:
                if (c >= '0' && c <= '9') return !(at == 0 && text.StartsWith('-'));
                return c == '-' && at == 0 && !text.StartsWith('-');
            case InputContentType.DecimalNumber:
                if (c >= '0' && c <= '9') return !(at == 0 && text.StartsWith('-'));
                if (c == '-') return at == 0 && !text.StartsWith('-');
                return c == '.' && !text.Contains('.') && !(at == 0 && text.StartsWith('-'));
            default:
                return true;
        }
    }

    private void ShowText()
    {
        if (TextLabel != null && TextLabel.IsAlive) TextLabel.Text = _text;
        if (Placeholder != null && Placeholder.IsAlive) Placeholder.Enabled = _text.Length == 0;
    }

    private int PreviousBoundary(int index)
    {
        if (index <= 0) return 0;
        int i = index - 1;
        if (i > 0 && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i--;
        return i;
    }

    private int NextBoundary(int index)
    {
        if (index >= _text.Length) return _text.Length;
        int i = index + 1;
        if (i < _text.Length && char.IsHighSurrogate(_text[index]) && char.IsLowSurrogate(_text[i])) i++;
        return i;
    }

    // The character boundary nearest to where the pointer pressed, along the first line.
    private int CaretAt(Vec2 screenPx)
    {
        if (TextLabel?.Rect is not RectTransform rect || !rect.ScreenToLocal(screenPx, out Vec2 local) || _text.Length == 0) return _text.Length;
        TextLayout layout = TextLabel.Layout;
        if (layout.Lines.Count == 0) return _text.Length;
        float x = local.X - layout.Lines[0].X;
        float size = layout.FontSize;
        float previous = 0f;
        for (int i = 1; i <= _text.Length; i = NextBoundary(i))
        {
            float w = TextMetrics.Measurer.Measure(_text[..i], TextLabel.Font, TextLabel.Style, size, 0f).X;
            if (x < (previous + w) * 0.5f) return PreviousBoundary(i);
            previous = w;
            if (i == _text.Length) break;
        }
        return _text.Length;
    }
}
