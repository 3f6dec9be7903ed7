namespace Nexo.UI;

/// <summary>What a control shows: the pointer away, over it, pressing it, or the control locked.</summary>
public enum ControlState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
