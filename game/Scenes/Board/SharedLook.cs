using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>
/// Wears the material of another renderer of the same unit (the second bar of a back-reflecting
/// board, the socket of a launcher, the core of a goal), so one colour change dresses the whole model.
/// </summary>
public sealed class SharedLook : VantaBehavior
{
    internal Renderer? _source;

    /// <summary>
    /// When above 0, only the source's colour is taken, as a tint of this opacity over this
    /// renderer's own (unlit) material: a dim echo of the colour rather than a second glow.
    /// </summary>
    internal float _tintAlpha;

    protected override void OnLateTick()
    {
        Renderer? own = Node.Get<Renderer>();
        if (own == null || _source == null || !_source.IsAlive) return;
        if (_tintAlpha > 0f)
        {
            Rgba color = (_source.Material?.Color ?? Rgba.White).WithAlpha(_tintAlpha);
            if (own.Color != color) own.Color = color;
            return;
        }
        if (!ReferenceEquals(own.Material, _source.Material)) own.Material = _source.Material;
    }
}
