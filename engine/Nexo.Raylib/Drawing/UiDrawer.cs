using System.Numerics;
using Nexo.Raylib.Text;
using Nexo.Rendering;
using Nexo.UI;
using Raylib_cs;
using Image = Nexo.UI.Image;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// Draws the canvases above the world: root canvases by sort order, each graphic in hierarchy
/// order with its group alpha, clipped by the masks above it (scissor rectangles in window
/// pixels). Images draw their sprite simple, nine-sliced or filled; labels draw the runs their
/// layout placed, through cached text pictures.
/// </summary>
internal sealed class UiDrawer
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<PlacedRun> _runs = new();
    private readonly PlacedTextRequest _request = new();
    private readonly GpuTextureCache _textures;
    private readonly TextTextureCache? _text;
    private readonly BuiltinText _builtin;
    private ViewRect _view;
    private bool _scissor;
    private UiRect _scissorRect;

    public UiDrawer(GpuTextureCache textures, TextTextureCache? text, BuiltinText builtin)
    {
        _textures = textures;
        _text = text;
        _builtin = builtin;
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    public void Draw(ViewRect view)
    {
        _view = view;
        DrawnCount = 0;
        Gfx.ResetState();
        Canvas.CollectDrawOrder(_canvases);
        foreach (Canvas canvas in _canvases)
        {
            canvas.CollectDrawItems(_items);
            foreach (UiDrawItem item in _items)
            {
                if (!SetClip(item)) continue;
                try
                {
                    DrawItem(item);
                    DrawnCount++;
                }
                catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
                {
                    Log.Error("Drawing " + item.Graphic + " failed", ex);
                }
            }
        }
        EndClip();
        Gfx.Flush();
    }

    private void DrawItem(UiDrawItem item)
    {
        Rgba color = item.Color;
        if (color.a <= 0.001f) return;
        switch (item.Graphic)
        {
            case Label label:
                DrawLabel(label, color);
                DrawCaret(label, color);
                break;
            case Image image:
                DrawImage(image, color);
                break;
        }
    }

    /// <summary>The map from a rectangle's own space (y up) to window pixels (y down).</summary>
    private Matrix3x2 LocalToWindow(RectTransform rect)
    {
        Vec2 o = rect.LocalToScreen(Vec2.Zero);
        Vec2 x = rect.LocalToScreen(Vec2.UnitX) - o;
        Vec2 y = rect.LocalToScreen(Vec2.UnitY) - o;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X + _view.X, o.Y + _view.Y);
    }

    // ---- images --------------------------------------------------------------------------

    private void DrawImage(Image image, Rgba color)
    {
        RectTransform? rect = image.Rect;
        if (rect == null) return;
        UiRect r = image.GetDrawRect();
        if (r.Width <= 0f || r.Height <= 0f) return;
        Matrix3x2 m = LocalToWindow(rect);
        Color c = Gfx.ToColor(color);
        Sprite? sprite = image.Sprite;
        uint tex = sprite != null ? _textures.Get(sprite.Texture) : 0;
        (Vec2 uv0, Vec2 uv1) = sprite != null ? sprite.Uv : (Vec2.Zero, Vec2.One);

        switch (image.Type)
        {
            case ImageType.Sliced when sprite != null && tex != 0:
                DrawSliced(m, r, sprite, tex, image, c);
                break;
            case ImageType.Filled:
                DrawFilled(m, r, tex, uv0, uv1, image, c);
                break;
            default:
                Quad(m, r, tex, uv0, uv1, c);
                break;
        }
    }

    /// <summary>A local rectangle (y up) with the texture's top on its top edge; a plain colour when there is no texture.</summary>
    private static void Quad(in Matrix3x2 m, UiRect r, uint tex, Vec2 uv0, Vec2 uv1, Color c)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (tex == 0) Gfx.Rect(m, r.X, r.Y, r.Width, r.Height, c);
        else Gfx.TexturedQuad(m, tex, r.X, r.YMax, r.Width, -r.Height, uv0, uv1, c);
    }

    private static void DrawSliced(in Matrix3x2 m, UiRect r, Sprite sprite, uint tex, Image image, Color c)
    {
        Vector4 b = image.SliceBorder;
        float k = image.BorderScale;
        // Borders in local units, shrunk together when the rectangle is smaller than both sides.
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        float sx = left + right > r.Width && left + right > 0f ? r.Width / (left + right) : 1f;
        float sy = bottom + top > r.Height && bottom + top > 0f ? r.Height / (bottom + top) : 1f;
        left *= sx; right *= sx; bottom *= sy; top *= sy;

        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        PixelRect pr = sprite.Rect;
        Span<float> xs = stackalloc float[] { r.X, r.X + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMax, r.YMax - top, r.Y + bottom, r.Y };
        Span<float> us = stackalloc float[] { pr.X / tw, (pr.X + b.X) / tw, (pr.Right - b.Z) / tw, pr.Right / tw };
        Span<float> vs = stackalloc float[] { pr.Y / th, (pr.Y + b.W) / th, (pr.Bottom - b.Y) / th, pr.Bottom / th };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !image.FillCenter) continue;
                float w = xs[col + 1] - xs[col], h = ys[row] - ys[row + 1];
                if (w <= 0.001f || h <= 0.001f) continue;
                Gfx.TexturedQuad(m, tex, xs[col], ys[row], w, -h, new Vec2(us[col], vs[row]), new Vec2(us[col + 1], vs[row + 1]), c);
            }
        }
    }

    private static void DrawFilled(in Matrix3x2 m, UiRect r, uint tex, Vec2 uv0, Vec2 uv1, Image image, Color c)
    {
        float amount = image.FillAmount;
        if (amount <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * amount;
                bool fromRight = image.FillOrigin == 1;
                float x = fromRight ? r.XMax - w : r.X;
                float u0 = uv0.X + (uv1.X - uv0.X) * ((x - r.X) / r.Width);
                float u1 = uv0.X + (uv1.X - uv0.X) * ((x + w - r.X) / r.Width);
                Quad(m, new UiRect(x, r.Y, w, r.Height), tex, new Vec2(u0, uv0.Y), new Vec2(u1, uv1.Y), c);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * amount;
                bool fromTop = image.FillOrigin == 1;
                float y = fromTop ? r.YMax - h : r.Y;
                // v runs downward while local y runs upward.
                float v0 = uv0.Y + (uv1.Y - uv0.Y) * ((r.YMax - (y + h)) / r.Height);
                float v1 = uv0.Y + (uv1.Y - uv0.Y) * ((r.YMax - y) / r.Height);
                Quad(m, new UiRect(r.X, y, r.Width, h), tex, new Vec2(uv0.X, v0), new Vec2(uv1.X, v1), c);
                break;
            }
            default:
                RadialFill(m, r, tex, uv0, uv1, image.FillOrigin, image.FillClockwise, amount, c);
                break;
        }
    }

    /// <summary>The part of the rectangle swept from the origin side around its centre, as a fan with exact corners.</summary>
    private static void RadialFill(in Matrix3x2 m, UiRect r, uint tex, Vec2 uv0, Vec2 uv1, int origin, bool clockwise, float amount, Color c)
    {
        if (amount >= 0.9999f)
        {
            Quad(m, r, tex, uv0, uv1, c);
            return;
        }
        // Angles in the rectangle's own space (y up), counter-clockwise from +x.
        float start = (origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f }) * MathF.PI / 180f;
        float sweep = amount * MathF.Tau * (clockwise ? -1f : 1f);
        // At most the start, four corners and the end: on the stack, nothing allocated per frame.
        Span<float> angles = stackalloc float[6];
        int count = 0;
        angles[count++] = 0f;
        Vec2 center = r.Center;
        for (int corner = 0; corner < 4; corner++)
        {
            Vec2 p = corner switch { 0 => new Vec2(r.XMax, r.YMax), 1 => new Vec2(r.X, r.YMax), 2 => new Vec2(r.X, r.Y), _ => new Vec2(r.XMax, r.Y) };
            float a = MathF.Atan2(p.Y - center.Y, p.X - center.X) - start;
            // Relative angle in the sweep's direction, 0..2π.
            a = clockwise ? -a : a;
            a = ((a % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (a > 0f && a < MathF.Abs(sweep)) angles[count++] = a;
        }
        angles[count++] = MathF.Abs(sweep);
        angles[..count].Sort();

        Vec2 previous = default;
        for (int i = 0; i < count; i++)
        {
            float a = start + (clockwise ? -angles[i] : angles[i]);
            Vec2 point = EdgePoint(r, center, new Vec2(MathF.Cos(a), MathF.Sin(a)));
            if (i > 0) Triangle(m, r, tex, uv0, uv1, center, previous, point, c);
            previous = point;
        }
    }

    private static Vec2 EdgePoint(UiRect r, Vec2 center, Vec2 dir)
    {
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return center + dir * MathF.Min(tx, ty);
    }

    private static void Triangle(in Matrix3x2 m, UiRect r, uint tex, Vec2 uv0, Vec2 uv1, Vec2 a, Vec2 b, Vec2 d, Color c)
    {
        Vec2 Uv(Vec2 p) => new(uv0.X + (uv1.X - uv0.X) * (p.X - r.X) / r.Width, uv0.Y + (uv1.Y - uv0.Y) * (r.YMax - p.Y) / r.Height);
        Vec2 ta = Vector2.Transform(a, m), tb = Vector2.Transform(b, m), td = Vector2.Transform(d, m);
        Vec2 ua = Uv(a), ub = Uv(b), ud = Uv(d);
        Gfx.TexturedTriangle(tex, ta, tb, td, ua, ub, ud, c);
    }

    // ---- labels --------------------------------------------------------------------------

    private void DrawLabel(Label label, Rgba color)
    {
        RectTransform? rect = label.Rect;
        if (rect == null) return;
        UI.TextLayout layout = label.Layout;
        if (layout.Runs.Count == 0) return;
        UiRect r = rect.Rect;
        Vec2 scale = rect.GetScreenScale();
        float px = scale.Y > 0f ? scale.Y : 1f;

        if (_text == null)
        {
            _builtin.DrawLabel(label, LocalToWindow(rect), color);
            return;
        }

        // Runs in picture pixels: from the rectangle's top-left, y down.
        _runs.Clear();
        foreach (UI.TextRun run in layout.Runs)
        {
            if (string.IsNullOrEmpty(run.Text)) continue;
            Rgba? own = run.HasColor ? run.Color.WithAlpha(1f) : null;
            _runs.Add(new PlacedRun(run.Text, run.Style, run.Size * px, own, (run.X - r.X) * scale.X, (r.YMax - run.Y) * px));
        }
        if (_runs.Count == 0) return;
        _request.Set(_runs, label.Font, new Vec2(r.Width * scale.X, r.Height * px));
        TextPicture picture = _text.Get(_request);

        Matrix3x2 m = LocalToWindow(rect);
        // The picture is in pixels from the top-left corner; map it through the rectangle, unscaled.
        Vec2 topLeft = Vector2.Transform(new Vec2(r.X, r.YMax), m);
        Vec2 right = Vector2.Normalize(new Vec2(m.M11, m.M12));
        Vec2 down = -Vector2.Normalize(new Vec2(m.M21, m.M22));
        bool upright = MathF.Abs(right.Y) < 1e-4f && MathF.Abs(down.X) < 1e-4f;
        if (upright) topLeft = new Vec2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        var pm = new Matrix3x2(right.X, right.Y, down.X, down.Y, topLeft.X, topLeft.Y);

        if (picture.Tinted is TextPictureLayer t) DrawLayer(pm, t, Gfx.ToColor(color));
        if (picture.Colored is TextPictureLayer c) DrawLayer(pm, c, Gfx.ToColor(new Rgba(1f, 1f, 1f, color.a)));
    }

    /// <summary>The blinking caret of a focused text field, drawn with its text label.</summary>
    private void DrawCaret(Label label, Rgba color)
    {
        InputField? field = label.Node.GetInParents<InputField>();
        if (field == null || !ReferenceEquals(field.TextLabel, label) || !field.IsCaretVisible || label.Rect == null) return;
        if (!field.TryGetCaretRect(out UiRect caret)) return;
        Gfx.Rect(LocalToWindow(label.Rect), caret.X, caret.Y, caret.Width, caret.Height, Gfx.ToColor(color));
    }

    private static void DrawLayer(in Matrix3x2 m, TextPictureLayer layer, Color tint) =>
        Gfx.TexturedQuad(m, layer.TextureId, layer.OffsetX, layer.OffsetY, layer.Width, layer.Height, Vec2.Zero, Vec2.One, tint);

    // ---- clipping ------------------------------------------------------------------------

    /// <summary>Sets the scissor for an item; false when its clip rectangle is empty (nothing to draw).</summary>
    private bool SetClip(UiDrawItem item)
    {
        if (!item.IsClipped)
        {
            EndClip();
            return true;
        }
        UiRect clip = item.Clip;
        if (clip.Width <= 0.5f || clip.Height <= 0.5f) return false;
        if (_scissor && clip == _scissorRect) return true;
        EndClip();
        Gfx.Flush();
        int x0 = (int)MathF.Floor(clip.X) + _view.X, y0 = (int)MathF.Floor(clip.Y) + _view.Y;
        int x1 = (int)MathF.Ceiling(clip.XMax) + _view.X, y1 = (int)MathF.Ceiling(clip.YMax) + _view.Y;
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = true;
        _scissorRect = clip;
        return true;
    }

    private void EndClip()
    {
        if (!_scissor) return;
        Gfx.Flush();
        RL.EndScissorMode();
        _scissor = false;
    }
}
