using DQ_Tool.Template;
using Nexo;

namespace DQ.MZ.Common;

/// <summary>The game's template manager.</summary>
public sealed class PXTemplateManager : TemplateManager<PXTemplateManager>
{
    /// <summary>Gives <paramref name="taretTransform"/> the local placement the template has in its own parent.</summary>
    public void MakeToTemplateLocalTransform(Transform taretTransform, Transform templateTransform)
    {
        taretTransform.LocalPosition = templateTransform.LocalPosition;
        taretTransform.LocalRotation = templateTransform.LocalRotation;
        taretTransform.LocalScale = templateTransform.LocalScale;
    }
}
