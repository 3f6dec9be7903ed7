namespace Nexo.UI;

/// <summary>The tints a control lays over its target graphic in each state, and how fast it changes between them.</summary>
[Serializable]
public struct TintColors
{
    public Rgba Normal;
    public Rgba Highlighted;
    public Rgba Pressed;
    public Rgba Disabled;

    /// <summary>Multiplies every tint (above 1 brightens).</summary>
    public float Multiplier;

    /// <summary>Real seconds a change of tint takes; 0 changes at once.</summary>
    public float FadeDuration;

    public static TintColors Default => new()
    {
        Normal = Rgba.White,
        Highlighted = new Rgba(0.96f, 0.96f, 0.96f, 1f),
        Pressed = new Rgba(0.78f, 0.78f, 0.78f, 1f),
        Disabled = new Rgba(0.78f, 0.78f, 0.78f, 0.5f),
        Multiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly Rgba For(ControlState state)
    {
        Rgba c = state switch
        {
            ControlState.Highlighted => Highlighted,
            ControlState.Pressed => Pressed,
            ControlState.Disabled => Disabled,
            _ => Normal,
        };
        return c * Multiplier;
    }
}
