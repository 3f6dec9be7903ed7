/*
 * Lays out a goal's ring and core from their templates, then sizes the core to the light ball.
 */
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Game;

/// <summary>A goal: the outer ring shows the colour, the inner core is the size of a light ball.</summary>
public sealed class GoalUnit : PlateUnit
{
    [Wired] internal Renderer? _outUnitRenderer;
    internal Node? _inUnitTransform;

    public Renderer? OutUnitRenderer => _outUnitRenderer;

    public Node? InUnitTransform => _inUnitTransform;

    public override void InitUnit(Plate belongPlate, UnitInfo unitInfo)
    {
        // Set ahead of the base call, so the base set-up already has the ring as its attribute
        // renderer.
        _unitAttributeRenderer = _outUnitRenderer;
        base.InitUnit(belongPlate, unitInfo);
        if (_outUnitRenderer != null) TakeTemplatePlacement(_outUnitRenderer.Transform, PXTemplateManagerKeyWord.GoalOutUnit);
        if (_inUnitTransform == null) return;
        TakeTemplatePlacement(_inUnitTransform.Transform, PXTemplateManagerKeyWord.GoalInUnit);
        float r = GM.LightBallRelativeScale;
        // Y keeps its current scale: with r = 0.5, (1, 0.2, 1) becomes (0.5, 0.2, 0.5).
        _inUnitTransform.Transform.LocalScale = new Vec3(r, _inUnitTransform.Transform.LocalScale.Y, r);
    }
}
