using DQ.MZ.DataModel;

namespace DQ.MZ.Common;

/// <summary>One entry of the colour table: a light colour and its materials.</summary>
[Serializable]
public sealed class AttrMatSet
{
    public LightAttribute Attribute;
    public MatSet? MaterialSet;

    public AttrMatSet()
    {
    }

    public AttrMatSet(LightAttribute attribute, MatSet? materialSet)
    {
        Attribute = attribute;
        MaterialSet = materialSet;
    }
}
