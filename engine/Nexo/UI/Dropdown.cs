using Nexo.Events;
using Nexo.Input;
using Nexo.Rendering;

namespace Nexo.UI;

/// <summary>
/// A drop-down list: the caption shows the chosen option; a click opens the list above
/// everything else on the canvas, a click on an entry chooses it (raising
/// <see cref="OnValueChanged"/> when it differs) and closes the list, a press anywhere outside
/// closes it without a change.
/// </summary>
/// <remarks>
/// The open list is built of ordinary UI nodes under the root canvas (a full-window blocker,
/// then the list with a masked, scrollable viewport and one entry per option), so the backend
/// draws it like any other UI. After changing <see cref="Options"/> directly, call
/// <see cref="RefreshShownValue"/>.
/// </remarks>
public class Dropdown : Control, IPointerClickHandler
{
    private int _value;

    [NonCopied] private Node? _list;
    [NonCopied] private Node? _blocker;

    /// <summary>The options in order; the value is an index into them.</summary>
    public List<DropdownOption> Options { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionLabel { get; set; }

    /// <summary>Shows the chosen option's picture (disabled when it has none).</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Raised with the new index whenever the value changes with notification.</summary>
    public NexoEvent<int> OnValueChanged { get; } = new();

    /// <summary>Height of one entry of the open list; 0 takes the drop-down's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Tallest the open list grows before it scrolls.</summary>
    public float MaxListHeight { get; set; } = 600f;

    public Rgba ListColor { get; set; } = new(0.08f, 0.1f, 0.18f, 1f);

    public Rgba ItemColor { get; set; } = new(0.14f, 0.17f, 0.28f, 1f);

    public Rgba SelectedItemColor { get; set; } = new(0.24f, 0.34f, 0.6f, 1f);

    public Rgba ItemTextColor { get; set; } = Rgba.White;

    public Sprite? ListSprite { get; set; }

    public Sprite? ItemSprite { get; set; }

    /// <summary>Space left of an entry's text.</summary>
    public float ItemTextPadding { get; set; } = 16f;

    public bool IsExpanded => _list != null && _list.IsAlive && !_list.IsDestroyPending;

    /// <summary>The open list's node, while the list is open.</summary>
    public Node? ListNode => IsExpanded ? _list : null;

    /// <summary>Index of the chosen option (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The chosen option's text, or empty.</summary>
    public string ValueText => _value >= 0 && _value < Options.Count ? Options[_value].Text : "";

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (string t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (DropdownOption o in options)
        {
            if (o != null) Options.Add(o);
        }
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value becomes 0 without notification.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption; a value past the last option moves to the last one.</summary>
    public void RefreshShownValue()
    {
        if (_value >= Options.Count) _value = Math.Max(0, Options.Count - 1);
        DropdownOption? option = _value < Options.Count ? Options[_value] : null;
        if (CaptionLabel != null && CaptionLabel.IsAlive) CaptionLabel.Text = option?.Text ?? "";
        if (CaptionImage != null && CaptionImage.IsAlive)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractableInHierarchy) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list (nothing when it is open already, the control is not usable or it is on no canvas).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractableInHierarchy || Node.Rect is not RectTransform own) return;
        Canvas? canvas = Canvas.RootOf(Node);
        if (canvas == null)
        {
            Log.Warning("Drop-down '" + Node.Name + "' is on no canvas; its list cannot open.");
            return;
        }
        Vec2 size = own.Size;
        float itemHeight = ItemHeight > 0f ? ItemHeight : MathF.Max(1f, size.Y);
        float contentHeight = itemHeight * Options.Count;
        float listHeight = MathF.Max(itemHeight, MathF.Min(contentHeight, MaxListHeight));

        // Below the drop-down, or above it when there is no room below.
        UiRect ownRect = own.Rect;
        Vec2 bottomLeft = canvas.ScreenToCanvas(own.LocalToScreen(ownRect.Min));
        Vec2 topLeft = canvas.ScreenToCanvas(own.LocalToScreen(new Vec2(ownRect.X, ownRect.YMax)));
        UiRect canvasRect = canvas.Node.Rect!.Rect;
        Vec2 listTopLeft = bottomLeft.Y - listHeight < canvasRect.Y && topLeft.Y + listHeight <= canvasRect.YMax
            ? topLeft + new Vec2(0f, listHeight)
            : bottomLeft;

        using (World.BuildBatch())
        {
            _blocker = Node.CreateUI("Dropdown Blocker", canvas.Node);
            _blocker.Rect!.Stretch();
            _blocker.Add<Image>().Color = Rgba.Clear;
            _blocker.Add<DropdownBlocker>().Owner = this;

            _list = Node.CreateUI("Dropdown List", canvas.Node);
            RectTransform listRect = _list.Rect!;
            listRect.Pivot = new Vec2(0f, 1f);
            listRect.SizeDelta = new Vec2(size.X, listHeight);
            listRect.LocalPosition = new Vec3(listTopLeft.X, listTopLeft.Y, 0f);
            Image back = _list.Add<Image>();
            back.Color = ListColor;
            back.Sprite = ListSprite;

            Node viewport = Node.CreateUI("Viewport", _list);
            viewport.Rect!.Stretch();
            viewport.Add<RectMask>();

            Node content = Node.CreateUI("Content", viewport);
            RectTransform contentRect = content.Rect!;
            contentRect.SetAnchors(new Vec2(0f, 1f), new Vec2(1f, 1f));
            contentRect.Pivot = new Vec2(0.5f, 1f);
            contentRect.SizeDelta = new Vec2(0f, contentHeight);
            contentRect.AnchoredPosition = Vec2.Zero;

            ScrollView scroll = _list.Add<ScrollView>();
            scroll.Horizontal = false;
            scroll.Viewport = viewport.Rect;
            scroll.Content = contentRect;

            for (int i = 0; i < Options.Count; i++) BuildItem(content, i, itemHeight);
        }

        if (contentHeight > listHeight)
        {
            ScrollView scroll = _list.Get<ScrollView>()!;
            scroll.VerticalNormalizedPosition = 1f - Math.Clamp(_value * itemHeight / (contentHeight - listHeight), 0f, 1f);
        }
    }

