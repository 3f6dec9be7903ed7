using Nexo;
using Nexo.UI;

namespace DQ.MZ.App.Showcase;

/// <summary>Small builders for UI nodes placed by reference-canvas rectangles (top-left, y down).</summary>
internal sealed class UiKit
{
    private readonly ShowcaseArt _art;

    public UiKit(ShowcaseArt art) => _art = art;

    public ShowcaseArt Art => _art;

    /// <summary>A UI node at a rectangle of <paramref name="parent"/>, given from the parent's top-left corner.</summary>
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

    /// <summary>A UI node filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static Node Fill(Node parent, string name, float inset = 0f)
    {
        Node node = Node.CreateUI(name, parent);
        node.Rect!.Stretch(inset, inset, inset, inset);
        return node;
    }

    public static Node Place(Node parent, string name, RefRect r, RefRect? origin = null) =>
        Place(parent, name, r.X - (origin?.X ?? 0f), r.Y - (origin?.Y ?? 0f), r.W, r.H);

    /// <summary>A glassy panel: dark rounded fill and a glowing frame.</summary>
    public Node Panel(Node parent, string name, RefRect r, Rgba frame)
    {
        Node panel = Place(parent, name, r);
        Sliced(panel, _art.RoundedFill, ShowcasePalette.PanelFill).HitTarget = false;
        FrameOf(panel, frame);
        return panel;
    }

    /// <summary>A glowing frame over a node's rectangle; its empty middle is not drawn at all.</summary>
    public Image FrameOf(Node node, Rgba color)
    {
        Image frame = Sliced(Fill(node, "Frame"), _art.Frame, color);
        frame.FillCenter = false;
        frame.HitTarget = false;
        return frame;
    }

    public Image Sliced(Node node, Nexo.Rendering.Sprite sprite, Rgba color)
    {
        var image = node.Add<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        int b = ShowcaseArt.SliceBorder;
        image.SliceBorder = new System.Numerics.Vector4(b, b, b, b);
        image.BorderScale = 0.5f;
        image.Color = color;
        return image;
    }

    public static Label Text(Node node, string text, int size, Rgba color, TextAlign align = TextAlign.Left, string? font = null, FontStyle style = FontStyle.Normal)
    {
        var label = node.Add<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Font = font ?? "Noto Sans";
        label.Style = style;
        label.HitTarget = false;
        return label;
    }

    /// <summary>Tints that brighten on hover and dim on press, so every control answers the pointer.</summary>
    public static TintColors Tints => new()
    {
        Normal = Rgba.White,
        Highlighted = new Rgba(1.25f, 1.25f, 1.25f, 1f),
        Pressed = new Rgba(0.7f, 0.7f, 0.75f, 1f),
        Disabled = new Rgba(0.5f, 0.5f, 0.5f, 0.5f),
        Multiplier = 1f,
        FadeDuration = 0.08f,
    };
}
