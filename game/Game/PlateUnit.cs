using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ_Tool.Common.Singleton;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Game;

/// <summary>
/// One unit on a plate: it keeps its own clone of the stage record, wears the material of its
/// colour and kind, and may own an effect that flashes after a clear with full marks.
/// </summary>
/// <remarks>
/// The plate creates the node from a template and lays it out, then calls <see cref="InitUnit"/>
/// once. Everything after that (restore, launch, drag notices, flash) comes from the plate and
/// the plate holder. The base kind serves colour changers, which need nothing more.
/// </remarks>
public class PlateUnit : VantaBehavior, IEvaluatedUnit
{
    internal Renderer? _unitAttributeRenderer;

    [NonCopied] protected UnitInfo _selfUnitInfo = new();
    [NonCopied] protected GoalEffect? _goalEffect;
    [NonCopied] public Plate? BelongPlate;

    private static InstanceCache<PXTemplateManager> _templateManager;
    private static InstanceCache<MaterialManager> _materialManager;
    private static InstanceCache<GameParameterManager> _gameParameter;

    public UnitInfo SelfUnitInfo => _selfUnitInfo;

    public Renderer? UnitAttributeRenderer => _unitAttributeRenderer;

    public GoalEffect? GoalEffect => _goalEffect;

    protected static PXTemplateManager TM => _templateManager.Get();

    protected static MaterialManager MM => _materialManager.Get();

    protected static GameParameterManager GM => _gameParameter.Get();

    public PlateUnitType GetUnitType() => _selfUnitInfo.PlateUnitType;

    public BoardType GetBoardType() => _selfUnitInfo.BoardType;

    public LightAttribute GetUnitAttribute() => _selfUnitInfo.Attribute;

    public virtual void InitUnit(Plate belongPlate, UnitInfo unitInfo)
    {
        BelongPlate = belongPlate;
        _selfUnitInfo = unitInfo.Clone();
        MatSet set = MM.GetMatSet(_selfUnitInfo.Attribute);
        Material? material = _selfUnitInfo.PlateUnitType switch
        {
            PlateUnitType.Board => set.BoardMaterial,
            PlateUnitType.Obstacle => set.ObstacleMaterial,
            PlateUnitType.Launcher => set.LaunchMaskMaterial,
            PlateUnitType.Goal => set.GoalMaterial,
            _ => set.ObstacleMaterial,
        };
        if (_unitAttributeRenderer != null) _unitAttributeRenderer.Material = material;
        InitGoalEffect();
        _goalEffect?.HideEffect();
    }

    public virtual void RestoreUnit()
    {
    }

    public virtual void LaunchUnit(float speed, Vec2 originViewPosition, Vec2 unitSize, Nexo.Physics.Bounds mainViewBounds,
        List<LightBallResult>? lightBallResults)
    {
    }

    public virtual void OnBeginDrag()
    {
    }

    public virtual void OnEndDrag()
    {
    }

    public virtual void InitGoalEffect()
    {
    }

    /// <summary>Flashes the unit's effect in the colour it wears, without sound.</summary>
    public void FireEffect()
    {
        if (_goalEffect == null || !_goalEffect.IsAlive) return;
        Rgba color = _unitAttributeRenderer?.Material?.Color ?? Rgba.White;
        _goalEffect.FireEffect(color, false);
    }

    /// <summary>Creates the named effect as a child laid out as in its template; none when the template is missing.</summary>
    protected GoalEffect? CreateEffect(string templateName)
    {
        Node? template = TM.GetOriginObject(templateName);
        if (template == null)
        {
            Log.Warning(GetType().Name + ": no template '" + templateName + "'; the unit has no flash.");
            return null;
        }
        Node effect = template.Copy(Node);
        TM.MakeToTemplateLocalTransform(effect.Transform, template.Transform);
        GoalEffect? goalEffect = effect.Get<GoalEffect>();
        if (goalEffect == null) Log.Warning(GetType().Name + ": template '" + templateName + "' carries no GoalEffect.");
        return goalEffect;
    }

    /// <summary>Gives a node inside the unit the local placement of the named template, when it exists.</summary>
    protected void TakeTemplatePlacement(Transform target, string templateName)
    {
        Node? template = TM.GetOriginObject(templateName);
        if (template == null)
        {
            Log.Warning(GetType().Name + ": no template '" + templateName + "' to place " + target.Node.Name + " by; it keeps its place.");
            return;
        }
        TM.MakeToTemplateLocalTransform(target, template.Transform);
    }
}
