using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// The world's render target and the bloom over it: the glow of emissive renderers plus a
/// bright pass of the finished picture at half size, a Gaussian blur at quarter size in one
/// pass, and a composite that adds the half-size glow and the wide blur to the scene at the set
/// intensity. The glow targets hold half floats where the driver has them, so strong emission
/// is not clipped. Two more targets keep the still front of the world and of its glow between
/// frames (see <see cref="StillPrefix"/>), and every target keeps its picture from the frame
/// before, so a frame builds the glow again only around what changed (see <see cref="DamageRegion"/>).
/// The shaders are compiled once at start; if they or the targets fail, the scene is shown
/// without bloom and that is logged once.
/// </summary>
internal sealed class BloomPass : IDisposable
{
    private Shader _bright, _blur, _composite, _emission;
    private int _brightTexel, _brightThreshold, _brightKnee, _blurSpread, _compNear, _compWide, _compIntensity, _emissionHeadroom;
    private RenderTexture2D _world, _halfA, _quarterA, _quarterB, _worldStill, _glowStill, _shown;
    private int _shownWidth, _shownHeight;
    private bool _shownFailed;
    private readonly DamageRegion _reach = new();
    private readonly DamageRegion _half = new();
    private int _glowStillGeneration = -1;
    private int _width, _height;
    private bool _targetsReady;
    private bool _reportedTargets;
    private bool _failedAtThisSize;

    /// <summary>
    /// Emission is passed in vertex colours divided by this and multiplied back in the shader, so
    /// strengths up to this much reach the float targets without a state change per renderer.
    /// </summary>
    public const float EmissionHeadroom = 4f;

    public BloomPass()
    {
        ShadersReady = CompileShaders();
    }

    /// <summary>Whether the bloom shaders compiled; without them the scene is shown as drawn.</summary>
    public bool ShadersReady { get; }

    /// <summary>Whether the world has its own render target.</summary>
    public bool HasWorldTarget => _targetsReady;

    /// <summary>Whether the glow targets hold floats (else 8 bits, and emission saturates at 1).</summary>
    public bool FloatTargets { get; private set; }

    public RenderTexture2D WorldTarget => _world;

    /// <summary>The still front part of the world, kept between frames (Id 0 when it could not be made).</summary>
    public RenderTexture2D WorldStillTarget => _worldStill;

    /// <summary>Goes up whenever the targets are made anew, so pictures kept in them are known to be gone.</summary>
    public int TargetsGeneration { get; private set; }

    /// <summary>(Re)creates the targets for a view of that size; false when they could not be made.</summary>
    public bool EnsureSize(int width, int height)
    {
        width = Math.Max(4, width);
        height = Math.Max(4, height);
        if (width == _width && height == _height && (_targetsReady || _failedAtThisSize)) return _targetsReady;
        UnloadTargets();
        _width = width;
        _height = height;
        // Read texel for texel by the composite and at texel centres by the bright pass: exact without filtering.
        _world = MakeTarget(width, height, floats: false, exact: true);
        int hw = Math.Max(1, width / 2), hh = Math.Max(1, height / 2), qw = Math.Max(1, width / 4), qh = Math.Max(1, height / 4);
        FloatTargets = true;
        _halfA = MakeGlowTarget(hw, hh);
        _quarterA = MakeGlowTarget(qw, qh);
        _quarterB = MakeGlowTarget(qw, qh);
        // The still pictures only save time; without them every frame is drawn whole.
        _worldStill = MakeTarget(width, height, floats: false, exact: true);
        _glowStill = _worldStill.Id != 0 ? MakeTarget(hw, hh, FloatTargets, exact: true) : default;
        if (_glowStill.Id == 0 && _worldStill.Id != 0) UnloadTarget(ref _worldStill);
        TargetsGeneration++;
        _glowStillGeneration = -1;
        _targetsReady = _world.Id != 0 && _halfA.Id != 0 && _quarterA.Id != 0 && _quarterB.Id != 0;
        _failedAtThisSize = !_targetsReady;
        if (!_targetsReady)
        {
            UnloadTargets();
            if (!_reportedTargets)
            {
                _reportedTargets = true;
                Log.Warning("Render targets of " + width + "x" + height + " could not be made; the world is drawn straight to the window, without bloom.");
            }
        }
        return _targetsReady;
    }

