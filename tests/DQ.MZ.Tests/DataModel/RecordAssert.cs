/*
 * Compares two stages, or two parts of one, and fails the running test at the first difference.
 * The StageInfo overload checks the scalar fields first, then walks the arrays by index and hands
 * nested records down to the other overloads, ending at positions, enums and rotations. Order
 * counts: the same plates or units in another sequence are a mismatch. Because nothing here goes
 * through the JSON writer or the stage code, a fault in either cannot hide itself in the
 * comparison.
 */
using DQ.MZ.DataModel;

namespace DQ.MZ.Tests.DataModel;

/// <summary>Field-by-field equality of stage records, independent of the writer under test.</summary>
internal static class RecordAssert
{
    public static void Equal(StageInfo expected, StageInfo actual)
    {
        Assert.Equal(expected.SeparateNum, actual.SeparateNum);
        Assert.Equal(expected.PlateSeparateNum, actual.PlateSeparateNum);
        Assert.Equal(expected.RequiredKiren, actual.RequiredKiren);
        Assert.Equal(expected.ShowHintNum, actual.ShowHintNum);
        // The lengths must be compared before the loop, which runs over the expected array.
        // Without this a shorter actual array would throw an index error, and extra actual
        // elements would go unnoticed.
        Assert.Equal(expected.FixedPlateInfos.Length, actual.FixedPlateInfos.Length);
        for (int i = 0; i < expected.FixedPlateInfos.Length; i++)
        {
            Equal(expected.FixedPlateInfos[i].FixedInfo, actual.FixedPlateInfos[i].FixedInfo);
            Equal(expected.FixedPlateInfos[i].PlateInfo, actual.FixedPlateInfos[i].PlateInfo);
        }
        Assert.Equal(expected.SourcePlateInfos.Length, actual.SourcePlateInfos.Length);
        for (int i = 0; i < expected.SourcePlateInfos.Length; i++) Equal(expected.SourcePlateInfos[i], actual.SourcePlateInfos[i]);
        Assert.Equal(expected.AnserPlateInfos.Length, actual.AnserPlateInfos.Length);
        for (int i = 0; i < expected.AnserPlateInfos.Length; i++)
        {
            Equal(expected.AnserPlateInfos[i].FixedInfo, actual.AnserPlateInfos[i].FixedInfo);
            Assert.Equal(expected.AnserPlateInfos[i].AnserIndex, actual.AnserPlateInfos[i].AnserIndex);
        }
    }

    public static void Equal(PlateInfo expected, PlateInfo actual)
    {
        Assert.Equal(expected.UnitInfos.Length, actual.UnitInfos.Length);
        for (int i = 0; i < expected.UnitInfos.Length; i++) Equal(expected.UnitInfos[i], actual.UnitInfos[i]);
    }

    public static void Equal(UnitInfo expected, UnitInfo actual)
    {
        Assert.Equal(expected.Position, actual.Position);
        // Rotations go through the bit comparison since ordinary float equality treats −0 and 0 as
        // equal.
        AssertSameFloat(expected.Rotation, actual.Rotation);
        Assert.Equal(expected.PlateUnitType, actual.PlateUnitType);
        Assert.Equal(expected.Attribute, actual.Attribute);
        Assert.Equal(expected.BoardType, actual.BoardType);
    }

    public static void Equal(PlateTransform expected, PlateTransform actual)
    {
        Assert.Equal(expected.Position, actual.Position);
        AssertSameFloat(expected.Rotation, actual.Rotation);
    }

    // Bit for bit: a round trip must not even turn −0 into 0.
    private static void AssertSameFloat(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
}
