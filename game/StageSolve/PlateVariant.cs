using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageSolve;

/// <summary>
/// One pallet plate in one quarter turn, reduced to the units that can act on a ball: their cells within
/// the plate cell after the turn and their headings on the board. Two turns (or two pallet plates) with the
/// same effect share one variant, so the search tries them once.
/// </summary>
public sealed class PlateVariant
{
    public PlateVariant(int palletIndex, int rotation, VariantUnit[] units, string signature)
    {
        PalletIndex = palletIndex;
        Rotation = rotation;
        Units = units;
        Signature = signature;
        foreach (var u in units)
        {
            if (u.Type == PlateUnitType.Launcher) HasLauncher = true;
        }
    }

    /// <summary>The pallet slot the variant comes from (the first one when several look the same).</summary>
    public int PalletIndex { get; }

    /// <summary>The plate's turn in degrees: 0, 90, 180 or 270.</summary>
    public int Rotation { get; }

    public VariantUnit[] Units { get; }

    /// <summary>Text that two variants share exactly when they act the same on every ball.</summary>
    public string Signature { get; }

    public bool HasLauncher { get; }

    /// <summary>True when a ball of <paramref name="ball"/> landing on <paramref name="unit"/> may act differently than on an empty cell.</summary>
    public static bool IsEffective(LightAttribute ball, in VariantUnit unit)
    {
        bool match = LightAttributeRule.IsMatch(ball, unit.Attribute);
        return unit.Type switch
        {
            PlateUnitType.Board => match,
            PlateUnitType.Obstacle => !match,
            // A goal taken by another ball is passed over; counting it anyway only widens the search.
            PlateUnitType.Goal => match,
            _ => false,
        };
    }
}

/// <summary>A unit of a <see cref="PlateVariant"/>: its cell inside the plate cell, after the turn.</summary>
public readonly record struct VariantUnit(Vec2i Cell, PlateUnitType Type, LightAttribute Attribute, BoardType BoardType, int Heading);