    /// <summary>
    /// Builds the glow: the emission of the world's last drawn frame in the premultiplied blend
    /// (its still front part from a picture of its own, kept while the world's still picture
    /// holds), then what is brighter than the threshold in the finished world target is added.
    /// Only the boxes of <paramref name="damage"/> (view pixels) are built again, the blur spread
    /// around them; <see cref="ShownDamage"/> is then what the composite must redo.
    /// </summary>
    public void RenderBloom(float threshold, float softKnee, int blurPasses, WorldDrawer? world, int viewWidth, int viewHeight, DamageRegion damage, DrawPhaseClock? clock = null)
    {
        if (!_targetsReady || !ShadersReady) return;
        var texel = new Vec2(1f / _width, 1f / _height);
        float knee = Math.Max(0.0001f, threshold * softKnee);
        float scale = _halfA.Texture.Width / (float)_width;
        int still = world != null && _glowStill.Id != 0 ? world.StillCount : 0;
        if (still > 0 && world!.StillGeneration != _glowStillGeneration)
        {
            RL.BeginTextureMode(_glowStill);
            RL.ClearBackground(new Color(0, 0, 0, 255));
            Gfx.ResetState();
            DrawEmission(world, viewWidth, viewHeight, scale, 0, still, default);
            _glowStillGeneration = world.StillGeneration;
        }
        if (world == null) damage.AddWhole();
        RL.BeginTextureMode(_halfA);
        Gfx.ResetState();
        int halfH = _halfA.Texture.Height;
        var halfBounds = new PixelBox(0, 0, _halfA.Texture.Width, halfH);
        if (damage.IsWhole)
        {
            if (still > 0) Gfx.Copy(_glowStill, _halfA.Id, halfH);
            else RL.ClearBackground(new Color(0, 0, 0, 255));
            if (world != null) DrawEmission(world, viewWidth, viewHeight, scale, still, world.ItemCount, default);
            clock?.Mark(DrawPhase.Emission);
            BrightPass(texel, threshold, knee);
        }
        else
        {
            // Half-size pixels, one more around for the odd sizes that are not quite half; boxes
            // that come to overlap are joined, so each pixel is drawn once.
            _half.Reset(halfBounds);
            foreach (PixelBox box in damage.Boxes) _half.Add(box.Shrink(2).Inflate(1));
            // Drawn, not blitted: a blit ends the batch of work queued for the target on a software
            // renderer. Texel for texel through a float shader, half floats come through unchanged.
            if (still > 0)
            {
                foreach (PixelBox half in _half.Boxes) Gfx.CopyBox(_glowStill, _halfA.Id, halfH, half, draw: true);
            }
            foreach (PixelBox half in _half.Boxes)
            {
                Gfx.BeginClip(half, halfH);
                if (still == 0) RL.ClearBackground(new Color(0, 0, 0, 255));
                DrawEmission(world!, viewWidth, viewHeight, scale, still, world!.ItemCount, new PixelBox(half.X0 * 2 - 2, half.Y0 * 2 - 2, half.X1 * 2 + 2, half.Y1 * 2 + 2));
                Gfx.EndClip();
            }
            clock?.Mark(DrawPhase.Emission);
            // The bright passes read the world picture, so they wait for it: after all the
            // emission, which is submitted meanwhile. The boxes do not overlap, so the order between them does not matter.
            foreach (PixelBox half in _half.Boxes)
            {
                Gfx.BeginClip(half, halfH);
                BrightPass(texel, threshold, knee);
                Gfx.EndClip();
            }
        }
        RL.EndTextureMode();
        clock?.Mark(DrawPhase.BrightPass);

        // Blur at quarter size: the first pass also halves the size, so the near glow stays sharp
        // in the half-size target and every pass after it is cheap. On a software renderer each
        // pass waits for the one before it, so the width asked for comes mostly from spreading the
        // taps: k passes of the same kernel are one pass spread by √k.
        int wanted = Math.Max(1, blurPasses / 2);
        int iterations = wanted <= 2 ? 1 : 2;
        float spread = MathF.Sqrt(wanted / (float)iterations);
        // How far a change reaches through one pass, in view pixels: the widest tap, the bilinear
        // neighbour and the quarter texel written. The first pass spreads its taps by half texels
        // across and quarter texels down, the later ones by quarter texels both ways.
        float widest = 3.2307692308f * spread;
        int firstX = (int)MathF.Ceiling(2f * widest) + 2 + 4 + 1, firstY = (int)MathF.Ceiling(4f * widest) + 2 + 4 + 1;
        int later = (int)MathF.Ceiling(4f * widest) + 4 + 4 + 1;
        _reach.CopyFrom(damage);
        // The last pass lands in quarter A, whatever the count.
        RenderTexture2D to = iterations % 2 == 1 ? _quarterA : _quarterB;
        _reach.Inflate(firstX, firstY);
        BlurPass(_halfA, to, new Vec2(spread / _halfA.Texture.Width, spread / to.Texture.Height), _reach);
        for (int i = 1; i < iterations; i++)
        {
            RenderTexture2D from = to;
            to = from.Id == _quarterA.Id ? _quarterB : _quarterA;
            _reach.Inflate(later);
            BlurPass(from, to, new Vec2(spread / from.Texture.Width, spread / from.Texture.Height), _reach);
        }
        // The composite reads both glows through bilinear fetches.
        _reach.Inflate(5);
        ShownDamage.CopyFrom(_reach);
        clock?.Mark(DrawPhase.Blur);
    }

