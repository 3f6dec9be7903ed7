using System.Numerics;
using Raylib_cs;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// The small set of drawing primitives the world and the UI are made of. Shapes are given in
/// local coordinates and a matrix to window pixels, so rotated, scaled and mirrored nodes all
/// draw through the same code. Geometry is gathered in one <see cref="VertexBatch"/> and drawn at
/// <see cref="Flush"/>; call it before anything raylib draws itself, a scissor or target change,
/// or a change of program.
/// </summary>
internal static class Gfx
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;
    private static bool _blitWorks = true;

    /// <summary>Whether <see cref="Copy"/> may blit (off: it always draws the picture, for comparing the two).</summary>
    internal static bool BlitCopies { get; set; } = true;

    private static BlendKind _blend = BlendKind.Alpha;
    private static BlendKind? _applied;
    private static readonly VertexBatch _batch = new();
    private static int _at;
    private static uint _shader;
    private static int _mvpLocation = -1, _colorLocation = -1;
    // Two outlines' worth of points and one triangle list, reused by every shape: drawing allocates nothing.
    private static Vec2[] _scratch = new Vec2[256];
    private static Vec2[] _scratch2 = new Vec2[256];
    private static readonly List<int> _triangles = new(256);

    /// <summary>Forgets the blend state; call at the start of every pass (raylib may have changed it).</summary>
    public static void ResetState()
    {
        Flush();
        _applied = null;
        Rlgl.DisableBackfaceCulling();
        SetBlend(BlendKind.Alpha);
    }

    /// <summary>The blend of the geometry that follows (and, after <see cref="Flush"/>, of what raylib draws).</summary>
    public static void SetBlend(BlendKind kind) => _blend = kind;

    /// <summary>Sets the blend and makes it the GPU's at once, for drawing through raylib.</summary>
    public static void SetBlendNow(BlendKind kind)
    {
        _blend = kind;
        Flush();
    }

    /// <summary>
    /// The program batched geometry is drawn with; null is raylib's default one. Flushes first,
    /// since what was gathered belongs to the program before.
    /// </summary>
    public static unsafe void UseShader(Shader? shader)
    {
        Flush();
        if (shader is Shader s && s.Id != 0)
        {
            _shader = s.Id;
            _mvpLocation = s.Locs[(int)ShaderLocationIndex.MatrixMvp];
            _colorLocation = s.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        }
        else
        {
            _shader = 0;
        }
    }

    /// <summary>Draw calls the batch has made so far.</summary>
    public static long DrawCalls => _batch.DrawCalls;

    /// <summary>Draws what was gathered, then leaves the GPU in the current blend for raylib's own drawing.</summary>
    public static unsafe void Flush()
    {
        if (_batch.Count > 0)
        {
            if (_shader == 0)
            {
                int* locs = Rlgl.GetShaderLocsDefault();
                _batch.Flush(Rlgl.GetShaderIdDefault(), locs[(int)ShaderLocationIndex.MatrixMvp], locs[(int)ShaderLocationIndex.ColorDiffuse]);
            }
            else
            {
                _batch.Flush(_shader, _mvpLocation, _colorLocation);
            }
        }
        ApplyBlend(_blend);
    }

    /// <summary>Lets go of the batch's GPU buffers (when the window closes).</summary>
    public static void Release() => _batch.Dispose();

    /// <summary>Puts the blend state on the GPU, unless it is there already; true when it changed.</summary>
    internal static bool ApplyBlend(BlendKind kind)
    {
        if (_applied == kind) return false;
        _applied = kind;
        switch (kind)
        {
            case BlendKind.Additive:
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
                break;
            case BlendKind.Premultiplied:
                Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
                break;
            case BlendKind.Opaque:
                Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
                break;
            default:
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                break;
        }
        // Flushes raylib's own batch first, under the blend it was gathered for.
        Raylib_cs.Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        // An opaque pass need not read what it covers: with blending off a software renderer skips the read.
        if (kind == BlendKind.Opaque) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        return true;
    }

    public static Color ToColor(Rgba c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    /// <summary>How many pixels one local unit spans under the matrix (the larger axis).</summary>
    public static float PixelScale(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>Segments for a full circle of that pixel radius: smooth enough, never wasteful.</summary>
    public static int Segments(float pixelRadius) => Math.Clamp((int)MathF.Ceiling(MathF.Tau * pixelRadius / 5f), 12, 128);

    // ---- raw triangles ------------------------------------------------------------------

    private static void Begin(int vertices) => _at = _batch.Reserve(Rlgl.GetTextureIdDefault(), _blend, vertices);

    private static void End()
    {
    }

    private static uint Pack(Color c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    private static void V(Vec2 p, Color c) => _batch.Vertices[_at++] = new BatchVertex(p.X, p.Y, 0f, 0f, Pack(c));

    // ---- shapes -------------------------------------------------------------------------

    public static void Quad(in Matrix3x2 m, Vec2 a, Vec2 b, Vec2 c, Vec2 d, Color color)
    {
        Vec2 ta = Vector2.Transform(a, m), tb = Vector2.Transform(b, m), tc = Vector2.Transform(c, m), td = Vector2.Transform(d, m);
        Begin(6);
        V(ta, color); V(tb, color); V(tc, color);
        V(ta, color); V(tc, color); V(td, color);
        End();
    }

    public static void Rect(in Matrix3x2 m, float x, float y, float w, float h, Color color) =>
        Quad(m, new Vec2(x, y), new Vec2(x + w, y), new Vec2(x + w, y + h), new Vec2(x, y + h), color);

    public static void RoundedRect(in Matrix3x2 m, float x, float y, float w, float h, float radius, Color color)
    {
        radius = Math.Clamp(radius, 0f, Math.Min(w, h) * 0.5f);
        if (radius <= 0.01f)
        {
            Rect(m, x, y, w, h, color);
            return;
        }
        int n = RoundedOutline(m, x, y, w, h, radius);
        Vec2 center = Vector2.Transform(new Vec2(x + w * 0.5f, y + h * 0.5f), m);
        Fan(center, color, color, n);
    }

    /// <summary>The border of a rounded rectangle, <paramref name="thickness"/> wide, inside the rectangle.</summary>
    public static void RoundedRectOutline(in Matrix3x2 m, float x, float y, float w, float h, float radius, float thickness, Color color)
    {
        thickness = Math.Clamp(thickness, 0f, Math.Min(w, h) * 0.5f);
        if (thickness <= 0f) return;
        radius = Math.Clamp(radius, 0f, Math.Min(w, h) * 0.5f);
        int n = RoundedOutline(m, x, y, w, h, radius, SegmentsFor(m, radius));
        EnsureScratch2(n);
        _scratch.AsSpan(0, n).CopyTo(_scratch2);
        var outer = _scratch2;
        float ir = Math.Max(0f, radius - thickness);
        int n2 = RoundedOutline(m, x + thickness, y + thickness, w - 2 * thickness, h - 2 * thickness, ir, SegmentsFor(m, radius));
        if (n2 != n) n2 = Math.Min(n, n2);
        Strip(outer, _scratch, n2, color, color);
    }

    public static void Circle(in Matrix3x2 m, Vec2 center, float radius, Color color) =>
        RadialGradient(m, center, radius, color, color);

    /// <summary>A disc whose colour runs from the centre to the rim; with a transparent rim it is a soft glow.</summary>
    public static void RadialGradient(in Matrix3x2 m, Vec2 center, float radius, Color inner, Color outer)
    {
        if (radius <= 0f) return;
        int n = Segments(radius * PixelScale(m));
        EnsureScratch(n);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            _scratch[i] = Vector2.Transform(center + new Vec2(MathF.Cos(a), MathF.Sin(a)) * radius, m);
        }
        Fan(Vector2.Transform(center, m), inner, outer, n);
    }

    /// <summary>A ring (or an arc of one, angles in degrees counter-clockwise from +x in local space).</summary>
    public static void Ring(in Matrix3x2 m, Vec2 center, float innerRadius, float outerRadius, Color color, float startDeg = 0f, float endDeg = 360f) =>
        GradientRing(m, center, innerRadius, outerRadius, color, color, startDeg, endDeg);

    public static void GradientRing(in Matrix3x2 m, Vec2 center, float innerRadius, float outerRadius, Color inner, Color outer, float startDeg = 0f, float endDeg = 360f)
    {
        if (outerRadius <= 0f || outerRadius <= innerRadius) return;
        innerRadius = Math.Max(0f, innerRadius);
        float sweep = Math.Clamp(endDeg - startDeg, -360f, 360f);
        bool closed = MathF.Abs(sweep) >= 360f;
        int n = Math.Max(2, (int)MathF.Ceiling(Segments(outerRadius * PixelScale(m)) * MathF.Abs(sweep) / 360f));
        int count = closed ? n : n + 1;
        EnsureScratch(count);
        EnsureScratch2(count);
        var outerPts = _scratch2;
        for (int i = 0; i < count; i++)
        {
            float a = (startDeg + sweep * i / n) * MathF.PI / 180f;
            var dir = new Vec2(MathF.Cos(a), MathF.Sin(a));
            outerPts[i] = Vector2.Transform(center + dir * outerRadius, m);
            _scratch[i] = Vector2.Transform(center + dir * innerRadius, m);
        }
        if (closed) Strip(outerPts, _scratch, count, outer, inner);
        else OpenStrip(outerPts, _scratch, count, outer, inner);
    }

    /// <summary>A filled simple polygon, convex or not.</summary>
    public static void Polygon(in Matrix3x2 m, ReadOnlySpan<Vec2> points, Color color)
    {
        List<int> tris = _triangles;
        Triangulator.Triangulate(points, tris);
        if (tris.Count == 0) return;
        Begin(tris.Count);
        for (int k = 0; k < tris.Count; k++) V(Vector2.Transform(points[tris[k]], m), color);
        End();
    }

    /// <summary>A textured rectangle: local rectangle (x, y, w, h), texture coordinates of its top-left and bottom-right.</summary>
    public static void TexturedQuad(in Matrix3x2 m, uint textureId, float x, float y, float w, float h, Vec2 uv0, Vec2 uv1, Color tint)
    {
        if (textureId == 0) return;
        Vec2 a = Vector2.Transform(new Vec2(x, y), m), b = Vector2.Transform(new Vec2(x + w, y), m);
        Vec2 c = Vector2.Transform(new Vec2(x + w, y + h), m), d = Vector2.Transform(new Vec2(x, y + h), m);
        // Textured pieces go through raylib's own batch, after what ours holds: the few there are
        // (symbols, text, particles) cost little there.
        Flush();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uv0.X, uv1.Y); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uv1.X, uv0.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Copies the picture of render target <paramref name="from"/> unchanged into the corner of
    /// <paramref name="to"/> (0: the window, whose drawable area is <paramref name="toHeight"/>
    /// pixels high), at (<paramref name="x"/>, <paramref name="y"/>) from the top. A framebuffer
    /// blit: on a software renderer that is a copy of memory, where drawing the picture as a
    /// textured quad costs a full pass. Leaves <paramref name="to"/> bound.
    /// </summary>
    public static void Copy(RenderTexture2D from, uint to, int toHeight, int x = 0, int y = 0)
    {
        CopyBox(from, to, toHeight, new PixelBox(0, 0, from.Texture.Width, from.Texture.Height), x, y);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Copies one box of a picture into the same box, moved by (<paramref name="dx"/>, <paramref name="dy"/>),
    /// of the bound target <paramref name="to"/> (<paramref name="toHeight"/> pixels high); boxes are y down.
    /// Drawn when <paramref name="draw"/>: a software renderer finishes what is queued for a
    /// target before a blit into it, so copies between draws are better drawn. A drawn copy is
    /// exact where the picture is read texel for texel (an exact target) and the shader computes
    /// in full floats, as desktop drivers do.
    /// </summary>
    public static void CopyBox(RenderTexture2D from, uint to, int toHeight, PixelBox box, int dx = 0, int dy = 0, bool draw = false)
    {
        int h = from.Texture.Height;
        box = box.Intersect(new PixelBox(0, 0, from.Texture.Width, h));
        if (box.IsEmpty) return;
        Flush();
        if (!draw && _blitWorks && BlitCopies)
        {
            Rlgl.DrawRenderBatchActive();
            try
            {
                Rlgl.BindFramebuffer(GlReadFramebuffer, from.Id);
                Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
                int toBottom = toHeight - (box.Y1 + dy);
                NativeBlit(box.X0, h - box.Y1, box.X1, h - box.Y0, box.X0 + dx, toBottom, box.X1 + dx, toBottom + box.Height, GlColorBufferBit);
                Rlgl.BindFramebuffer(GlFramebuffer, to);
                return;
            }
            catch (EntryPointNotFoundException)
            {
                _blitWorks = false;
                Rlgl.BindFramebuffer(GlFramebuffer, to);
                Log.Info("The graphics library has no framebuffer blit; pictures are copied by drawing them.");
            }
        }
        SetBlendNow(BlendKind.Opaque);
        // Render targets are stored upside down; a negative source height turns them the right way.
        Raylib_cs.Raylib.DrawTexturePro(from.Texture, new Rectangle(box.X0, h - box.Y1, box.Width, -box.Height),
            new Rectangle(box.X0 + dx, box.Y0 + dy, box.Width, box.Height), Vec2.Zero, 0f, Color.White);
    }

    /// <summary>
    /// The bottom left pixel of the bound framebuffer (the window, for the window check), read
    /// straight back with everything drawn so far; null when it cannot be read. A one-pixel read
    /// needs no shader, where a copy into a target would have the driver build one first.
    /// </summary>
    public static unsafe Color? ReadBottomLeftPixel()
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        byte* pixel = Rlgl.ReadScreenPixels(1, 1);
        if (pixel == null) return null;
        var c = new Color(pixel[0], pixel[1], pixel[2], pixel[3]);
        Raylib_cs.Raylib.MemFree(pixel);
        return c;
    }

    /// <summary>Keeps what is drawn next inside <paramref name="box"/> (y down) of a target <paramref name="targetHeight"/> pixels high.</summary>
    public static void BeginClip(PixelBox box, int targetHeight)
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X0, targetHeight - box.Y1, Math.Max(0, box.Width), Math.Max(0, box.Height));
    }

    public static void EndClip()
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    // The binding's own rlBlitFramebuffer takes no arguments; the library's takes these.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void NativeBlit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>One textured triangle in window pixels (a plain colour with <paramref name="textureId"/> 0).</summary>
    public static void TexturedTriangle(uint textureId, Vec2 a, Vec2 b, Vec2 c, Vec2 ua, Vec2 ub, Vec2 uc, Color tint)
    {
        Flush();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId != 0 ? textureId : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // A quad with its last corner doubled is a triangle to the batch.
        Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A polyline in window pixels, <paramref name="width"/> pixels wide, with mitred joins (cut
    /// off at sharp corners) and a colour per point.
    /// </summary>
    public static void Polyline(ReadOnlySpan<Vec2> points, ReadOnlySpan<Color> colors, float width, bool loop)
    {
        int n = points.Length;
        if (n < 2 || width <= 0f) return;
        float half = width * 0.5f;
        Span<Vec2> left = n <= 256 ? stackalloc Vec2[n] : new Vec2[n];
        Span<Vec2> right = n <= 256 ? stackalloc Vec2[n] : new Vec2[n];
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = i > 0 || loop, hasNext = i < n - 1 || loop;
            Vec2 p = points[i];
            Vec2 dPrev = hasPrev ? Normalize(p - points[(i - 1 + n) % n]) : Vec2.Zero;
            Vec2 dNext = hasNext ? Normalize(points[(i + 1) % n] - p) : Vec2.Zero;
            if (!hasPrev) dPrev = dNext;
            if (!hasNext) dNext = dPrev;
            Vec2 nPrev = new(-dPrev.Y, dPrev.X), nNext = new(-dNext.Y, dNext.X);
            Vec2 miter = Normalize(nPrev + nNext);
            if (miter == Vec2.Zero) miter = nNext;
            float cos = Vector2.Dot(miter, nNext);
            float len = half / MathF.Max(cos, 0.4f);
            left[i] = p + miter * len;
            right[i] = p - miter * len;
        }
        int segments = loop ? n : n - 1;
        Begin(segments * 6);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Color ci = colors[Math.Min(i, colors.Length - 1)], cj = colors[Math.Min(j, colors.Length - 1)];
            V(left[i], ci); V(left[j], cj); V(right[j], cj);
            V(left[i], ci); V(right[j], cj); V(right[i], ci);
        }
        End();
    }

    /// <summary>Starts a run of textured quads sharing one texture (particles); end with <see cref="EndQuads"/>.</summary>
    public static void BeginQuads(uint textureId)
    {
        Flush();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>An upright square centred on a window point, the whole texture on it.</summary>
    public static void CenteredQuad(Vec2 center, float half, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(center.X - half, center.Y - half);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(center.X - half, center.Y + half);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(center.X + half, center.Y + half);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(center.X + half, center.Y - half);
    }

    public static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vec2 Normalize(Vec2 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vec2.Zero;
    }

    // ---- building blocks ----------------------------------------------------------------

    private static int SegmentsFor(in Matrix3x2 m, float radius) => Math.Max(3, Segments(radius * PixelScale(m)) / 4);

    /// <summary>Writes the outline of a rounded rectangle (transformed) into the scratch buffer; returns the point count.</summary>
    private static int RoundedOutline(in Matrix3x2 m, float x, float y, float w, float h, float r, int perCorner = -1)
    {
        if (perCorner < 0) perCorner = SegmentsFor(m, r);
        int n = 4 * (perCorner + 1);
        EnsureScratch(n);
        int k = 0;
        Span<Vec2> centers = stackalloc Vec2[4];
        centers[0] = new Vec2(x + w - r, y + r);
        centers[1] = new Vec2(x + w - r, y + h - r);
        centers[2] = new Vec2(x + r, y + h - r);
        centers[3] = new Vec2(x + r, y + r);
        for (int corner = 0; corner < 4; corner++)
        {
            // Each corner sweeps a quarter turn, so the outline goes once round without folding.
            float start = (corner - 1) * MathF.PI * 0.5f;
            for (int i = 0; i <= perCorner; i++)
            {
                float a = start + MathF.PI * 0.5f * i / perCorner;
                _scratch[k++] = Vector2.Transform(centers[corner] + new Vec2(MathF.Cos(a), MathF.Sin(a)) * r, m);
            }
        }
        return k;
    }

    private static void Fan(Vec2 center, Color inner, Color outer, int n)
    {
        Begin(n * 3);
        for (int i = 0; i < n; i++)
        {
            V(center, inner);
            V(_scratch[i], outer);
            V(_scratch[(i + 1) % n], outer);
        }
        End();
    }

    /// <summary>A closed band between two outlines of equal point count.</summary>
    private static void Strip(Vec2[] a, Vec2[] b, int n, Color ca, Color cb)
    {
        Begin(n * 6);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            V(a[i], ca); V(a[j], ca); V(b[j], cb);
            V(a[i], ca); V(b[j], cb); V(b[i], cb);
        }
        End();
    }

    private static void OpenStrip(Vec2[] a, Vec2[] b, int n, Color ca, Color cb)
    {
        Begin((n - 1) * 6);
        for (int i = 0; i + 1 < n; i++)
        {
            int j = i + 1;
            V(a[i], ca); V(a[j], ca); V(b[j], cb);
            V(a[i], ca); V(b[j], cb); V(b[i], cb);
        }
        End();
    }

    private static void EnsureScratch(int n)
    {
        if (_scratch.Length < n) _scratch = new Vec2[Math.Max(n, _scratch.Length * 2)];
    }

    private static void EnsureScratch2(int n)
    {
        if (_scratch2.Length < n) _scratch2 = new Vec2[Math.Max(n, _scratch2.Length * 2)];
    }
}
