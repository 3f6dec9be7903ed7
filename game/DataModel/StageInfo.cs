namespace DQ.MZ.DataModel;

/// <summary>
/// The root of a stage file. SeparateNum × PlateSeparateNum, the board side in unit cells,
/// lies in 1 … 25 (the simulation's space).
/// </summary>
public struct StageInfo
{
    /// <summary>Plate cells along each side of the main board.</summary>
    public int SeparateNum;

    /// <summary>Unit cells along each side of every plate of the stage.</summary>
    public int PlateSeparateNum;

    /// <summary>Hint-currency price of one hint; carried and edited, never charged by the play rules.</summary>
    public int RequiredKiren;

    /// <summary>How many answer plates one use of the hint reveals.</summary>
    public int ShowHintNum;

    public FixedPlateInfo[] FixedPlateInfos;

    /// <summary>The pallet plates, one per slot, in slot order.</summary>
    public PlateInfo[] SourcePlateInfos;

    /// <summary>The solution; its length is the target number of placed plates.</summary>
    public AnswerPlateInfo[] AnserPlateInfos;
}
