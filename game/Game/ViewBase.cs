using DQ.MZ.Common;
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
    [Wired] internal BoxCollider? _selfCollider;

    [NonCopied] private Vec2i _idx;

    /// <summary>The plate that belongs here, or none. Written by plates and the plate holder only.</summary>
    [NonCopied] public Plate? Plate;

    public Renderer? SelfRenderer => _selfRenderer;

    public BoxCollider? SelfCollider => _selfCollider;

    public Vec2i Idx => _idx;

    public void SetIdx(int x, int y) => _idx = new Vec2i(x, y);

    /// <summary>The plate here, if it still exists.</summary>
    public Plate? LivePlate => Plate != null && Plate.IsAlive && !Plate.IsDestroyPending ? Plate : null;

    /// <summary>
    /// A copy of the cell template under <paramref name="parent"/>, tagged <paramref name="tag"/> and on the
    /// layer of that name; none, with a log line naming <paramref name="owner"/>, without a usable template.
    /// </summary>
    internal static ViewBase? CopyTemplate(Node? template, Node parent, string tag, string owner)
    {
        if (template == null)
        {
            Log.Warning(owner + ": no template '" + PXTemplateManagerKeyWord.ViewBase + "'; " +
                        (tag == MainTag ? "the board has no cells." : "the pallet has no slots."));
            return null;
        }
        Node node = template.Copy(parent);
        node.Tag = tag;
        int layer = Layers.IndexOf(tag);
        if (layer >= 0) node.Layer = layer;
        ViewBase? viewBase = node.Get<ViewBase>();
        if (viewBase == null)
        {
            Log.Warning(owner + ": template '" + PXTemplateManagerKeyWord.ViewBase + "' carries no ViewBase.");
            node.Destroy();
        }
        return viewBase;
    }
}
