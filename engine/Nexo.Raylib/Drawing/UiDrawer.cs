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
/// <remarks>
/// A frame goes <see cref="Prepare"/> (collect the graphics, give each a digest of what decides
/// its pixels and a box that holds them; this may upload textures and text pictures, so it runs
/// with the window's context, after the frame's logic), then <see cref="AddDamage"/> (what changed
/// since the frame prepared before), then <see cref="Draw(ViewRect, DamageRegion?)"/>, everything
/// or only inside the damaged boxes. A kept picture drawn that way equals one drawn whole: for every
/// index of the two draw lists either the same graphic draws the same pixels, or both its boxes are
/// redrawn, so a pixel outside the damage sees the same graphics draw the same things over it.
/// </remarks>
internal sealed class UiDrawer
{
    /// <summary>Antialiasing, bilinear edges and the rounding of pixel snapping reach this far past the geometry.</summary>
    private const int Bleed = 2;

    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<PlacedRun> _runs = new();
    private readonly PlacedTextRequest _request = new();
    private readonly GpuTextureCache _textures;
    private readonly TextTextureCache? _text;
    private readonly BuiltinText _builtin;
    private UiPreparedItem[] _current = new UiPreparedItem[64];
    private UiPreparedItem[] _previous = new UiPreparedItem[64];
    private int _currentCount;
    private int _previousCount;
    private ViewRect _view;
    private ViewRect _previousView;
    private bool _prepared;
    private bool _hasPrevious;
    private bool _forget;
    private bool _undigestable;
    private bool _previousUndigestable;
    private bool _scissor;
    private PixelBox _scissorBox;

    public UiDrawer(GpuTextureCache textures, TextTextureCache? text, BuiltinText builtin)
    {
        _textures = textures;
        _text = text;
        _builtin = builtin;
    }

    /// <summary>Graphics drawn in the last frame (one drawn in two damaged boxes counts twice).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Graphics in the prepared frame, drawn or not.</summary>
    public int PreparedCount => _currentCount;

    /// <summary>The box in window pixels that holds everything the prepared graphic at that index draws.</summary>
    public PixelBox PreparedBox(int index) => (uint)index < (uint)_currentCount ? _current[index].Box : PixelBox.Empty;

    /// <summary>The digest of the prepared graphic at that index.</summary>
    public ulong PreparedDigest(int index) => (uint)index < (uint)_currentCount ? _current[index].Digest : 0UL;

    /// <summary>The graphic prepared at that index.</summary>
    public Graphic? PreparedGraphic(int index) => (uint)index < (uint)_currentCount ? _current[index].Graphic : null;

    /// <summary>Prepares and draws everything, as one call.</summary>
    public void Draw(ViewRect view)
    {
        Prepare(view);
        Draw(view, null);
    }

    /// <summary>The next <see cref="AddDamage"/> gives the whole picture: what was drawn before is gone (a new target, a lost context).</summary>
    public void ForgetPrevious()
    {
        _forget = true;
        _hasPrevious = false;
    }

    /// <summary>Collects this frame's graphics with their digests and boxes; the frame prepared before is kept to compare with.</summary>
    public void Prepare(ViewRect view)
    {
        (_previous, _current) = (_current, _previous);
        int stale = _previousCount;
        _previousCount = _currentCount;
        _previousView = _view;
        _previousUndigestable = _undigestable;
        _hasPrevious = _prepared && !_forget;
        _forget = false;
        _prepared = true;
        _undigestable = false;
        _view = view;
        _currentCount = 0;

        Canvas.CollectDrawOrder(_canvases);
        for (int c = 0; c < _canvases.Count; c++)
        {
            _canvases[c].CollectDrawItems(_items);
            for (int i = 0; i < _items.Count; i++)
            {
                if (_currentCount == _current.Length) Array.Resize(ref _current, _current.Length * 2);
                PrepareItem(_items[i], ref _current[_currentCount++]);
            }
        }
        // Let go of graphics the frame before last held and this one did not overwrite.
        if (stale > _currentCount) Array.Clear(_current, _currentCount, Math.Min(stale, _current.Length) - _currentCount);
    }