    /// <summary>Closes the list without a change.</summary>
    public void Hide()
    {
        if (_list != null && _list.IsAlive) _list.Destroy();
        if (_blocker != null && _blocker.IsAlive) _blocker.Destroy();
        _list = null;
        _blocker = null;
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        RefreshShownValue();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    protected override void OnDespawn() => Hide();

    private void BuildItem(Node content, int index, float itemHeight)
    {
        DropdownOption option = Options[index];
        Node item = Node.CreateUI("Item " + index + ": " + option.Text, content);
        RectTransform r = item.Rect!;
        r.SetAnchors(new Vec2(0f, 1f), new Vec2(1f, 1f));
        r.Pivot = new Vec2(0.5f, 1f);
        r.SizeDelta = new Vec2(0f, itemHeight);
        r.AnchoredPosition = new Vec2(0f, -index * itemHeight);
        Image back = item.Add<Image>();
        back.Color = index == _value ? SelectedItemColor : ItemColor;
        back.Sprite = ItemSprite;
        item.Add<Button>().TargetGraphic = back;
        DropdownItem picker = item.Add<DropdownItem>();
        picker.Owner = this;
        picker.Index = index;

        Node text = Node.CreateUI("Text", item);
        text.Rect!.Stretch(left: ItemTextPadding, right: ItemTextPadding);
        Label label = text.Add<Label>();
        label.Text = option.Text;
        label.Color = ItemTextColor;
        label.Alignment = TextAlign.Left;
        label.RichText = false;
        label.HitTarget = false;
        if (CaptionLabel != null)
        {
            label.Font = CaptionLabel.Font;
            label.Style = CaptionLabel.Style;
            label.FontSize = CaptionLabel.ResolvedFontSize;
        }
    }

    private void Set(int value, bool notify)
    {
        int count = Options.Count;
        int v = count == 0 ? 0 : Math.Clamp(value, 0, count - 1);
        if (v == _value) return;
        _value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }
}
