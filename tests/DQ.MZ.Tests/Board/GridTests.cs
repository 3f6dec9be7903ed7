/*
 * Checks the geometry under the play board: the grid of cells, the row of pallet slots and the
 * walls. Expected positions are worked out from the board size or from PalletDistance, so the slot
 * tests hold for whatever spacing the layout gives. Scroll tests count begin and end callbacks as
 * well as positions, because a scroll that cannot run must still report back to its caller. Settle
 * is called before final positions are read, as a scroll takes time.
 */
using DQ.MZ.Game;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Tuning;
using Nexo;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

public sealed class GridTests : GameTest
{
    /// <summary>
    /// Builds a 3 × 3 board without fixed plates and with the given number of pallet plates, so the
    /// slot count is the only thing that varies.
    /// </summary>
    private static BoardHarness Empty(int pallet) =>
        new(Stage(3, 3, [], Enumerable.Range(0, pallet).Select(_ => Pallet(Changer(1, 1))).ToArray()));

    [Fact]
    public void A_3x3_board_on_a_6x6_back_panel_has_2x2_cells_from_the_lower_left()
    {
        GameTuning small = GameTuning.Default with { BoardWorldSize = 6f };
        using var h = new BoardHarness(Stage(3, 3, [], []), small);
        BoardScene board = h.Board;
        board.Board.MainBackCollider!.Transform.Position = Vec3.Zero;

        // The harness has already built cells for the panel's earlier place, so they are generated
        // again once the panel is centred on the origin.
        board.Board.GenerateViewBases(3);

        Assert.Equal(new Vec3(2f, 2f, 0.2f / 3f), h.Scene.MainViewUnitSize);
        Assert.Equal(9, board.Board.ViewBaseList.Count);
        // The panel spans −3 to 3 and a cell is 6 / 3 = 2 wide, so the first cell spans −3 to −1
        // and its centre is at −2.
        Assert.Equal(new Vec3(-2f, -2f, 0f), h.CellBase(0, 0).Transform.Position);
        Assert.Equal(new Vec3(2f, 2f, 0f), h.CellBase(2, 2).Transform.Position);
        Assert.Equal(new Vec3(2f, -2f, 0f), h.CellBase(2, 0).Transform.Position);
        // Cells are listed row by row with x running fastest: entry 7 is 2 × 3 + 1, which is x 1
        // in row 2.
        Assert.Equal(new Vec2i(1, 2), board.Board.ViewBaseList[7].Idx);
        Assert.All(board.Board.ViewBaseList, c => Assert.Equal(ViewBase.MainTag, c.Node.Tag));
        Assert.Equal(2f, h.CellBase(1, 1).SelfCollider!.Bounds.Size.X, 4);
    }

    /// <summary>
    /// The row comes first, as in GetViewBase. Valid indices are 0 to 2, so the cases step just
    /// past either end of both axes.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    public void A_position_off_the_board_gives_no_cell_and_a_log_line(int y, int x)
    {
        using var h = Empty(0);
        using LogCapture log = Log.Capture();

        Assert.Null(h.Board.Board.GetViewBase(y, x));

        Assert.Contains(log.Warnings, w => w.Contains("is not a cell", StringComparison.Ordinal));
    }