    /// <summary>
    /// Adds to <paramref name="region"/> the boxes, old and new, of every graphic that draws
    /// differently from the frame prepared before; the whole picture when that frame is not
    /// known, the view moved, or a graphic cannot be vouched for.
    /// </summary>
    public void AddDamage(DamageRegion region)
    {
        ArgumentNullException.ThrowIfNull(region);
        if (!_prepared || !_hasPrevious || _previousView != _view || _undigestable || _previousUndigestable)
        {
            region.AddWhole();
            return;
        }
        int n = Math.Max(_currentCount, _previousCount);
        for (int i = 0; i < n && !region.IsWhole; i++)
        {
            bool inNew = i < _currentCount, inOld = i < _previousCount;
            if (inNew && inOld && ReferenceEquals(_current[i].Graphic, _previous[i].Graphic) && _current[i].Digest == _previous[i].Digest) continue;
            if (inOld) region.Add(_previous[i].Box);
            if (inNew) region.Add(_current[i].Box);
        }
    }

    /// <summary>
    /// Draws the prepared graphics: all of them when <paramref name="region"/> is null or whole,
    /// otherwise box by box, each graphic that reaches the box cut to it (and to its masks).
    /// </summary>
    public void Draw(ViewRect view, DamageRegion? region)
    {
        if (!_prepared || view != _view) Prepare(view);
        DrawnCount = 0;
        Gfx.ResetState();
        if (region == null || region.IsWhole)
        {
            for (int i = 0; i < _currentCount; i++)
            {
                ref UiPreparedItem item = ref _current[i];
                if (!Draws(item)) continue;
                if (item.IsClipped) SetScissor(item.ClipBox);
                else EndClip();
                DrawPrepared(ref item);
            }
        }
        else
        {
            foreach (PixelBox box in region.Boxes)
            {
                for (int i = 0; i < _currentCount; i++)
                {
                    ref UiPreparedItem item = ref _current[i];
                    if (!Draws(item) || !item.Box.Intersects(box)) continue;
                    PixelBox scissor = item.IsClipped ? box.Intersect(item.ClipBox) : box;
                    if (scissor.IsEmpty) continue;
                    SetScissor(scissor);
                    DrawPrepared(ref item);
                }
            }
        }
        EndClip();
        Gfx.Flush();
    }

    private static bool Draws(in UiPreparedItem item) => item.Kind is UiItemKind.Image or UiItemKind.Label or UiItemKind.BuiltinLabel;

    private void DrawPrepared(ref UiPreparedItem item)
    {
        try
        {
            switch (item.Kind)
            {
                case UiItemKind.Image:
                    DrawImage((Image)item.Graphic, in item);
                    break;
                case UiItemKind.Label:
                    DrawLabel(in item);
                    DrawCaret(in item);
                    break;
                case UiItemKind.BuiltinLabel:
                    if (((Label)item.Graphic).Layout.Runs.Count > 0) _builtin.DrawLabel((Label)item.Graphic, item.Local, item.Color);
                    DrawCaret(in item);
                    break;
            }
            DrawnCount++;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Error("Drawing " + item.Graphic + " failed", ex);
        }
    }

    // ---- preparing -----------------------------------------------------------------------