    /// <summary>What the composite must draw again after <see cref="RenderBloom"/>, in view pixels.</summary>
    public DamageRegion ShownDamage { get; } = new();

    // What is bright in the finished picture glows too, on top of the emission.
    private void BrightPass(Vec2 texel, float threshold, float knee)
    {
        Gfx.SetBlendNow(BlendKind.Additive);
        RL.BeginShaderMode(_bright);
        RL.SetShaderValue(_bright, _brightTexel, texel, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_bright, _brightThreshold, threshold, ShaderUniformDataType.Float);
        RL.SetShaderValue(_bright, _brightKnee, knee, ShaderUniformDataType.Float);
        Blit(_world.Texture, _halfA.Texture.Width, _halfA.Texture.Height);
        RL.EndShaderMode();
    }

    /// <summary>
    /// The window-sized picture the finished frame is put together in and kept between frames,
    /// so a frame redraws only what changed; Id 0 when it could not be made.
    /// </summary>
    public RenderTexture2D ShownTarget => _shown;

    /// <summary>Goes up whenever the shown picture is made anew (its old content is gone).</summary>
    public int ShownGeneration { get; private set; }

    /// <summary>(Re)creates the shown picture for a window of that size; false when it could not be made.</summary>
    public bool EnsureShown(int width, int height)
    {
        width = Math.Max(4, width);
        height = Math.Max(4, height);
        if (width == _shownWidth && height == _shownHeight && (_shown.Id != 0 || _shownFailed)) return _shown.Id != 0;
        UnloadTarget(ref _shown);
        _shownWidth = width;
        _shownHeight = height;
        _shown = MakeTarget(width, height, floats: false, exact: true);
        _shownFailed = _shown.Id == 0;
        ShownGeneration++;
        return _shown.Id != 0;
    }

