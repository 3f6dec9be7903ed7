using DQ.MZ.Common;
using DQ.MZ.DataModel;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Ball;

/// <summary>Colours a fixed decoration in a ball colour when it starts.</summary>
public sealed class AutoMaterialAttacher : VantaBehavior
{
    internal LightAttribute _attr;

    protected override void OnBegin()
    {
        Material? material = MaterialManager.GetInstance().GetMatSet(_attr).BallMaterial;
        Renderer? renderer = Node.Get<Renderer>();
        if (material == null || renderer == null) return;
        renderer.Material = material;
    }
}
