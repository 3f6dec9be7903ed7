using DQ.MZ.DataModel;
using DQ_Tool.Common.Singleton;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Common;

/// <summary>
/// The scene's materials: one set per light colour for balls and units, one base-tile look per
/// plate state, and the two caption looks of the launch button.
/// </summary>
/// <remarks>
/// The scene-set fields are internal so the scene builders, which play the part of an editor,
/// can fill them; game code goes through the accessors.
/// </remarks>
public sealed class MaterialManager : LocalSingletonVantaBehavior<MaterialManager>
{
    internal MatSet? _dummyMatSet = new();
    [Wired] internal AttrMatSet[]? _attrMatSets;
    [Wired] internal StateMatSet[]? _stateMatSets;
    internal Material? _skyTextMat;
    internal Material? _orangeTextMat;

    public AttrMatSet[]? AttrMatSets => _attrMatSets;

    public StateMatSet[]? StateMatSets => _stateMatSets;

    /// <summary>The launch button's caption while balls fly (it reads STOP then).</summary>
    public Material? SkyTextMat => _skyTextMat;

    /// <summary>The launch button's caption while it offers a launch.</summary>
    public Material? OrangeTextMat => _orangeTextMat;

    /// <summary>The set of the first entry for this colour; the dummy set when the colour has none.</summary>
    public MatSet GetMatSet(LightAttribute attr)
    {
        if (_attrMatSets != null)
        {
            foreach (AttrMatSet? entry in _attrMatSets)
            {
                if (entry != null && entry.Attribute == attr && entry.MaterialSet != null) return entry.MaterialSet;
            }
        }
        return _dummyMatSet ??= new MatSet();
    }

    /// <summary>The base-tile look of the first entry for this state; none when the state has no entry.</summary>
    public Material? GetMatWithState(PlateState state)
    {
        if (_stateMatSets == null) return null;
        foreach (StateMatSet? entry in _stateMatSets)
        {
            if (entry != null && entry.State == state) return entry.Material;
        }
        return null;
    }
}