    private void PrepareItem(in UiDrawItem drawItem, ref UiPreparedItem item)
    {
        Graphic graphic = drawItem.Graphic;
        item = default;
        item.Graphic = graphic;
        item.Color = drawItem.Color;
        ulong h = UiDigest.Seed;
        UiDigest.MixIdentity(ref h, graphic);
        UiDigest.Mix(ref h, item.Color);
        UiDigest.Mix(ref h, drawItem.IsClipped);
        if (drawItem.IsClipped)
        {
            UiRect clip = drawItem.Clip;
            UiDigest.Mix(ref h, clip);
            // Written so that NaN counts as empty too.
            if (!(clip.Width > 0.5f && clip.Height > 0.5f))
            {
                Finish(ref item, ref h, UiItemKind.None);
                return;
            }
            item.IsClipped = true;
            item.ClipBox = ClipPixels(clip);
        }
        if (item.Color.a <= 0.001f)
        {
            Finish(ref item, ref h, UiItemKind.None);
            return;
        }
        try
        {
            switch (graphic)
            {
                case Label label:
                    PrepareLabel(label, ref item, ref h);
                    break;
                case Image image:
                    PrepareImage(image, ref item, ref h);
                    break;
                default:
                    item.Kind = UiItemKind.Unknown;
                    _undigestable = true;
                    break;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Error("Drawing " + graphic + " failed", ex);
            item.Kind = UiItemKind.None;
            item.Box = PixelBox.Empty;
        }
        if (item.IsClipped) item.Box = item.Box.Intersect(item.ClipBox);
        Finish(ref item, ref h, item.Kind);
    }

    private static void Finish(ref UiPreparedItem item, ref ulong h, UiItemKind kind)
    {
        item.Kind = kind;
        if (kind == UiItemKind.None) item.Box = PixelBox.Empty;
        UiDigest.Mix(ref h, (int)kind);
        item.Digest = h;
    }

    /// <summary>The scissor of a clip rectangle: the whole pixels it touches, in the window.</summary>
    private PixelBox ClipPixels(UiRect clip)
    {
        PixelBox b = PixelBox.Covering(clip.X, clip.Y, clip.XMax, clip.YMax);
        return b.Offset(_view.X, _view.Y);
    }

    private void PrepareImage(Image image, ref UiPreparedItem item, ref ulong h)
    {
        RectTransform? rect = image.Rect;
        if (rect == null) return;
        UiRect r = image.GetDrawRect();
        if (!(r.Width > 0f && r.Height > 0f)) return;
        Matrix3x2 m = LocalToWindow(rect);
        Sprite? sprite = image.Sprite;
        uint tex = sprite != null ? _textures.Get(sprite.Texture) : 0;
        (Vec2 uv0, Vec2 uv1) = sprite != null ? sprite.Uv : (Vec2.Zero, Vec2.One);
        item.Kind = UiItemKind.Image;
        item.Local = m;
        item.Rect = r;
        item.Texture = tex;
        item.Uv0 = uv0;
        item.Uv1 = uv1;
        item.Box = Covering(m, r.X, r.Y, r.XMax, r.YMax).Inflate(Bleed);

        UiDigest.Mix(ref h, m);
        UiDigest.Mix(ref h, r);
        UiDigest.Mix(ref h, (ulong)tex);
        UiDigest.Mix(ref h, sprite);
        UiDigest.Mix(ref h, (int)image.Type);
        UiDigest.Mix(ref h, image.SliceBorder);
        UiDigest.Mix(ref h, image.BorderScale);
        UiDigest.Mix(ref h, image.FillCenter);
        UiDigest.Mix(ref h, (int)image.FillMethod);
        UiDigest.Mix(ref h, image.FillOrigin);
        UiDigest.Mix(ref h, image.FillAmount);
        UiDigest.Mix(ref h, image.FillClockwise);
    }

    private void PrepareLabel(Label label, ref UiPreparedItem item, ref ulong h)
    {
        RectTransform? rect = label.Rect;
        if (rect == null) return;
        UiRect r = rect.Rect;
        Vec2 scale = rect.GetScreenScale();
        Matrix3x2 m = LocalToWindow(rect);
        item.Local = m;
        UiDigest.Mix(ref h, m);
        UiDigest.Mix(ref h, r);
        UiDigest.Mix(ref h, scale);
        UiDigest.Mix(ref h, label.Font);

        UI.TextLayout layout = label.Layout;
        IReadOnlyList<UI.TextRun> runs = layout.Runs;
        UiDigest.Mix(ref h, runs.Count);
        for (int i = 0; i < runs.Count; i++)
        {
            UI.TextRun run = runs[i];
            UiDigest.Mix(ref h, run.Text);
            UiDigest.Mix(ref h, (int)run.Style);
            UiDigest.Mix(ref h, run.Size);
            UiDigest.Mix(ref h, run.HasColor);
            UiDigest.Mix(ref h, run.Color);
            UiDigest.Mix(ref h, run.X);
            UiDigest.Mix(ref h, run.Y);
            UiDigest.Mix(ref h, run.Width);
            UiDigest.Mix(ref h, run.Height);
        }

        PixelBox box = PixelBox.Empty;
        if (_text == null)
        {
            item.Kind = UiItemKind.BuiltinLabel;
            box = BuiltinBox(runs, m, scale);
        }
        else
        {
            item.Kind = UiItemKind.Label;
            PrepareTextPicture(layout, r, scale, label.Font, ref item, ref h);
            if (item.Picture is TextPicture picture)
            {
                if (picture.Tinted is TextPictureLayer t) box = box.Union(LayerBox(item.PictureMap, t));
                if (picture.Colored is TextPictureLayer c) box = box.Union(LayerBox(item.PictureMap, c));
            }
        }

        PrepareCaret(label, ref item, ref h);
        if (item.Caret) box = box.Union(Covering(m, item.CaretRect.X, item.CaretRect.Y, item.CaretRect.XMax, item.CaretRect.YMax));
        item.Box = box.Inflate(Bleed);
    }

    private void PrepareTextPicture(UI.TextLayout layout, UiRect r, Vec2 scale, string? font, ref UiPreparedItem item, ref ulong h)
    {
        IReadOnlyList<UI.TextRun> runs = layout.Runs;
        if (runs.Count == 0 || _text == null) return;
        float px = scale.Y > 0f ? scale.Y : 1f;

        // Runs in picture pixels: from the rectangle's top-left, y down.
        _runs.Clear();
        for (int i = 0; i < runs.Count; i++)
        {
            UI.TextRun run = runs[i];
            if (string.IsNullOrEmpty(run.Text)) continue;
            Rgba? own = run.HasColor ? run.Color.WithAlpha(1f) : null;
            _runs.Add(new PlacedRun(run.Text, run.Style, run.Size * px, own, (run.X - r.X) * scale.X, (r.YMax - run.Y) * px));
        }
        if (_runs.Count == 0) return;
        _request.Set(_runs, font, new Vec2(r.Width * scale.X, r.Height * px));
        TextPicture picture = _text.Get(_request);

        Matrix3x2 m = item.Local;
        // The picture is in pixels from the top-left corner; map it through the rectangle, unscaled.
        Vec2 topLeft = Vector2.Transform(new Vec2(r.X, r.YMax), m);
        Vec2 right = Vector2.Normalize(new Vec2(m.M11, m.M12));
        Vec2 down = -Vector2.Normalize(new Vec2(m.M21, m.M22));
        bool upright = MathF.Abs(right.Y) < 1e-4f && MathF.Abs(down.X) < 1e-4f;
        if (upright) topLeft = new Vec2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        item.Picture = picture;
        item.PictureMap = new Matrix3x2(right.X, right.Y, down.X, down.Y, topLeft.X, topLeft.Y);

        UiDigest.Mix(ref h, item.PictureMap);
        Mix(ref h, picture.Tinted);
        Mix(ref h, picture.Colored);
    }

    private static void Mix(ref ulong h, TextPictureLayer? layer)
    {
        UiDigest.Mix(ref h, layer.HasValue);
        if (layer is not TextPictureLayer l) return;
        UiDigest.Mix(ref h, (ulong)l.TextureId);
        UiDigest.Mix(ref h, l.OffsetX);
        UiDigest.Mix(ref h, l.OffsetY);
        UiDigest.Mix(ref h, l.Width);
        UiDigest.Mix(ref h, l.Height);
    }

    /// <summary>The caret of a focused field whose text this label is, when it shows this frame.</summary>
    private static void PrepareCaret(Label label, ref UiPreparedItem item, ref ulong h)
    {
        InputField? field = label.Node.GetInParents<InputField>();
        if (field != null && ReferenceEquals(field.TextLabel, label) && field.IsCaretVisible && field.TryGetCaretRect(out UiRect caret))
        {
            item.Caret = true;
            item.CaretRect = caret;
        }
        UiDigest.Mix(ref h, item.Caret);
        if (item.Caret) UiDigest.Mix(ref h, item.CaretRect);
    }

    private static PixelBox LayerBox(in Matrix3x2 m, TextPictureLayer layer) =>
        Covering(m, layer.OffsetX, layer.OffsetY, layer.OffsetX + layer.Width, layer.OffsetY + layer.Height);

    /// <summary>
    /// Raylib's font draws each run unrotated from its mapped corner, one font size tall; its
    /// width is the layout's, which the same font measured, with a letter's room to spare.
    /// </summary>
    private static PixelBox BuiltinBox(IReadOnlyList<UI.TextRun> runs, in Matrix3x2 m, Vec2 scale)
    {
        PixelBox box = PixelBox.Empty;
        float k = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        for (int i = 0; i < runs.Count; i++)
        {
            UI.TextRun run = runs[i];
            Vec2 at = Vector2.Transform(new Vec2(run.X, run.Y), m);
            float size = MathF.Abs(run.Size * scale.Y);
            float x0 = MathF.Round(at.X), y0 = MathF.Round(at.Y + size * 0.1f);
            box = box.Union(PixelBox.Covering(x0 - size, y0 - size * 0.25f, x0 + MathF.Abs(run.Width) * k + 2f * size, y0 + size * 1.5f));
        }
        return box;
    }

    /// <summary>The whole pixels under a local rectangle mapped to the window.</summary>
    private static PixelBox Covering(in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        Vec2 a = Vector2.Transform(new Vec2(x0, y0), m), b = Vector2.Transform(new Vec2(x1, y0), m);
        Vec2 c = Vector2.Transform(new Vec2(x1, y1), m), d = Vector2.Transform(new Vec2(x0, y1), m);
        return PixelBox.Covering(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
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

    private static void DrawImage(Image image, in UiPreparedItem item)
    {
        UiRect r = item.Rect;
        Matrix3x2 m = item.Local;
        Color c = Gfx.ToColor(item.Color);
        uint tex = item.Texture;
        switch (image.Type)
        {
            case ImageType.Sliced when image.Sprite != null && tex != 0:
                DrawSliced(m, r, image.Sprite, tex, image, c);
                break;
            case ImageType.Filled:
                DrawFilled(m, r, tex, item.Uv0, item.Uv1, image, c);
                break;
            default:
                Quad(m, r, tex, item.Uv0, item.Uv1, c);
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

    private static void DrawLabel(in UiPreparedItem item)
    {
        if (item.Picture is not TextPicture picture) return;
        if (picture.Tinted is TextPictureLayer t) DrawLayer(item.PictureMap, t, Gfx.ToColor(item.Color));
        if (picture.Colored is TextPictureLayer c) DrawLayer(item.PictureMap, c, Gfx.ToColor(new Rgba(1f, 1f, 1f, item.Color.a)));
    }

    /// <summary>The blinking caret of a focused text field, drawn with its text label.</summary>
    private static void DrawCaret(in UiPreparedItem item)
    {
        if (!item.Caret) return;
        UiRect caret = item.CaretRect;
        Gfx.Rect(item.Local, caret.X, caret.Y, caret.Width, caret.Height, Gfx.ToColor(item.Color));
    }

    private static void DrawLayer(in Matrix3x2 m, TextPictureLayer layer, Color tint) =>
        Gfx.TexturedQuad(m, layer.TextureId, layer.OffsetX, layer.OffsetY, layer.Width, layer.Height, Vec2.Zero, Vec2.One, tint);

    // ---- clipping ------------------------------------------------------------------------

    private void SetScissor(PixelBox box)
    {
        if (_scissor && box == _scissorBox) return;
        EndClip();
        // What was batched before belongs to the old scissor.
        Gfx.Flush();
        RL.BeginScissorMode(box.X0, box.Y0, box.Width, box.Height);
        _scissor = true;
        _scissorBox = box;
    }

    private void EndClip()
    {
        if (!_scissor) return;
        Gfx.Flush();
        RL.EndScissorMode();
        _scissor = false;
    }
}
