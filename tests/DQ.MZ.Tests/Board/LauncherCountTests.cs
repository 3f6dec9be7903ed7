using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Tests.TestSupport;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.PlayBoard;

/// <summary>
/// The launcher count goes down exactly when it went up: a plate registered while still in state
/// Normal (as the level editor registers its answer plates) is counted down again on removal, and a
/// plate registered twice is counted once.
/// </summary>
public sealed class LauncherCountTests : GameTest
{
    // A goal on the board and one launcher plate on the pallet: nothing is counted until registered.
    private static StageInfo OneLauncherInThePallet() =>
        Stage(3, 3, [Fixed(2, 2, 0f, Goal(1, 1))], [Pallet(Launcher(0, 1, 0f)), Pallet(Changer(1, 1))]);

    [Fact]
    public void A_plate_registered_while_normal_is_counted_down_again_when_removed()
    {
        using var h = new BoardHarness(OneLauncherInThePallet());
        Plate source = h.PlateOnSlot(0)!;
        Assert.Equal(PlateState.Normal, source.PlateState);
        Assert.False(source.IsOnBoard());
        Assert.Equal(0, h.Holder.LauncherNum);

        h.Holder.PutPlate(source);
        Assert.Equal(1, h.Holder.LauncherNum);
        Assert.True(h.Holder.IsTracable());

        h.Holder.RemovePlate(source);
        Assert.Equal(0, h.Holder.LauncherNum);
        Assert.False(h.Holder.IsTracable());

        // A second removal of a plate no longer listed changes nothing.
        h.Holder.RemovePlate(source);
        Assert.Equal(0, h.Holder.LauncherNum);
    }

    [Theory]
    [InlineData(true, 1)]  // dropped by the player, then registered again by hand
    [InlineData(false, 3)] // registered three times while still on its pallet slot
    public void A_launcher_plate_is_counted_once_however_often_it_is_registered(bool dropOnBoard, int extraPuts)
    {
        using var h = new BoardHarness(OneLauncherInThePallet());
        Plate plate = h.PlateOnSlot(0)!;
        if (dropOnBoard)
        {
            h.Drag(h.Slot(0), h.Cell(0, 1));
            Assert.Same(plate, h.PlateOnCell(0, 1));
            Assert.True(plate.IsOnBoard());
        }

        for (int i = 0; i < extraPuts; i++) h.Holder.PutPlate(plate);

        Assert.Equal(1, h.Holder.LauncherNum);
        h.Holder.RemovePlate(plate);
        Assert.Equal(0, h.Holder.LauncherNum);
    }

    [Fact]
    public void A_plate_without_launchers_is_never_counted_and_its_removal_leaves_other_counts_alone()
    {
        StageInfo stage = Stage(3, 3, [Fixed(0, 1, 0f, Launcher(0, 1, 0f)), Fixed(2, 2, 0f, Goal(1, 1))], [Pallet(Changer(1, 1))]);
        using var h = new BoardHarness(stage);
        Assert.Equal(1, h.Holder.LauncherNum);
        Plate changer = h.PlateOnSlot(0)!;

        h.Holder.PutPlate(changer);
        Assert.Equal(1, h.Holder.LauncherNum);
        h.Holder.RemovePlate(changer);
        Assert.Equal(1, h.Holder.LauncherNum);

        h.Holder.RemovePlate(h.PlateOnCell(0, 1)!);
        Assert.Equal(0, h.Holder.LauncherNum);
    }
}