    /// <summary>
    /// Draws the world target into <paramref name="dest"/> of the bound target (<paramref name="targetId"/>,
    /// <paramref name="targetHeight"/> pixels high), with the glow added when asked; with a
    /// <paramref name="region"/> (pixels of the target) that is not whole, only inside its boxes.
    /// </summary>
    public void Composite(ViewRect dest, uint targetId, int targetHeight, bool withBloom, float intensity, DamageRegion? region = null)
    {
        if (!_targetsReady) return;
        Gfx.ResetState();
        bool bloom = withBloom && ShadersReady && intensity > 0f;
        bool whole = region == null || region.IsWhole;
        var destBox = new PixelBox(dest.X, dest.Y, dest.X + dest.Width, dest.Y + dest.Height);
        if (!bloom && dest.Width == _world.Texture.Width && dest.Height == _world.Texture.Height)
        {
            // Nothing to add: the picture is copied as it is.
            if (whole) Gfx.Copy(_world, targetId, targetHeight, dest.X, dest.Y);
            else
            {
                foreach (PixelBox box in region!.Boxes)
                {
                    PixelBox inView = box.Intersect(destBox).Offset(-dest.X, -dest.Y);
                    Gfx.CopyBox(_world, targetId, targetHeight, inView, dest.X, dest.Y, draw: true);
                }
            }
            Gfx.SetBlendNow(BlendKind.Alpha);
            return;
        }
        Gfx.SetBlendNow(BlendKind.Opaque);
        if (bloom)
        {
            RL.BeginShaderMode(_composite);
            RL.SetShaderValueTexture(_composite, _compNear, _halfA.Texture);
            RL.SetShaderValueTexture(_composite, _compWide, _quarterA.Texture);
            RL.SetShaderValue(_composite, _compIntensity, intensity, ShaderUniformDataType.Float);
        }
        if (whole) DrawWorld(dest);
        else
        {
            foreach (PixelBox box in region!.Boxes)
            {
                // The same quad as a whole composite, cut by the scissor: the same pixels.
                PixelBox inView = box.Intersect(destBox);
                if (inView.IsEmpty) continue;
                Gfx.BeginClip(inView, targetHeight);
                DrawWorld(dest);
                Gfx.EndClip();
            }
        }
        if (bloom) RL.EndShaderMode();
        Gfx.SetBlendNow(BlendKind.Alpha);
    }

    private void DrawWorld(ViewRect dest) =>
        RL.DrawTexturePro(_world.Texture, new Rectangle(0, 0, _world.Texture.Width, -_world.Texture.Height),
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vec2.Zero, 0f, Color.White);

    private void DrawEmission(WorldDrawer world, int viewWidth, int viewHeight, float scale, int from, int to, PixelBox within)
    {
        if (from >= to) return;
        Gfx.SetBlendNow(BlendKind.Premultiplied);
        RL.BeginShaderMode(_emission);
        RL.SetShaderValue(_emission, _emissionHeadroom, EmissionHeadroom, ShaderUniformDataType.Float);
        Gfx.UseShader(_emission);
        world.DrawEmission(viewWidth, viewHeight, scale, from, to, within);
        Gfx.UseShader(null);
        RL.EndShaderMode();
    }

