using Nexo;

namespace DQ.MZ.Common;

/// <summary>The background and text colours of a level's stage buttons.</summary>
[Serializable]
public sealed class LevelColorSet
{
    public Rgba Back;

    public Rgba Text;

    public LevelColorSet()
    {
    }

    public LevelColorSet(Rgba back, Rgba text)
    {
        Back = back;
        Text = text;
    }
}
