using DQ.MZ.Game;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>
/// Shows the symbol of its unit's light colour. The unit's colour is known once the plate has set
/// the unit up, so the symbol is chosen when it starts; it undoes the stretch of a diagonal board
/// so the glyph keeps its shape. On small unit cells (a Master board of 5 × 5 plates of 5 units) a
/// share of the cell would be a few pixels, so the symbol never gets smaller than
/// <see cref="MinGlyphPixels"/> across its glyph at the default window; it is fitted again whenever
/// its unit's size or the camera changes (a plate growing from the pallet onto the board).
/// </summary>
public sealed class UnitSymbol : VantaBehavior
{
    /// <summary>
    /// World depth of the symbols of resting plates: in front of every plate and ball at rest, behind a
    /// dragged plate and the bursts. Symbols at one depth are drawn one after another from one picture.
    /// </summary>
    public const float SymbolDepth = -12f;

    /// <summary>The narrowest way across a glyph, in pixels of the default window, below which nobody reads it.</summary>
    public const float MinGlyphPixels = 10f;

    /// <summary>Height of the game's default window (720 × 1280), which the smallest size is kept for.</summary>
    public const float DefaultWindowHeight = 1280f;

    /// <summary>Width of the glyph in its parent's units, before the stretch is undone.</summary>
    internal float _size = 0.4f;

    /// <summary>How far in front of its unit a symbol stays when the unit itself is nearer than the symbol depth.</summary>
    private const float Lift = 0.05f;

    [NonCopied] private Vec3 _fittedParent;
    [NonCopied] private float _fittedCamera;

    /// <summary>The side of the symbol in world units that keeps its glyph readable under a camera of <paramref name="orthographicSize"/>.</summary>
    public static float MinWorldSide(float orthographicSize) =>
        orthographicSize <= 0f ? 0f : MinGlyphPixels / BoardSymbols.MinGlyphShare * (2f * orthographicSize / DefaultWindowHeight);

    protected override void OnBegin()
    {
        PlateUnit? unit = Node.GetInParents<PlateUnit>();
        SpriteRenderer? sprite = Node.Get<SpriteRenderer>();
        if (unit == null || sprite == null) return;
        sprite.Sprite = BoardSymbols.SpriteOf(unit.GetUnitAttribute());
        sprite.Size = Vec2.One;
        Fit();
    }

    protected override void OnLateTick()
    {
        Node? parent = Node.Parent;
        if (parent == null) return;
        if (parent.Transform.LossyScale != _fittedParent || CameraSize() != _fittedCamera) Fit();
        Vec3 p = Transform.Position;
        float z = MathF.Min(SymbolDepth, parent.Transform.Position.Z - Lift);
        if (MathF.Abs(p.Z - z) > 1e-4f) Transform.Position = new Vec3(p.X, p.Y, z);
    }

    private static float CameraSize() => Camera.Main?.OrthographicSize ?? 0f;

    private void Fit()
    {
        Vec3 parent = Node.Parent?.Transform.LossyScale ?? Vec3.One;
        _fittedParent = parent;
        _fittedCamera = CameraSize();
        float px = MathF.Abs(parent.X), py = MathF.Abs(parent.Y);
        if (px <= 0f || py <= 0f) return;
        float side = MathF.Max(_size * MathF.Min(px, py), MinWorldSide(_fittedCamera));
        Transform.LocalScale = new Vec3(side / px, side / py, 1f);
    }
}
