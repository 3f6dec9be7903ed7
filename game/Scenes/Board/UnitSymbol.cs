using DQ.MZ.Game;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>
/// Shows the symbol of its unit's light colour. The unit's colour is known once the plate has set
/// the unit up, so the symbol is chosen when it starts; it undoes the stretch of a diagonal board
/// so the glyph keeps its shape.
/// </summary>
public sealed class UnitSymbol : VantaBehavior
{
    /// <summary>
    /// World depth of the symbols of resting plates: in front of every plate and ball at rest, behind a
    /// dragged plate and the bursts. Symbols at one depth are drawn one after another from one picture.
    /// </summary>
    public const float SymbolDepth = -12f;

    /// <summary>Width of the glyph in its parent's units, before the stretch is undone.</summary>
    internal float _size = 0.4f;

    /// <summary>How far in front of its unit a symbol stays when the unit itself is nearer than the symbol depth.</summary>
    private const float Lift = 0.05f;

    protected override void OnBegin()
    {
        PlateUnit? unit = Node.GetInParents<PlateUnit>();
        SpriteRenderer? sprite = Node.Get<SpriteRenderer>();
        if (unit == null || sprite == null) return;
        sprite.Sprite = BoardSymbols.SpriteOf(unit.GetUnitAttribute());
        sprite.Size = Vec2.One;
        Vec3 parent = Node.Parent?.Transform.LossyScale ?? Vec3.One;
        float px = MathF.Abs(parent.X), py = MathF.Abs(parent.Y);
        if (px <= 0f || py <= 0f) return;
        float m = MathF.Min(px, py);
        Transform.LocalScale = new Vec3(_size * m / px, _size * m / py, 1f);
    }

    protected override void OnLateTick()
    {
        Node? parent = Node.Parent;
        if (parent == null) return;
        Vec3 p = Transform.Position;
        float z = MathF.Min(SymbolDepth, parent.Transform.Position.Z - Lift);
        if (MathF.Abs(p.Z - z) > 1e-4f) Transform.Position = new Vec3(p.X, p.Y, z);
    }
}
