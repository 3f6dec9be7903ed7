namespace DQ.MZ.Scenes.Ui;

/// <summary>The colour family of a button: what it does decides how loud it is.</summary>
public enum NeonTone
{
    /// <summary>A quiet navy control with a cyan frame.</summary>
    Secondary = 0,

    /// <summary>The affirmative choice: bright blue.</summary>
    Primary = 1,

    /// <summary>The one big action of a screen (launch): orange.</summary>
    Launch = 2,

    /// <summary>Destroying or refusing: red.</summary>
    Danger = 3,

    /// <summary>Confirming something good: green.</summary>
    Success = 4,
}
