namespace Nexo.UI;

/// <summary>How a grid decides its number of columns and rows.</summary>
public enum GridConstraint
{
    /// <summary>As many cells per row and column as fit the rectangle.</summary>
    Flexible = 0,

    /// <summary><see cref="GridLayout.ConstraintCount"/> columns.</summary>
    FixedColumnCount = 1,

    /// <summary><see cref="GridLayout.ConstraintCount"/> rows.</summary>
    FixedRowCount = 2,
}
