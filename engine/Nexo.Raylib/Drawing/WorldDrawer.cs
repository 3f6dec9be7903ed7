using System.Numerics;
using Nexo.Physics;
using Nexo.Rendering;
using Raylib_cs;
using Material = Nexo.Rendering.Material;
using Texture = Nexo.Rendering.Texture;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// Draws the world's renderers through its cameras, back to front, and their glow for the
/// bloom. Drawing reads the renderers and never changes them.
/// </summary>
internal sealed class WorldDrawer : IDisposable
{
    /// <summary>Shapes fainter than this let the glow behind them through rather than hide it.</summary>
    private const float OccluderAlpha = 0.5f;

    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _order = new();
    private readonly GpuTextureCache _textures;
    private readonly uint _dot;
    private readonly ITextureStore _store;
    private readonly StillPrefix _still = new();
    private Renderer[] _items = new Renderer[256];
    private int[] _itemCamera = new int[256];
    private ulong[] _hashes = new ulong[256];
    private Matrix4x4[] _views = new Matrix4x4[4];
    private Matrix4x4[] _glowViews = new Matrix4x4[4];
    private int _count, _lastCount;
    private Color _clear;
    private Vec2[] _points = new Vec2[64];
    private Color[] _colors = new Color[64];
    // Where each draw item lands in view pixels, this frame and the last, for redrawing only what changed.
    private PixelBox[] _boxes = new PixelBox[256];
    private Renderer[] _lastItems = new Renderer[256];
    private ulong[] _lastHashes = new ulong[256];
    private PixelBox[] _lastBoxes = new PixelBox[256];
    private int _lastItemCount;
    private bool _lastKnown;
    private ulong _lastKey;
    private PixelBox _within;
    // Particles wholly outside this box of the pass's own pixels are skipped (empty: none are).
    private PixelBox _particleClip;

    public WorldDrawer(ITextureStore store, GpuTextureCache textures)
    {
        _store = store;
        _textures = textures;
        _dot = store.Upload(SoftDot.Size, SoftDot.Size, SoftDot.Pixels(), smooth: true);
    }

    /// <summary>Renderers drawn in the last frame (all cameras).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>How many leading draw items of the last frame came from the still picture.</summary>
    public int StillCount { get; private set; }

    /// <summary>Changes whenever the still picture is drawn anew; the glow's own still picture follows it.</summary>
    public int StillGeneration => _still.Generation;

    /// <summary>Frames whose still picture had to be drawn anew (the frame benchmark reads it).</summary>
    public long StillRebuilds { get; private set; }


    /// <summary>
    /// Draws every camera's view into the current target, which covers the view of
    /// <paramref name="width"/> × <paramref name="height"/> pixels. The first camera clears it with
    /// its background colour; without a camera the target is cleared to <paramref name="fallback"/>.
    /// </summary>
    public void Draw(World world, int width, int height, Rgba fallback)
    {
        Collect(world, width, height, fallback);
        StillCount = 0;
        _still.Invalidate();
        ForgetLastFrame();
        Gfx.ResetState();
        Raylib_cs.Raylib.ClearBackground(_clear);
        DrawItems(0, _count);
        Gfx.SetBlendNow(BlendKind.Alpha);
    }

