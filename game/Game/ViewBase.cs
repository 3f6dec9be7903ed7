using Nexo;
using Nexo.Physics;
using Nexo.Rendering;

namespace DQ.MZ.Game;

/// <summary>
/// A place a plate can occupy: a board cell (tag "MainViewBase", index (x, y)) or a pallet
/// slot (tag "PalletViewBase", index (slot, 0)). Its collider's world bounds are the place and
/// size a plate takes there.
/// </summary>
public sealed class ViewBase : VantaBehavior
{
    public const string MainTag = "MainViewBase";
    public const string PalletTag = "PalletViewBase";

    internal Renderer? _selfRenderer;
    internal BoxCollider? _selfCollider;

    [NonCopied] private Vec2i _idx;

    /// <summary>The plate that belongs here, or none. Written by plates and the plate holder only.</summary>
    [NonCopied] public Plate? Plate;

    public Renderer? SelfRenderer => _selfRenderer;

    public BoxCollider? SelfCollider => _selfCollider;

    public Vec2i Idx => _idx;

    public void SetIdx(int x, int y) => _idx = new Vec2i(x, y);

    /// <summary>The plate here, if it still exists.</summary>
    public Plate? LivePlate => Plate != null && Plate.IsAlive && !Plate.IsDestroyPending ? Plate : null;
}
