using System.Globalization;
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.PlateG;

/// <summary>
/// The unit being set up before it is applied: type, colour, cell, heading and mirror kind,
/// chosen by option index as the panel lists them. Every unit kind the stages use can be set up,
/// so a unit shown from a file and applied again is the same unit. The colour "Rejector" is listed
/// only for obstacles; leaving the obstacle type takes a rejector colour back to "Almighty".
/// </summary>
public sealed class UnitPanel
{
    public static readonly string[] TypeOptions = ["Board", "Launcher", "Goal", "Obstacle", "Changer"];

    /// <summary>The mirror kinds in the order the mirror button steps through them.</summary>
    public static readonly BoardType[] MirrorKinds = [BoardType.Reflection, BoardType.Fond, BoardType.AllReclect];

    private static readonly string[] BaseColorOptions = ["Almighty", "Blue", "Green", "Purple", "Red", "Yellow"];

    private static readonly LightAttribute[] ColorByOption =
        [LightAttribute.Almighty, LightAttribute.Blue, LightAttribute.Green, LightAttribute.Purple, LightAttribute.Red, LightAttribute.Yellow, LightAttribute.Rejector];

    public const int ObstacleOption = 3;
    public const int ChangerOption = 4;
    public const int RejectorOption = 6;

    public int TypeOption { get; private set; }

    public int ColorOption { get; private set; }

    public Vec2i Cell { get; private set; }

    /// <summary>Heading in degrees, always a multiple of 45 in −315 … 315.</summary>
    public int Heading { get; private set; }

    /// <summary>How a board unit turns a ball: along its heading, across it, or straight back.</summary>
    public BoardType MirrorKind { get; private set; } = BoardType.Reflection;

    /// <summary>The colour options the panel lists for the current type.</summary>
    public IReadOnlyList<string> ColorOptions => TypeOption == ObstacleOption ? [.. BaseColorOptions, "Rejector"] : BaseColorOptions;

    public PlateUnitType Type => TypeOption switch
    {
        0 => PlateUnitType.Board,
        1 => PlateUnitType.Launcher,
        2 => PlateUnitType.Goal,
        ChangerOption => PlateUnitType.ColorChanger,
        _ => PlateUnitType.Obstacle,
    };

    public LightAttribute Attribute => ColorOption >= 0 && ColorOption < ColorByOption.Length ? ColorByOption[ColorOption] : LightAttribute.Almighty;

    public void SetType(int option)
    {
        TypeOption = Math.Clamp(option, 0, TypeOptions.Length - 1);
        // The option list just lost "Rejector": a choice of it must not linger unseen.
        if (ColorOption >= ColorOptions.Count) ColorOption = 0;
    }

    public void SetColor(int option) => ColorOption = option >= 0 && option < ColorOptions.Count ? option : 0;

    public void SetCell(Vec2i cell) => Cell = cell;

    public void SetMirrorKind(BoardType kind) => MirrorKind = Enum.IsDefined(kind) ? kind : BoardType.Reflection;

    /// <summary>The mirror button: the next kind, after the last the first again.</summary>
    public void NextMirrorKind() => MirrorKind = MirrorKinds[(Array.IndexOf(MirrorKinds, MirrorKind) + 1) % MirrorKinds.Length];

    /// <summary>The typed heading: a whole number snapped to the nearest multiple of 45; anything else reads as 0.</summary>
    public void SetHeadingText(string text)
    {
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) value = 0;
        Heading = SnapHeading(value);
    }

    /// <summary>Turns by 45°: right subtracts, left adds, remainder 360 (so right from 0 gives −45).</summary>
    public void Turn(bool isLeft) => Heading = (Heading + (isLeft ? 45 : -45)) % 360;

    public static int SnapHeading(long degrees)
    {
        long steps = (long)Math.Round(degrees / 45.0, MidpointRounding.AwayFromZero);
        return (int)(steps * 45 % 360);
    }

    /// <summary>Shows an existing unit as it is, so applying it again gives the same unit (a rejector on a non-obstacle, which no stage has, shows as "Almighty").</summary>
    public void Show(UnitInfo unit)
    {
        TypeOption = unit.PlateUnitType switch
        {
            PlateUnitType.Board => 0,
            PlateUnitType.Launcher => 1,
            PlateUnitType.Goal => 2,
            PlateUnitType.ColorChanger => ChangerOption,
            _ => ObstacleOption,
        };
        int colour = Array.IndexOf(ColorByOption, unit.Attribute);
        ColorOption = colour < 0 || colour >= ColorOptions.Count ? 0 : colour;
        Cell = unit.Position;
        Heading = SnapHeading((long)unit.Rotation);
        SetMirrorKind(unit.BoardType);
    }

    /// <summary>A new unit record of what the panel shows.</summary>
    public UnitInfo ToUnit() => new(Cell, Heading, Type, Attribute, MirrorKind);
}