    /// <summary>
    /// Draws the world into <paramref name="target"/>, taking the front of the draw list that
    /// stood still from <paramref name="still"/> (a target of the same size) when there is one;
    /// <paramref name="targetsGeneration"/> changes whenever the targets were made anew. With
    /// <paramref name="track"/>, the target is taken to hold the last frame, and only the boxes
    /// where something changed since are drawn again; <paramref name="damage"/> is set to them
    /// (or to the whole view). Leaves <paramref name="target"/> bound.
    /// </summary>
    public void Draw(World world, int width, int height, Rgba fallback, RenderTexture2D target, RenderTexture2D still, int targetsGeneration, DamageRegion damage, bool track)
    {
        Collect(world, width, height, fallback);
        damage.Reset(new PixelBox(0, 0, width, height));
        bool rebuild = false;
        ulong key = FrameKey(width, height, targetsGeneration);
        if (still.Id != 0 || track)
        {
            for (int i = 0; i < _count; i++) _hashes[i] = DrawFingerprint.Of(_items[i]) ^ (ulong)_itemCamera[i];
        }
        StillCount = still.Id != 0 ? _still.Plan(_items.AsSpan(0, _count), _hashes.AsSpan(0, _count), key, out rebuild) : 0;
        // A still picture made anew holds this frame's front items: boxes are restored from it as well.
        if (track) FindDamage(key, damage);
        else
        {
            damage.AddWhole();
            ForgetLastFrame();
        }
        if (rebuild)
        {
            StillRebuilds++;
            Raylib_cs.Raylib.BeginTextureMode(still);
            Gfx.ResetState();
            Raylib_cs.Raylib.ClearBackground(_clear);
            DrawItems(0, StillCount);
            Gfx.Flush();
        }
        Raylib_cs.Raylib.BeginTextureMode(target);
        Gfx.ResetState();
        if (damage.IsWhole)
        {
            if (StillCount > 0) Gfx.Copy(still, target.Id, target.Texture.Height);
            else Raylib_cs.Raylib.ClearBackground(_clear);
            DrawItems(StillCount, _count);
        }
        else if (!damage.IsEmpty)
        {
            // Every copy first, drawn: a software renderer finishes what is queued for a target before a blit into it.
            if (StillCount > 0)
            {
                foreach (PixelBox box in damage.Boxes) Gfx.CopyBox(still, target.Id, target.Texture.Height, box, draw: true);
            }
            foreach (PixelBox box in damage.Boxes)
            {
                Gfx.BeginClip(box, target.Texture.Height);
                // A scissored clear: only the box.
                if (StillCount == 0) Raylib_cs.Raylib.ClearBackground(_clear);
                _within = box;
                DrawItems(StillCount, _count);
                _within = default;
                Gfx.EndClip();
            }
        }
        Gfx.SetBlendNow(BlendKind.Alpha);
    }

    /// <summary>
    /// What changed since the last frame: the boxes, old and new, of every item that is not the
    /// same as in the last frame at the same place in the draw list. A pixel outside them is
    /// covered by the same items in the same order as before, so it is as it was. Other cameras
    /// or another size make it the whole view.
    /// </summary>
    private void FindDamage(ulong key, DamageRegion damage)
    {
        if (_boxes.Length < _count) _boxes = new PixelBox[_items.Length];
        for (int i = 0; i < _count; i++) _boxes[i] = ItemBox(_items[i], _views[_itemCamera[i]]);
        if (!_lastKnown || key != _lastKey)
        {
            damage.AddWhole();
        }
        else
        {
            int n = Math.Max(_count, _lastItemCount);
            for (int i = 0; i < n && !damage.IsWhole; i++)
            {
                if (i >= _count) damage.Add(_lastBoxes[i]);
                else if (i >= _lastItemCount) damage.Add(_boxes[i]);
                else if (_hashes[i] != _lastHashes[i] || !ReferenceEquals(_items[i], _lastItems[i]))
                {
                    damage.Add(_lastBoxes[i]);
                    damage.Add(_boxes[i]);
                }
            }
        }

        if (_lastItems.Length < _count)
        {
            _lastItems = new Renderer[_items.Length];
            _lastHashes = new ulong[_items.Length];
            _lastBoxes = new PixelBox[_items.Length];
        }
        if (_lastItemCount > _count) Array.Clear(_lastItems, _count, _lastItemCount - _count);
        Array.Copy(_items, _lastItems, _count);
        Array.Copy(_hashes, _lastHashes, _count);
        Array.Copy(_boxes, _lastBoxes, _count);
        _lastItemCount = _count;
        _lastKnown = true;
        _lastKey = key;
    }

    /// <summary>Forgets the last frame, so the next one is drawn whole.</summary>
    public void ForgetLastFrame() => _lastKnown = false;

    private static readonly PixelBox Unbounded = new(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 4, int.MaxValue / 4);