    private void BlurPass(RenderTexture2D from, RenderTexture2D to, Vec2 spread, DamageRegion region)
    {
        RL.BeginTextureMode(to);
        Gfx.ResetState();
        Gfx.SetBlendNow(BlendKind.Opaque);
        RL.BeginShaderMode(_blur);
        RL.SetShaderValue(_blur, _blurSpread, spread, ShaderUniformDataType.Vec2);
        if (region.IsWhole) Blit(from.Texture, to.Texture.Width, to.Texture.Height);
        else
        {
            var bounds = new PixelBox(0, 0, to.Texture.Width, to.Texture.Height);
            foreach (PixelBox box in region.Boxes)
            {
                PixelBox quarter = box.Shrink(4).Inflate(1).Intersect(bounds);
                if (quarter.IsEmpty) continue;
                Gfx.BeginClip(quarter, to.Texture.Height);
                Blit(from.Texture, to.Texture.Width, to.Texture.Height);
                Gfx.EndClip();
            }
        }
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    // Render targets are stored upside down; a negative source height turns them the right way.
    private static void Blit(Texture2D source, int width, int height) =>
        RL.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height), Vec2.Zero, 0f, Color.White);

    private bool CompileShaders()
    {
        _bright = RL.LoadShaderFromMemory(BloomShaders.Vertex, BloomShaders.BrightPass);
        _blur = RL.LoadShaderFromMemory(BloomShaders.Vertex, BloomShaders.Blur);
        _composite = RL.LoadShaderFromMemory(BloomShaders.Vertex, BloomShaders.Composite);
        _emission = RL.LoadShaderFromMemory(BloomShaders.Vertex, BloomShaders.Emission);
        _brightTexel = RL.GetShaderLocation(_bright, "texelSize");
        _brightThreshold = RL.GetShaderLocation(_bright, "threshold");
        _brightKnee = RL.GetShaderLocation(_bright, "knee");
        _blurSpread = RL.GetShaderLocation(_blur, "spread");
        _compNear = RL.GetShaderLocation(_composite, "bloomNear");
        _compWide = RL.GetShaderLocation(_composite, "bloomWide");
        _compIntensity = RL.GetShaderLocation(_composite, "intensity");
        _emissionHeadroom = RL.GetShaderLocation(_emission, "headroom");

        // A shader that failed to compile comes back as raylib's default one, without our uniforms.
        uint fallback = Rlgl.GetShaderIdDefault();
        bool ok = Own(_bright, fallback) && Own(_blur, fallback) && Own(_composite, fallback) && Own(_emission, fallback)
                  && _brightTexel >= 0 && _brightThreshold >= 0 && _brightKnee >= 0 && _blurSpread >= 0
                  && _compNear >= 0 && _compWide >= 0 && _compIntensity >= 0 && _emissionHeadroom >= 0;
        if (!ok)
        {
            Log.Warning("The bloom shaders did not compile (GLSL 330 is needed); the game runs without bloom.");
            UnloadShaders();
        }
        return ok;
    }

    private static bool Own(Shader s, uint fallback) => RL.IsShaderValid(s) && s.Id != fallback;

    private RenderTexture2D MakeGlowTarget(int w, int h)
    {
        if (FloatTargets)
        {
            RenderTexture2D t = MakeTarget(w, h, floats: true);
            if (t.Id != 0) return t;
            FloatTargets = false;
        }
        return MakeTarget(w, h, floats: false);
    }

    // An exact target is read texel for texel (copied, never scaled), so it is sampled without filtering.
    internal static unsafe RenderTexture2D MakeTarget(int w, int h, bool floats, bool exact = false)
    {
        PixelFormat format = floats ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, w, h, format, 1);
        if (tex != 0) Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = tex != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            if (tex != 0) Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        var texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = format };
        RL.SetTextureFilter(texture, exact ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return new RenderTexture2D { Id = fbo, Texture = texture };
    }

    private void UnloadTargets()
    {
        UnloadTarget(ref _world);
        UnloadTarget(ref _halfA);
        UnloadTarget(ref _quarterA);
        UnloadTarget(ref _quarterB);
        UnloadTarget(ref _worldStill);
        UnloadTarget(ref _glowStill);
        _targetsReady = false;
    }

    private void UnloadShown()
    {
        UnloadTarget(ref _shown);
        _shownWidth = _shownHeight = 0;
    }

    private static void UnloadTarget(ref RenderTexture2D t)
    {
        if (t.Id == 0) return;
        if (t.Texture.Id != 0) Rlgl.UnloadTexture(t.Texture.Id);
        Rlgl.UnloadFramebuffer(t.Id);
        t = default;
    }

    private void UnloadShaders()
    {
        uint fallback = Rlgl.GetShaderIdDefault();
        foreach (Shader s in new[] { _bright, _blur, _composite, _emission })
        {
            if (s.Id != 0 && s.Id != fallback) RL.UnloadShader(s);
        }
        _bright = _blur = _composite = _emission = default;
    }

    public void Dispose()
    {
        UnloadTargets();
        UnloadShown();
        if (ShadersReady) UnloadShaders();
    }
}
