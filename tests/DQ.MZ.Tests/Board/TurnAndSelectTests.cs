/*
 * Plays selecting, turning and removing plates on the tutorial stage through BoardHarness. Input
 * arrives as clicks and drags on slots and cells, or as direct calls to the scene's button
 * handlers. A turn or removal first puts the scene into the Rotate or Destroy state, and Settle
 * lets the animation finish, after which the state must be Normal again. Final angles and removed
 * nodes are therefore checked only after Settle, or after running the host for longer than the
 * animation.
 */
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using Nexo;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

public sealed class TurnAndSelectTests : GameTest
{
    [Fact]
    public void A_tap_selects_a_placed_plate_a_second_tap_turns_it_left_by_a_quarter_and_it_stays_selected()
    {
        using var h = new BoardHarness(Tutorial());
        h.Drag(h.Slot(0), h.Cell(2, 1));
        Plate mirror = h.PlateOnCell(2, 1)!;

        h.Click(h.Cell(2, 1));
        Assert.Same(mirror, h.Scene.SelectedPlateSet);
        Assert.Same(Plate.SelectedMat, mirror.BaseRenderer!.Material);
        // The first tap only selects; the angle must still be untouched before the second tap.
        Assert.Equal(0f, mirror.PlateTransform.Rotation);

        h.Click(h.Cell(2, 1));
        Assert.Equal(GameSceneState.Rotate, h.Scene.GetState());
        Assert.True(mirror.IsRotating);
        h.Settle();

        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Equal(90f, mirror.PlateTransform.Rotation);
        // PlateTransform.Rotation is the logical angle and LocalEuler.Z the one shown; the two
        // must agree once the animation ends.
        Assert.Equal(90f, mirror.Transform.LocalEuler.Z, 2);
        Assert.Same(mirror, h.Scene.SelectedPlateSet);
    }

    [Fact]
    public void Four_left_turns_come_back_to_the_start_and_a_right_turn_from_zero_gives_270()
    {
        using var h = new BoardHarness(Tutorial());
        h.Drag(h.Slot(0), h.Cell(2, 1));
        Plate mirror = h.PlateOnCell(2, 1)!;
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            h.Scene.RotatePlate(mirror, true);
            h.Settle();
            seen.Add(mirror.PlateTransform.Rotation);
        }
        // The fourth turn stores 0 and not 360.
        Assert.Equal([90f, 180f, 270f, 0f], seen);
        Assert.InRange(mirror.Transform.LocalEuler.Z % 360f, -0.01f, 0.01f);

        // The button handler takes no plate and works on the selected one, so the mirror is
        // selected first. A right turn from 0 gives 0 − 90, wrapped to 270.
        h.Scene.SetSelectedPlate(mirror);
        h.Scene.OnClickRightRotate();
        h.Settle();
        Assert.Equal(270f, mirror.PlateTransform.Rotation);
    }

    /// <summary>
    /// A quarter is added for left and taken off for right, then wrapped into one circle: 359 + 90
    /// = 449, which becomes 89.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 90f)]
    [InlineData(270f, true, 0f)]
    [InlineData(0f, false, 270f)]
    [InlineData(90f, false, 0f)]
    [InlineData(359f, true, 89f)]
    public void Turned_angles_stay_in_0_to_359(float angle, bool isLeft, float expected)
    {
        using var h = new BoardHarness(Tutorial());
        Assert.Equal(expected, h.PlateOnSlot(0)!.GetRotatedAngle(angle, isLeft));
    }

    [Fact]
    public void Tapping_a_fixed_plate_clears_the_selection_and_fixed_plates_never_turn()
    {
        using var h = new BoardHarness(Tutorial());
        Plate pallet = h.PlateOnSlot(0)!, launcher = h.PlateOnCell(0, 1)!;
        h.Click(h.Slot(0));
        Assert.Same(pallet, h.Scene.SelectedPlateSet);

        h.Click(h.Cell(0, 1));

        Assert.Null(h.Scene.SelectedPlateSet);
        Assert.Same(Plate.NormalMat, pallet.BaseRenderer!.Material);
        bool done = false;
        // A fixed plate still calls the callback, and at once, so a caller waiting for the end of
        // the turn is not left hanging.
        launcher.RotateAnim(true, 0.1f, () => done = true);
        Assert.True(done);
        Assert.Equal(0f, launcher.PlateTransform.Rotation);
        Assert.False(launcher.IsRotating);
    }

    [Fact]
    public void A_turn_asked_for_while_one_runs_completes_at_once_without_effect()
    {
        using var h = new BoardHarness(Tutorial());
        Plate pallet = h.PlateOnSlot(0)!;
        int first = 0, second = 0;
        pallet.RotateAnim(true, 0.5f, () => first++);
        // The second request is dropped but its callback runs immediately, while the first
        // callback waits for its 0.5 s to pass. The plate ends at 90 and not 180.
        pallet.RotateAnim(true, 0.5f, () => second++);

        Assert.Equal(1, second);
        Assert.Equal(0, first);
        h.Host.RunFor(0.6f);
        Assert.Equal(1, first);
        Assert.Equal(90f, pallet.PlateTransform.Rotation);
    }

    [Fact]
    public void The_remove_button_removes_a_selected_placed_plate_but_not_a_pallet_plate()
    {
        using var h = new BoardHarness(Tutorial());
        h.Drag(h.Slot(0), h.Cell(2, 1));
        Plate mirror = h.PlateOnCell(2, 1)!;
        h.Scene.SetSelectedPlate(h.PlateOnSlot(0)!);
        h.Scene.OnClickDestroy();
        // The pallet plate was selected, so the state staying Normal shows that no removal began.
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());

        h.Scene.SetSelectedPlate(mirror);
        h.Scene.OnClickDestroy();

        Assert.Equal(GameSceneState.Destroy, h.Scene.GetState());
        // The holder drops the plate as soon as removal starts; the plate itself is gone only
        // after the animation.
        Assert.DoesNotContain(mirror, h.Holder.Plates);
        h.Settle();
        Assert.False(mirror.Exists());
        Assert.Null(h.PlateOnCell(2, 1));
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
    }
}