    /// <summary>
    /// A box of view pixels holding every pixel the renderer can touch in either pass, the glow
    /// pass included (the same shapes at a smaller scale); <see cref="Unbounded"/> when unknown.
    /// </summary>
    private static PixelBox ItemBox(Renderer r, Matrix4x4 view)
    {
        Matrix4x4 local = r.Transform.LocalToWorld * view;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float pad = 2f;
        switch (r)
        {
            case ShapeRenderer s:
            {
                Matrix3x2 m = PlaneMatrix(local);
                float hw = MathF.Abs(s.Size.X) * 0.5f, hh = MathF.Abs(s.Size.Y) * 0.5f;
                if (s.Kind == ShapeKind.Polygon)
                {
                    foreach (Vec2 p in s.Points) Grow(Vector2.Transform(p, m), ref minX, ref minY, ref maxX, ref maxY);
                }
                else
                {
                    Grow(Vector2.Transform(new Vec2(-hw, -hh), m), ref minX, ref minY, ref maxX, ref maxY);
                    Grow(Vector2.Transform(new Vec2(hw, -hh), m), ref minX, ref minY, ref maxX, ref maxY);
                    Grow(Vector2.Transform(new Vec2(hw, hh), m), ref minX, ref minY, ref maxX, ref maxY);
                    Grow(Vector2.Transform(new Vec2(-hw, hh), m), ref minX, ref minY, ref maxX, ref maxY);
                }
                // Outlines of arrows and polygons are mitred lines on the edge: up to 2.5 half widths out.
                if (s.OutlineWidth > 0f) pad += 1.25f * s.OutlineWidth * Gfx.PixelScale(m);
                break;
            }
            case SpriteRenderer sp:
            {
                if (sp.Sprite is not Sprite sprite) return PixelBox.Empty;
                Matrix3x2 m = PlaneMatrix(local);
                Vec2 size = sp.DrawSize;
                float left = -sprite.Pivot.X * size.X, top = (1f - sprite.Pivot.Y) * size.Y;
                Grow(Vector2.Transform(new Vec2(left, top), m), ref minX, ref minY, ref maxX, ref maxY);
                Grow(Vector2.Transform(new Vec2(left + size.X, top), m), ref minX, ref minY, ref maxX, ref maxY);
                Grow(Vector2.Transform(new Vec2(left + size.X, top - size.Y), m), ref minX, ref minY, ref maxX, ref maxY);
                Grow(Vector2.Transform(new Vec2(left, top - size.Y), m), ref minX, ref minY, ref maxX, ref maxY);
                break;
            }
            case LineRenderer l:
            {
                Matrix4x4 toPixels = l.UseWorldSpace ? view : local;
                int n = l.PointCount;
                for (int i = 0; i < n; i++)
                {
                    Vec3 p = Vector3.Transform(l.Points[i], toPixels);
                    Grow(new Vec2(p.X, p.Y), ref minX, ref minY, ref maxX, ref maxY);
                }
                pad += 1.25f * MathF.Abs(l.Width) * new Vec2(toPixels.M21, toPixels.M22).Length();
                break;
            }
            case ParticleSystem ps:
            {
                Matrix4x4 toPixels = ps.SimulationSpace == SimulationSpace.World ? view : local;
                float pixelsPerUnit = new Vec2(toPixels.M21, toPixels.M22).Length();
                foreach (ref readonly Particle p in ps.Particles)
                {
                    Vec3 at = Vector3.Transform(p.Position, toPixels);
                    float half = MathF.Abs(p.Size) * 0.5f * pixelsPerUnit;
                    Grow(new Vec2(at.X - half, at.Y - half), ref minX, ref minY, ref maxX, ref maxY);
                    Grow(new Vec2(at.X + half, at.Y + half), ref minX, ref minY, ref maxX, ref maxY);
                }
                break;
            }
            default:
                return Unbounded;
        }
        if (minX > maxX) return PixelBox.Empty;
        if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY) || !float.IsFinite(pad)) return Unbounded;
        return PixelBox.Covering(minX - pad, minY - pad, maxX + pad, maxY + pad);
    }

    private static void Grow(Vec2 p, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        minX = MathF.Min(minX, p.X);
        minY = MathF.Min(minY, p.Y);
        maxX = MathF.Max(maxX, p.X);
        maxY = MathF.Max(maxY, p.Y);
    }

    /// <summary>
    /// The glow of draw items <paramref name="from"/> up to <paramref name="to"/> of the last
    /// frame at <paramref name="scale"/>: emissive renderers add their emission, and everything
    /// else that is neither additive nor faint covers the glow behind it in black, so a shape in
    /// front of a glowing one hides its light as it hides its body.
    /// </summary>
    public void DrawEmission(int width, int height, float scale, int from, int to) => DrawEmission(width, height, scale, from, to, default);

    /// <summary>As above, skipping items past the still part whose box (in view pixels) misses <paramref name="within"/>, unless it is empty.</summary>
    public void DrawEmission(int width, int height, float scale, int from, int to, PixelBox within)
    {
        const float headroom = BloomPass.EmissionHeadroom;
        if (_glowViews.Length < _cameras.Count) _glowViews = new Matrix4x4[_views.Length];
        for (int c = 0; c < _cameras.Count; c++) _glowViews[c] = ViewMatrix(_cameras[c], width, height, scale);
        to = Math.Min(to, _count);
        bool cull = !within.IsEmpty && from >= StillCount;
        _particleClip = cull ? PixelBox.Covering(within.X0 * scale, within.Y0 * scale, within.X1 * scale, within.Y1 * scale) : default;
        for (int i = from; i < to; i++)
        {
            if (cull && !_boxes[i].Intersects(within)) continue;
            Renderer r = _items[i];
            Matrix4x4 view = _glowViews[_itemCamera[i]];
            Material? mat = r.Material;
            float alpha = r.DrawColor.a;
            if (mat != null && mat.HasEmission)
            {
                Rgba e = mat.Emission;
                // A glow so dim it would round to black would read as a shape in front.
                var glow = new Rgba(Math.Max(e.r / headroom, 0.004f), Math.Max(e.g / headroom, 0.004f), Math.Max(e.b / headroom, 0.004f), alpha);
                DrawRenderer(r, view, Pass.Glow, glow);
            }
            else if (mat?.Blend != Nexo.Rendering.BlendMode.Additive && alpha >= OccluderAlpha)
            {
                DrawRenderer(r, view, Pass.Glow, new Rgba(0f, 0f, 0f, alpha));
            }
        }
        _particleClip = default;
    }

    /// <summary>Draw items in the last frame.</summary>
    public int ItemCount => _count;

    // The frame's draw items: every camera's renderers in draw order, cameras in their order.
    private void Collect(World world, int width, int height, Rgba fallback)
    {
        Camera.CollectDrawOrder(_cameras);
        _clear = Gfx.ToColor(_cameras.Count > 0 ? _cameras[0].BackgroundColor.WithAlpha(1f) : fallback.WithAlpha(1f));
        world.Drawing.CollectDrawOrder(_order);
        if (_views.Length < _cameras.Count) _views = new Matrix4x4[Math.Max(_cameras.Count, _views.Length * 2)];
        int need = _cameras.Count * _order.Count;
        if (_items.Length < need)
        {
            int size = Math.Max(need, _items.Length * 2);
            _items = new Renderer[size];
            _itemCamera = new int[size];
            _hashes = new ulong[size];
        }
        _count = 0;
        for (int c = 0; c < _cameras.Count; c++)
        {
            Camera camera = _cameras[c];
            _views[c] = ViewMatrix(camera, width, height, 1f);
            foreach (Renderer r in _order)
            {
                if (!Layers.Contains(camera.CullingMask, r.Node.Layer)) continue;
                _items[_count] = r;
                _itemCamera[_count] = c;
                _count++;
            }
        }
        // Nothing past the count is drawn; letting go of it lets destroyed renderers be collected.
        if (_count < _lastCount) Array.Clear(_items, _count, _lastCount - _count);
        _lastCount = _count;
        DrawnCount = _count;
    }

    private ulong FrameKey(int width, int height, int targetsGeneration)
    {
        ulong h = 0x84222325CBF29CE4UL;
        DrawFingerprint.Mix(ref h, width);
        DrawFingerprint.Mix(ref h, height);
        DrawFingerprint.Mix(ref h, targetsGeneration);
        DrawFingerprint.Mix(ref h, (ulong)(_clear.R | (_clear.G << 8) | (_clear.B << 16) | (_clear.A << 24)));
        DrawFingerprint.Mix(ref h, _cameras.Count);
        for (int c = 0; c < _cameras.Count; c++) DrawFingerprint.Mix(ref h, _views[c]);
        return h;
    }

    private void DrawItems(int from, int to)
    {
        bool cull = !_within.IsEmpty && from >= StillCount;
        _particleClip = cull ? _within : default;
        for (int i = from; i < to; i++)
        {
            if (cull && !_boxes[i].Intersects(_within)) continue;
            DrawRenderer(_items[i], _views[_itemCamera[i]], Pass.Colour, default);
        }
        _particleClip = default;
    }

    /// <summary>World to view pixels (y down) for a camera: its plane maps onto the view, world y up becomes screen up.</summary>
    public static Matrix4x4 ViewMatrix(Camera camera, int width, int height, float scale)
    {
        Matrix4x4 worldToCamera = Matrix4x4.CreateTranslation(-camera.Transform.Position) *
                                  Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camera.Transform.Rotation));
        float viewH = camera.OrthographicSize * 2f;
        float viewW = viewH * width / Math.Max(1f, height);
        var toPixels = new Matrix4x4(
            width / viewW * scale, 0, 0, 0,
            0, -height / viewH * scale, 0, 0,
            0, 0, 1, 0,
            width * 0.5f * scale, height * 0.5f * scale, 0, 1);
        return worldToCamera * toPixels;
    }

    /// <summary>The flat map of a node's local plane (z = 0) to pixels: exact for an orthographic view.</summary>
    public static Matrix3x2 PlaneMatrix(Matrix4x4 localToPixels) =>
        new(localToPixels.M11, localToPixels.M12, localToPixels.M21, localToPixels.M22, localToPixels.M41, localToPixels.M42);

    private void DrawRenderer(Renderer r, Matrix4x4 view, Pass pass, Rgba glow)
    {
        bool emission = pass == Pass.Glow;
        // The glow pass keeps the one blend state its caller set.
        if (!emission) Gfx.SetBlend(r.Material?.Blend == Nexo.Rendering.BlendMode.Additive ? BlendKind.Additive : BlendKind.Alpha);
        Rgba tint = emission ? glow : r.DrawColor;
        Matrix4x4 local = r.Transform.LocalToWorld * view;
        switch (r)
        {
            case ShapeRenderer s:
                DrawShape(s, PlaneMatrix(local), tint, emission);
                break;
            case SpriteRenderer sp:
                DrawSprite(sp, PlaneMatrix(local), tint);
                break;
            case LineRenderer l:
                DrawLine(l, local, view, tint, emission);
                break;
            case ParticleSystem ps:
                DrawParticles(ps, local, view, tint, emission);
                break;
        }
    }

    private void DrawShape(ShapeRenderer s, Matrix3x2 m, Rgba tint, bool emission)
    {
        Vec2 size = s.Size;
        float w = size.X, h = size.Y;
        Color fill = Gfx.ToColor(tint);
        Rgba outlineRgba = emission ? tint : s.OutlineColor * s.Color;
        Color outline = Gfx.ToColor(outlineRgba);
        float ow = s.OutlineWidth;
        switch (s.Kind)
        {
            case ShapeKind.Rect:
                if (s.Filled)
                {
                    uint tex = s.Material?.Texture is Texture t ? _textures.Get(t) : 0;
                    if (tex != 0) Gfx.TexturedQuad(m, tex, -w * 0.5f, h * 0.5f, w, -h, Vec2.Zero, Vec2.One, fill);
                    else Gfx.Rect(m, -w * 0.5f, -h * 0.5f, w, h, fill);
                }
                if (ow > 0f) Gfx.RoundedRectOutline(m, -w * 0.5f, -h * 0.5f, w, h, 0f, ow, outline);
                break;
            case ShapeKind.RoundedRect:
            case ShapeKind.Bar:
                float r = s.EffectiveCornerRadius;
                if (s.Filled) Gfx.RoundedRect(m, -w * 0.5f, -h * 0.5f, w, h, r, fill);
                if (ow > 0f) Gfx.RoundedRectOutline(m, -w * 0.5f, -h * 0.5f, w, h, r, ow, outline);
                break;
            case ShapeKind.Circle:
            {
                Matrix3x2 unit = Matrix3x2.CreateScale(w * 0.5f, h * 0.5f) * m;
                if (s.Filled) Gfx.Circle(unit, Vec2.Zero, 1f, fill);
                if (ow > 0f) Gfx.Ring(unit, Vec2.Zero, 1f - ow / MathF.Max(1e-6f, MathF.Min(w, h) * 0.5f), 1f, outline);
                break;
            }
            case ShapeKind.Ring:
            {
                Matrix3x2 unit = Matrix3x2.CreateScale(w * 0.5f, h * 0.5f) * m;
                float inner = 1f - Math.Clamp(s.Thickness / MathF.Max(1e-6f, MathF.Min(w, h) * 0.5f), 0f, 1f);
                Gfx.Ring(unit, Vec2.Zero, inner, 1f, fill);
                break;
            }
            case ShapeKind.Arrow:
            {
                Span<Vec2> pts = stackalloc Vec2[7];
                ArrowOutline(w, h, s.ArrowHeadLength, s.ArrowShaftWidth, pts);
                if (s.Filled) Gfx.Polygon(m, pts, fill);
                if (ow > 0f) Outline(m, pts, ow, outline);
                break;
            }
            case ShapeKind.Polygon:
            {
                if (s.Points.Count < 3) break;
                Span<Vec2> pts = s.Points.Count <= 128 ? stackalloc Vec2[s.Points.Count] : new Vec2[s.Points.Count];
                for (int i = 0; i < pts.Length; i++) pts[i] = s.Points[i];
                if (s.Filled) Gfx.Polygon(m, pts, fill);
                if (ow > 0f) Outline(m, pts, ow, outline);
                break;
            }
        }
    }

    /// <summary>The seven corners of an arrow along +x filling a w × h box, centred.</summary>
    public static void ArrowOutline(float w, float h, float headShare, float shaftShare, Span<Vec2> pts)
    {
        float head = w * Math.Clamp(headShare, 0.05f, 1f);
        float shaft = h * Math.Clamp(shaftShare, 0.02f, 1f) * 0.5f;
        float x0 = -w * 0.5f, x1 = w * 0.5f - head, x2 = w * 0.5f, hh = h * 0.5f;
        pts[0] = new Vec2(x0, -shaft);
        pts[1] = new Vec2(x1, -shaft);
        pts[2] = new Vec2(x1, -hh);
        pts[3] = new Vec2(x2, 0f);
        pts[4] = new Vec2(x1, hh);
        pts[5] = new Vec2(x1, shaft);
        pts[6] = new Vec2(x0, shaft);
    }

    private void Outline(Matrix3x2 m, ReadOnlySpan<Vec2> pts, float width, Color color)
    {
        EnsureBuffers(pts.Length);
        for (int i = 0; i < pts.Length; i++)
        {
            _points[i] = Vector2.Transform(pts[i], m);
            _colors[i] = color;
        }
        Gfx.Polyline(_points.AsSpan(0, pts.Length), _colors.AsSpan(0, pts.Length), width * Gfx.PixelScale(m), loop: true);
    }

    private void DrawSprite(SpriteRenderer sp, Matrix3x2 m, Rgba tint)
    {
        Sprite? sprite = sp.Sprite;
        if (sprite == null) return;
        uint tex = _textures.Get(sprite.Texture);
        if (tex == 0) return;
        Vec2 size = sp.DrawSize;
        if (size.X <= 0f || size.Y <= 0f) return;
        (Vec2 uv0, Vec2 uv1) = sprite.Uv;
        if (sp.FlipX) (uv0.X, uv1.X) = (uv1.X, uv0.X);
        if (sp.FlipY) (uv0.Y, uv1.Y) = (uv1.Y, uv0.Y);
        float left = -sprite.Pivot.X * size.X, top = (1f - sprite.Pivot.Y) * size.Y;
        Gfx.TexturedQuad(m, tex, left, top, size.X, -size.Y, uv0, uv1, Gfx.ToColor(tint));
    }

    private void DrawLine(LineRenderer l, Matrix4x4 local, Matrix4x4 view, Rgba tint, bool emission)
    {
        int n = l.PointCount;
        if (n < 2 || l.Width <= 0f) return;
        EnsureBuffers(n);
        Matrix4x4 toPixels = l.UseWorldSpace ? view : local;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            Vec3 p = Vector3.Transform(l.Points[i], toPixels);
            _points[i] = new Vec2(p.X, p.Y);
            if (i > 0) total += Vector2.Distance(_points[i], _points[i - 1]);
        }
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) along += Vector2.Distance(_points[i], _points[i - 1]);
            float t = total > 0f ? along / total : 0f;
            Rgba c = Rgba.Lerp(l.StartColor, l.EndColor, t) * tint;
            if (emission && tint.r + tint.g + tint.b > 0f) c = new Rgba(MathF.Max(c.r, 0.004f), MathF.Max(c.g, 0.004f), MathF.Max(c.b, 0.004f), c.a);
            _colors[i] = Gfx.ToColor(c);
        }
        // Width is in world units (or the node's units, scale included, for local points).
        float pixelsPerUnit = new Vec2(toPixels.M21, toPixels.M22).Length();
        Gfx.Polyline(_points.AsSpan(0, n), _colors.AsSpan(0, n), l.Width * pixelsPerUnit, l.Loop);
    }

    private void DrawParticles(ParticleSystem ps, Matrix4x4 local, Matrix4x4 view, Rgba tint, bool emission)
    {
        ReadOnlySpan<Particle> particles = ps.Particles;
        if (particles.Length == 0) return;
        uint tex = ps.Material?.Texture is Texture t ? _textures.Get(t) : _dot;
        if (tex == 0) return;
        Matrix4x4 toPixels = ps.SimulationSpace == SimulationSpace.World ? view : local;
        float pixelsPerUnit = new Vec2(toPixels.M21, toPixels.M22).Length();
        bool clip = !_particleClip.IsEmpty;
        // A pixel beyond the quad on each side, for the rounding of its edges.
        float clipX0 = _particleClip.X0 - 1f, clipY0 = _particleClip.Y0 - 1f, clipX1 = _particleClip.X1 + 1f, clipY1 = _particleClip.Y1 + 1f;
        Gfx.BeginQuads(tex);
        foreach (ref readonly Particle p in particles)
        {
            Vec3 at = Vector3.Transform(p.Position, toPixels);
            float half = p.Size * 0.5f * pixelsPerUnit;
            if (half < 0.25f) continue;
            if (clip && (at.X + half < clipX0 || at.X - half > clipX1 || at.Y + half < clipY0 || at.Y - half > clipY1)) continue;
            Rgba c = p.Color * tint;
            if (c.a <= 0.002f) continue;
            // In the glow pass pure black means "covers the glow"; a glow that dim is no glow at all.
            if (emission && tint.r + tint.g + tint.b > 0f && MathF.Max(c.r, MathF.Max(c.g, c.b)) < 0.004f) continue;
            Gfx.CenteredQuad(new Vec2(at.X, at.Y), half, Gfx.ToColor(c));
        }
        Gfx.EndQuads();
    }

    private void EnsureBuffers(int n)
    {
        if (_points.Length >= n) return;
        _points = new Vec2[Math.Max(n, _points.Length * 2)];
        _colors = new Color[_points.Length];
    }

    public void Dispose() => _store.Release(_dot);

    private enum Pass
    {
        Colour,
        Glow,
    }
}
