namespace Nexo.UI;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard = 0,

    /// <summary>Digits, with one minus sign in front.</summary>
    IntegerNumber = 1,

    /// <summary>Digits with one decimal point, and one minus sign in front.</summary>
    DecimalNumber = 2,
}
