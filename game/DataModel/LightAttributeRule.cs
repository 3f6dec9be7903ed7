namespace DQ.MZ.DataModel;

/// <summary>
/// The colour-matching rule of every contact between a ball and a unit.
/// <c>LightBall.IsMatchAttribute</c> forwards here, so the simulation needs no scene component.
/// </summary>
public static class LightAttributeRule
{
    /// <summary>
    /// True when neither colour is <see cref="LightAttribute.Rejector"/> and one of them is
    /// <see cref="LightAttribute.Almighty"/> or both are equal. Symmetric.
    /// </summary>
    /// <param name="attr1">the ball's colour</param>
    /// <param name="attr2">the unit's colour</param>
    public static bool IsMatch(LightAttribute attr1, LightAttribute attr2)
    {
        if (attr1 == LightAttribute.Rejector || attr2 == LightAttribute.Rejector) return false;
        return attr1 == LightAttribute.Almighty || attr2 == LightAttribute.Almighty || attr1 == attr2;
    }
}
