using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.LevelG;

/// <summary>
/// A plate on the level editor's board as it is saved: its cell and turn, its units, and whether it is
/// fixed by the stage or an answer plate made from pallet slot <see cref="PalletIndex"/>.
/// </summary>
public sealed record BoardPlate(Vec2i Cell, float Rotation, PlateInfo PlateInfo, bool IsFixed, int PalletIndex)
{
    public bool HasLauncher => (PlateInfo.UnitInfos ?? []).Any(static u => u != null && u.PlateUnitType == PlateUnitType.Launcher);
}
