/*
 * Pins how two data records are copied: a UnitInfo is an object that needs Clone to give an
 * independent unit, while a PlateTransform is a value that plain assignment copies.
 */
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.Tests.DataModel;

public class UnitInfoTests
{
    [Fact]
    public void Clone_copies_all_five_fields_into_an_independent_unit()
    {
        var original = new UnitInfo(new Vec2i(1, 2), -45f, PlateUnitType.Goal, LightAttribute.Purple, BoardType.Fond);
        var clone = original.Clone();
        Assert.NotSame(original, clone);
        RecordAssert.Equal(original, clone);

        // The clone is written to and the original read back, so a field shared between the two
        // would show its new value there.
        clone.Position = new Vec2i(9, 9);
        clone.Rotation = 1f;
        clone.PlateUnitType = PlateUnitType.Board;
        clone.Attribute = LightAttribute.Red;
        clone.BoardType = BoardType.AllReclect;
        Assert.Equal(new Vec2i(1, 2), original.Position);
        Assert.Equal(-45f, original.Rotation);
        Assert.Equal(PlateUnitType.Goal, original.PlateUnitType);
        Assert.Equal(LightAttribute.Purple, original.Attribute);
        Assert.Equal(BoardType.Fond, original.BoardType);
    }

    [Fact]
    public void Records_are_copied_on_assignment()
    {
        var a = new PlateTransform(new Vec2i(1, 1), 90f);
        var b = a;
        b.Rotation = 180f;
        Assert.Equal(90f, a.Rotation);
    }
}
