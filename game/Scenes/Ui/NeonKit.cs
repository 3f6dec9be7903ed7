using System.Globalization;
using DQ_Tool.UI;
using Nexo;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.Scenes.Ui;

/// <summary>
/// Builds UI nodes in the game's neon look, placed by rectangles of the 1080 × 1920 reference
/// canvas given from the parent's top-left corner (y down). Every picture comes from
/// <see cref="NeonArt"/> and <see cref="NeonIcons"/>.
/// </summary>
/// <remarks>
/// Parts are built in the order the engine needs them: a control's pictures and caption exist
/// before the control is added, so a control's creation step (a dialog button looking up its
/// caption, a control taking its first graphic as its target) finds them.
/// </remarks>
public static class NeonKit
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const string DefaultFont = "Noto Sans";

    /// <summary>Distance between the lines of the background grid, in canvas units.</summary>
    public const float GridStep = 60f;

    // ---- canvas and placing -----------------------------------------------------------

    /// <summary>A root canvas with the reference resolution; canvases with a higher <paramref name="sortOrder"/> are drawn above.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        Node node = Node.CreateUI(name);
        var canvas = node.Add<Canvas>();
        canvas.ReferenceResolution = new Vec2(ReferenceWidth, ReferenceHeight);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>The 1080 × 1920 reference area in the middle of a canvas: the parent every layout rectangle is measured from.</summary>
    public static Node ReferenceArea(Node canvasNode, string name = "Root")
    {
        Node root = Node.CreateUI(name, canvasNode);
        root.Rect!.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
        root.Rect.SizeDelta = new Vec2(ReferenceWidth, ReferenceHeight);
        return root;
    }

    /// <summary>A UI node at a rectangle of <paramref name="parent"/>, from the parent's top-left corner.</summary>
    public static Node Place(Node parent, string name, float x, float y, float w, float h)
    {
        Node node = Node.CreateUI(name, parent);
        RectTransform rect = node.Rect!;
        rect.SetAnchors(new Vec2(0f, 1f), new Vec2(0f, 1f));
        rect.Pivot = new Vec2(0f, 1f);
        rect.SizeDelta = new Vec2(w, h);
        rect.AnchoredPosition = new Vec2(x, -y);
        return node;
    }

    public static Node Place(Node parent, string name, RefRect r) => Place(parent, name, r.X, r.Y, r.W, r.H);

    /// <summary>A UI node filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static Node Fill(Node parent, string name, float inset = 0f)
    {
        Node node = Node.CreateUI(name, parent);
        node.Rect!.Stretch(inset, inset, inset, inset);
        return node;
    }

    // ---- pictures ---------------------------------------------------------------------

    /// <summary>A nine-sliced picture on <paramref name="node"/>; the kit's sprites keep 20-unit corners.</summary>
    public static Image Sliced(Node node, Sprite sprite, Rgba color, int border = NeonArt.SliceBorder, float borderScale = NeonArt.BorderScale)
    {
        var image = node.Add<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.SliceBorder = new System.Numerics.Vector4(border, border, border, border);
        image.BorderScale = borderScale;
        image.Color = color;
        return image;
    }

    /// <summary>A rounded fill over <paramref name="node"/>'s rectangle.</summary>
    public static Image RoundedFill(Node node, Rgba color) => Sliced(node, NeonArt.RoundedFill, color);

    /// <summary>A pill (round ends) over <paramref name="node"/>'s rectangle of height <paramref name="height"/>.</summary>
    public static Image Pill(Node node, float height, Rgba color, bool frame = false)
    {
        // The border covers half the height, so the ends are half circles at any length.
        float scale = height * 0.5f / NeonArt.PillBorder;
        return Sliced(node, frame ? NeonArt.PillFrame : NeonArt.Pill, color, NeonArt.PillBorder, scale);
    }

    /// <summary>A glowing frame over a node's rectangle, as a child of its own; its empty middle is not drawn.</summary>
    public static Image FrameOf(Node node, Rgba color)
    {
        Image frame = Sliced(Fill(node, "Frame"), NeonArt.Frame, color);
        frame.FillCenter = false;
        frame.HitTarget = false;
        return frame;
    }

    // How far a shadow reaches out of its rectangle on each side.
    private const float ShadowSide = 18f, ShadowTop = 6f, ShadowBottom = 34f;

    /// <summary>A soft shadow under the rectangle <paramref name="r"/>, a little lower and wider.</summary>
    public static Image Shadow(Node parent, RefRect r)
    {
        Node node = Place(parent, "Shadow", r.X - ShadowSide, r.Y - ShadowTop, r.W + 2f * ShadowSide, r.H + ShadowTop + ShadowBottom);
        Image image = Sliced(node, NeonArt.Shadow, NeonPalette.Shadow, 56, 0.7f);
        image.HitTarget = false;
        return image;
    }

    /// <summary>An icon, tinted, fitted into the rectangle.</summary>
    public static Image Icon(Node parent, string name, RefRect r, NeonIcon icon, Rgba color)
    {
        var image = Place(parent, name, r).Add<Image>();
        image.Sprite = NeonIcons.Get(icon);
        image.PreserveAspect = true;
        image.Color = color;
        image.HitTarget = false;
        return image;
    }

    /// <summary>
    /// The deep-navy background with a faint grid and a soft glow from the top, stretched over the
    /// whole window behind everything else of <paramref name="parent"/>.
    /// </summary>
    public static Node Background(Node parent)
    {
        Node back = Fill(parent, "Background");
        back.SiblingIndex = 0;
        var fill = back.Add<Image>();
        fill.Color = NeonPalette.Background;
        fill.HitTarget = false;

        Node glow = Node.CreateUI("Glow", back);
        glow.Rect!.SetAnchors(new Vec2(0.5f, 1f), new Vec2(0.5f, 1f));
        glow.Rect.SizeDelta = new Vec2(2200f, 1700f);
        Image g = glow.Add<Image>();
        g.Sprite = NeonArt.Glow;
        g.Color = NeonPalette.BackgroundGlow;
        g.HitTarget = false;

        // Lines from the middle outwards, enough for a window far wider or taller than the reference.
        for (int i = -20; i <= 20; i++) GridLine(back, i, vertical: true);
        for (int i = -26; i <= 26; i++) GridLine(back, i, vertical: false);
        return back;
    }

    private static void GridLine(Node parent, int index, bool vertical)
    {
        bool major = index % 5 == 0;
        Node line = Node.CreateUI(vertical ? "Column" : "Row", parent);
        RectTransform r = line.Rect!;
        float width = major ? 3f : 2f;
        if (vertical)
        {
            r.SetAnchors(new Vec2(0.5f, 0f), new Vec2(0.5f, 1f));
            r.SizeDelta = new Vec2(width, 0f);
            r.AnchoredPosition = new Vec2(index * GridStep, 0f);
        }
        else
        {
            r.SetAnchors(new Vec2(0f, 0.5f), new Vec2(1f, 0.5f));
            r.SizeDelta = new Vec2(0f, width);
            r.AnchoredPosition = new Vec2(0f, index * GridStep);
        }
        Image image = line.Add<Image>();
        image.Color = major ? NeonPalette.GridMajor : NeonPalette.Grid;
        image.HitTarget = false;
    }

    // ---- text -------------------------------------------------------------------------

    /// <summary>A label on <paramref name="node"/> that shrinks to fit (down to 60 % of <paramref name="size"/>) and never catches the pointer.</summary>
    public static Label Label(Node node, string text, int size, Rgba? color = null, TextAlign align = TextAlign.Left, FontStyle style = FontStyle.Normal, string? font = null)
    {
        var label = node.Add<Label>();
        label.Text = text;
        label.FontSize = size;
        label.BestFit = true;
        label.MaxFontSize = size;
        label.MinFontSize = Math.Max(12, (int)(size * 0.6f));
        label.Color = color ?? NeonPalette.Text;
        label.Alignment = align;
        label.Font = font ?? DefaultFont;
        label.Style = style;
        label.HitTarget = false;
        return label;
    }

    /// <summary>A text at a rectangle of <paramref name="parent"/>.</summary>
    public static Label Text(Node parent, string name, RefRect r, string text, int size, Rgba? color = null, TextAlign align = TextAlign.Left, FontStyle style = FontStyle.Normal) =>
        Label(Place(parent, name, r), text, size, color, align, style);

    // ---- panels and headers -----------------------------------------------------------

    /// <summary>
    /// A glassy panel: soft shadow, dark rounded fill and a glowing frame, with a title line at its
    /// top when <paramref name="title"/> is given. Its fill catches the pointer, so nothing below is hit.
    /// </summary>
    public static NeonPanel Panel(Node parent, string name, RefRect r, string? title = null, Rgba? frame = null, Rgba? fill = null)
    {
        Node panel = Place(parent, name, r);
        var local = new RefRect(0f, 0f, r.W, r.H);
        Shadow(panel, local);
        Image body = RoundedFill(Fill(panel, "Fill"), fill ?? NeonPalette.PanelFill);
        Image edge = FrameOf(panel, frame ?? NeonPalette.PanelFrame);
        Label? titleLabel = null;
        if (title != null)
        {
            titleLabel = Text(panel, "Title", new RefRect(40f, 20f, r.W - 80f, 64f), title, 44, frame ?? NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        }
        return new NeonPanel(panel, body, edge, titleLabel);
    }

    /// <summary>Makes <paramref name="panel"/> and its shadow fill the panel's parent, so they follow its size from then on.</summary>
    public static void StretchPanel(NeonPanel panel)
    {
        panel.Node.Rect!.Stretch();
        panel.Node.FindChild("Shadow")?.Rect?.Stretch(-ShadowSide, -ShadowBottom, -ShadowSide, -ShadowTop);
    }

    /// <summary>A screen's header: its title centred, and a back button at the left when <paramref name="withBack"/>.</summary>
    public static NeonHeader Header(Node parent, RefRect r, string title, bool withBack = false, Action? onBack = null)
    {
        Node header = Place(parent, "Header", r);
        Button? back = null;
        if (withBack)
        {
            back = IconButton<Button>(header, "Back", new RefRect(0f, 0f, r.H, r.H), NeonIcon.Back);
            if (onBack != null) back.OnClick.AddListener(onBack);
        }
        float side = r.H + 20f;
        Label label = Text(header, "Title", new RefRect(side, 0f, r.W - 2f * side, r.H), title, (int)MathF.Min(60f, r.H * 0.6f), NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        return new NeonHeader(header, label, back);
    }

    // ---- buttons ----------------------------------------------------------------------

    /// <summary>Tints that brighten on hover and dim on press, so every control answers the pointer.</summary>
    public static TintColors Tints => new()
    {
        Normal = Rgba.White,
        Highlighted = new Rgba(1.3f, 1.3f, 1.3f, 1f),
        Pressed = new Rgba(0.7f, 0.7f, 0.75f, 1f),
        Disabled = new Rgba(0.45f, 0.45f, 0.5f, 0.55f),
        Multiplier = 1f,
        FadeDuration = 0.08f,
    };

    /// <summary>
    /// A button of component type <typeparamref name="T"/> in the kit's look: rounded fill, frame,
    /// caption and an optional icon before it. The caption is the first label among the node's
    /// children, which is where a dialog button looks for its title.
    /// </summary>
    public static T Button<T>(Node parent, string name, RefRect r, string caption, NeonIcon? icon = null, NeonTone tone = NeonTone.Secondary, Action? onClick = null)
        where T : Button, new()
    {
        (Rgba fillColor, Rgba frameColor, Rgba ink) = NeonPalette.Of(tone);
        Node node = Place(parent, name, r);
        Image fill = RoundedFill(node, fillColor);
        FrameOf(node, frameColor);
        float pad = MathF.Min(28f, r.H * 0.25f);
        float iconSide = icon != null ? r.H * 0.5f : 0f;
        float textX = icon != null ? pad + iconSide + 14f : pad;
        // With an icon the caption centres in the room that is left.
        Label label = Text(node, "Caption", new RefRect(textX, 6f, r.W - textX - pad, r.H - 12f), caption, (int)MathF.Min(44f, r.H * 0.42f), ink, TextAlign.Center, FontStyle.Bold);
        // Narrow buttons shrink their caption rather than break a word; 16 units stay readable at 720 × 1280.
        label.MinFontSize = Math.Min(label.MinFontSize, 16);
        if (icon is NeonIcon picture) Icon(node, "Icon", new RefRect(pad, (r.H - iconSide) * 0.5f, iconSide, iconSide), picture, ink);
        return Finish<T>(node, fill, onClick);
    }

    public static Button Button(Node parent, string name, RefRect r, string caption, NeonIcon? icon = null, NeonTone tone = NeonTone.Secondary, Action? onClick = null) =>
        Button<Button>(parent, name, r, caption, icon, tone, onClick);

    /// <summary>A square button with only an icon (the close button, the back button).</summary>
    public static T IconButton<T>(Node parent, string name, RefRect r, NeonIcon icon, NeonTone tone = NeonTone.Secondary, Action? onClick = null)
        where T : Button, new()
    {
        (Rgba fillColor, Rgba frameColor, Rgba ink) = NeonPalette.Of(tone);
        Node node = Place(parent, name, r);
        Image fill = RoundedFill(node, fillColor);
        FrameOf(node, frameColor);
        float side = MathF.Min(r.W, r.H) * 0.56f;
        Icon(node, "Icon", new RefRect((r.W - side) * 0.5f, (r.H - side) * 0.5f, side, side), icon, tone == NeonTone.Secondary ? NeonPalette.Accent : ink);
        return Finish<T>(node, fill, onClick);
    }

    public static Button IconButton(Node parent, string name, RefRect r, NeonIcon icon, NeonTone tone = NeonTone.Secondary, Action? onClick = null) =>
        IconButton<Button>(parent, name, r, icon, tone, onClick);

    /// <summary>
    /// A square on/off button showing <paramref name="on"/> or <paramref name="off"/> (a mute
    /// switch: sound and mute); clicking flips it. The toggle sits on a child of the returned
    /// toggle's parent, over the rounded back, because it swaps the picture of its own node's image.
    /// </summary>
    public static BaseToggle IconToggle(Node parent, string name, RefRect r, NeonIcon on, NeonIcon off, bool initOn)
    {
        Node node = Place(parent, name, r);
        Image fill = RoundedFill(Fill(node, "Back"), NeonPalette.ControlFill);
        FrameOf(node, NeonPalette.PanelFrame);
        Node face = Fill(node, "Switch", MathF.Min(r.W, r.H) * 0.12f);
        var picture = face.Add<Image>();
        picture.PreserveAspect = true;
        picture.Color = NeonPalette.Accent;
        Finish<Button>(face, fill, null);
        var toggle = face.Add<BaseToggle>();
        toggle.m_EnabledSprite = NeonIcons.Get(on);
        toggle.m_DisabledSprite = NeonIcons.Get(off);
        toggle.m_InitEnabled = initOn;
        // Outside a build batch the toggle was created before its sprites were set: flip it
        // there and back without events so its picture is the one of its state.
        toggle.SetEnabledWithoutEvent(!initOn);
        toggle.SetEnabledWithoutEvent(initOn);
        return toggle;
    }

    // ---- slider, switch and toast ------------------------------------------------------

    /// <summary>
    /// A slider row: <paramref name="caption"/> at the upper left, the value at the upper right and
    /// the track below. With <paramref name="valueFormat"/> the value text follows the slider; without
    /// it the caller writes the value text.
    /// </summary>
    public static NeonSlider Slider(Node parent, string name, RefRect r, string caption, float min, float max, float value,
        bool wholeNumbers = false, string? valueFormat = "0")
    {
        Node row = Place(parent, name, r);
        float textH = MathF.Round(r.H * 0.42f);
        int textSize = (int)MathF.Min(40f, textH * 0.8f);
        Label captionLabel = Text(row, "Caption", new RefRect(0f, 0f, r.W * 0.7f, textH), caption, textSize);
        Label valueLabel = Text(row, "Value", new RefRect(r.W * 0.7f, 0f, r.W * 0.3f, textH), "", textSize, NeonPalette.Accent, TextAlign.Right, FontStyle.Bold);

        float sliderH = r.H - textH;
        Node sliderNode = Place(row, "Slider", 0f, textH, r.W, sliderH);
        var hit = sliderNode.Add<Image>();
        hit.Color = Rgba.Clear;

        // Track, fill and handle; the handle's parent is the track the value is read along.
        float handle = MathF.Min(sliderH, 64f), trackH = MathF.Max(12f, sliderH * 0.26f);
        Node track = Place(sliderNode, "Track", handle * 0.5f, (sliderH - trackH) * 0.5f, r.W - handle, trackH);
        Pill(track, trackH, NeonPalette.Track).HitTarget = false;
        Node fillNode = Fill(track, "Fill");
        Pill(fillNode, trackH, NeonPalette.Accent).HitTarget = false;
        Node handleArea = Fill(track, "Handle Area");
        Node handleNode = Node.CreateUI("Handle", handleArea);
        RectTransform hr = handleNode.Rect!;
        hr.SizeDelta = new Vec2(handle * 1.5f, handle * 1.5f);
        var knob = handleNode.Add<Image>();
        knob.Sprite = NeonArt.Knob;
        knob.Color = Rgba.White;

        var slider = sliderNode.Add<Slider>();
        slider.TargetGraphic = knob;
        slider.Colors = Tints;
        slider.FillRect = fillNode.Rect;
        slider.HandleRect = hr;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.Value = value;
        if (valueFormat != null)
        {
            string format = valueFormat;
            void Show(float v) => valueLabel.Text = v.ToString(format, CultureInfo.InvariantCulture);
            Show(slider.Value);
            slider.OnValueChanged.AddListener(Show);
        }
        return new NeonSlider(row, slider, captionLabel, valueLabel);
    }

    /// <summary>A switch row: <paramref name="caption"/> at the left and a sliding switch at the right; a click anywhere on the row flips it.</summary>
    public static NeonToggle Toggle(Node parent, string name, RefRect r, string caption, bool isOn)
    {
        Node row = Place(parent, name, r);
        var hit = row.Add<Image>();
        hit.Color = Rgba.Clear;
        float h = MathF.Min(r.H, 72f), w = h * 1.9f;
        Label captionLabel = Text(row, "Caption", new RefRect(0f, 0f, r.W - w - 24f, r.H), caption, (int)MathF.Min(40f, r.H * 0.55f));

        Node track = Place(row, "Switch", r.W - w, (r.H - h) * 0.5f, w, h);
        Image trackFill = Pill(track, h, NeonPalette.Track);
        trackFill.HitTarget = false;
        Node lit = Fill(track, "On");
        Image litFill = Pill(lit, h, NeonPalette.Accent);
        litFill.HitTarget = false;
        Pill(Fill(track, "Rim"), h, NeonPalette.PanelFrame, frame: true).HitTarget = false;
        Node knobArea = Fill(track, "Knob Area");
        knobArea.Rect!.Stretch(h * 0.5f, 0f, h * 0.5f, 0f);
        Node knobNode = Node.CreateUI("Knob", knobArea);
        knobNode.Rect!.SizeDelta = new Vec2(h * 1.1f, h * 1.1f);
        var knob = knobNode.Add<Image>();
        knob.Sprite = NeonArt.Knob;
        knob.Color = Rgba.White;
        knob.HitTarget = false;

        var toggle = row.Add<Toggle>();
        toggle.TargetGraphic = trackFill;
        toggle.Colors = Tints;
        toggle.Checkmark = litFill;
        toggle.SetIsOnWithoutNotify(isOn);
        // The lit track shows only while on; set it here too, for a toggle that stays off.
        litFill.Enabled = isOn;
        var slide = row.Add<SwitchKnob>();
        slide.Toggle = toggle;
        slide.Knob = knobNode.Rect;
        return new NeonToggle(row, toggle, captionLabel);
    }

    /// <summary>A toast at the rectangle <paramref name="r"/>: hidden until <see cref="NeonToast.Show"/>.</summary>
    public static NeonToast Toast(Node parent, RefRect r)
    {
        Node node = Place(parent, "Toast", r);
        var group = node.Add<CanvasGroup>();
        group.BlocksHits = false;
        group.Interactable = false;
        Node body = Fill(node, "Body");
        Pill(body, r.H, new Rgba(0.05f, 0.1f, 0.24f, 0.95f)).HitTarget = false;
        Pill(Fill(body, "Rim"), r.H, NeonPalette.Accent, frame: true).HitTarget = false;
        Label message = Text(body, "Message", new RefRect(r.H * 0.5f, 4f, r.W - r.H, r.H - 8f), "", (int)MathF.Min(40f, r.H * 0.42f), NeonPalette.Text, TextAlign.Center);
        var toast = node.Add<NeonToast>();
        toast.Body = body;
        toast.Message = message;
        toast.Group = group;
        body.Active = false;
        return toast;
    }

    private static T Finish<T>(Node node, Image fill, Action? onClick) where T : Button, new()
    {
        var button = node.Add<T>();
        button.TargetGraphic = fill;
        button.Colors = Tints;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }
}