    [Fact]
    public void Five_slots_sit_round_the_centre_slot_and_a_scroll_moves_them_and_their_plates()
    {
        using var h = Empty(5);
        PalletViewBaseManager pallet = h.Board.Pallet;
        float d = pallet.PalletDistance;
        float[] X() => pallet.ViewBaseList.Select(s => s.Transform.Position.X).ToArray();

        Assert.Equal(1, pallet.CurrentCenterIdx);
        // Slot 1 is the centre, with slots 0 and 2 one distance to either side. Slots 3 and 4 wait
        // far out, at 7 and 8 distances.
        AssertNear([-d, 0f, d, 7f * d, 8f * d], X());
        int begun = 0, ended = 0;
        pallet.MoveRight(() => begun++, () => ended++);
        Assert.True(pallet.IsAnimation);
        Assert.Equal(1, begun);
        // Asked for while the first scroll runs. Both begin callbacks have come and one end is
        // reported at once, yet the centre finally moves only from 1 to 2, so the second request
        // adds no scroll of its own.
        pallet.MoveRight(() => begun++, () => ended++);
        Assert.Equal(2, begun);
        Assert.Equal(1, ended);
        h.Settle();

        Assert.Equal(2, ended);
        Assert.Equal(2, pallet.CurrentCenterIdx);
        // Slot 3 has come in from 7d to d, and slot 0 has gone out from −d to −7d.
        AssertNear([-7f * d, -d, 0f, d, 7f * d], X());
        // Plates must ride along with their slots, or they would stay behind at the old positions.
        for (int i = 0; i < 5; i++) Assert.Equal(pallet.ViewBaseList[i].Transform.Position.X, h.PlateOnSlot(i)!.Transform.Position.X, 3);
    }

    [Fact]
    public void A_scroll_beyond_the_end_moves_nothing_and_reports_at_once()
    {
        using var h = Empty(5);
        PalletViewBaseManager pallet = h.Board.Pallet;
        // Centre 3 shows slots 2, 3 and 4, the furthest that five slots can scroll.
        pallet.MoveAt(3, null, null);
        h.Settle();
        float[] before = pallet.ViewBaseList.Select(s => s.Transform.Position.X).ToArray();
        int begun = 0, ended = 0;

        pallet.MoveRight(() => begun++, () => ended++);

        // Both callbacks arrive before any frame runs, so a caller waiting for the end is not left
        // hanging.
        Assert.Equal((1, 1), (begun, ended));
        Assert.False(pallet.IsAnimation);
        Assert.Equal(3, pallet.CurrentCenterIdx);
        h.Settle();
        Assert.Equal(before, pallet.ViewBaseList.Select(s => s.Transform.Position.X).ToArray());
    }

    /// <summary>
    /// Steps are multiples of the slot distance: slot i of n sits at i − (n − 1) / 2, so two slots
    /// sit at −0.5 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -0.5f, 0.5f })]
    [InlineData(3, new[] { -1f, 0f, 1f })]
    public void Up_to_three_slots_are_centred_and_never_scroll(int slots, float[] steps)
    {
        using var h = Empty(slots);
        PalletViewBaseManager pallet = h.Board.Pallet;
        float d = pallet.PalletDistance;
        int ended = 0;
        pallet.MoveRight(null, () => ended++);
        // Goes through the scene as well, whose state must come back to Normal even though nothing
        // scrolls.
        h.Scene.OnClickRight();
        h.Settle();

        Assert.Equal(1, ended);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        AssertNear(steps.Select(s => s * d).ToArray(), pallet.ViewBaseList.Select(s => s.Transform.Position.X).ToArray());
        Assert.All(pallet.ViewBaseList, s => Assert.Equal(ViewBase.PalletTag, s.Node.Tag));
    }

    [Fact]
    public void The_walls_are_one_unit_cell_deep_and_stand_on_the_board_like_the_units()
    {
        using var h = Empty(0);
        float w = h.Scene.MainViewUnitSize.X / 3f;
        foreach (Node wall in h.Board.Walls.Node.Children)
        {
            Assert.Equal(w, wall.Transform.LocalScale.Z, 4);
            // A wall of depth w centred at −w / 2 reaches from 0 to −w, so it stands on the board
            // plane instead of cutting through it.
            Assert.Equal(-w / 2f, wall.Transform.LocalPosition.Z, 4);
        }
        // Guards the loop above, which would pass without checking anything if there were no
        // walls.
        Assert.Equal(4, h.Board.Walls.Node.ChildCount);
    }

    private static void AssertNear(float[] expected, float[] actual)
    {
        // Comparing lengths first keeps the loop from running past a shorter array or overlooking
        // extra values in a longer one.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 3);
    }
}
