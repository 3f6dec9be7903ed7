using DQ.MZ.DataModel;
using Nexo.Rendering;

namespace DQ.MZ.Common;

/// <summary>One entry of the plate table: a plate state and the look of its base tile.</summary>
[Serializable]
public sealed class StateMatSet
{
    public PlateState State;
    public Material? Material;

    public StateMatSet()
    {
    }

    public StateMatSet(PlateState state, Material? material)
    {
        State = state;
        Material = material;
    }
}
