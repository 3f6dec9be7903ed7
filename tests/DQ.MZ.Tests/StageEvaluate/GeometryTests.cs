/*
 * Checks the small geometric helpers beneath the simulation: turning a unit cell within its plate,
 * mapping it to the unit space, turning angles into steps, and testing the board's bounds. Most
 * tests compare a helper with values worked out by hand. The last ones write units into a space,
 * or run a whole evaluation, to show how cells and headings combine. Positions are (x, y), while
 * the space is indexed [y, x].
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.StageEvaluate;

public class GeometryTests
{
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(90, 4, 1)]     // (s − y, x)
    [InlineData(180, 3, 4)]    // (s − x, s − y)
    [InlineData(270, 0, 3)]    // (y, s − x)
    [InlineData(-90, 0, 3)]    // (−90 + 360) mod 360 = 270
    [InlineData(-270, 4, 1)]
    [InlineData(360, 1, 0)]
    [InlineData(450, 4, 1)]
    [InlineData(-450, 1, 0)]   // remainder keeps the sign: −90 is no quarter turn of the rule
    [InlineData(45, 1, 0)]     // other turns leave the cell as it is
    public void GetRotatedUnitPosition_turns_counter_clockwise_about_the_plate_centre(int rotation, int x, int y)
    {
        // With side 5 the last index s is 4, so cell (1, 0) turned by 90° becomes (4 − 0, 1) = (4,
        // 1).
        Assert.Equal(V(x, y), StageEvaluator.GetRotatedUnitPosition(V(1, 0), rotation, 5));
    }

    [Theory]
    [InlineData(0f, 5, 0)]
    [InlineData(90f, 9, 0)]    // unit (0, 0) of a plate turned by 90° lands on (s, 0) of its plate cell
    [InlineData(180f, 9, 4)]
    [InlineData(270f, 5, 4)]
    [InlineData(90.9f, 9, 0)]  // the turn is truncated to int
    [InlineData(-90f, 5, 4)]
    public void GetUnitInfoSpacePosition_is_plate_cell_times_side_plus_turned_unit_cell(float plateRotation, int x, int y)
    {
        var unit = Launcher(0, 0, 0f);
        // Plate cell (1, 0) adds 5 to x. At 180° the unit's cell (0, 0) turns to (4, 4) and lands
        // on (9, 4).
        Assert.Equal(V(x, y), StageEvaluator.GetUnitInfoSpacePosition(5, new PlateTransform(V(1, 0), plateRotation), unit));
    }

    [Fact]
    public void GetVectorInt_gives_the_eight_steps_for_multiples_of_45_degrees()
    {
        for (int k = 0; k < 8; k++)
        {
            Assert.Equal(Steps[k], StageEvaluator.GetVectorInt(k * 45f * 0.017453292f));
            // The same heading one full turn lower must give the same step: 135° and -225° are
            // both Steps[3].
            Assert.Equal(Steps[k], StageEvaluator.GetVectorInt((k * 45f - 360f) * 0.017453292f));
        }
    }

    [Fact]
    public void GetVectorInt_rounds_halfway_values_to_even()
    {
        // cos 60° and sin 30° are 0.5 or a hair either side in floats; exact halves go to 0.
        Assert.Equal(0, (int)MathF.Round(0.5f));
        Assert.Equal(V(0, 1), StageEvaluator.GetVectorInt(60f * 0.017453292f));
        Assert.Equal(V(1, 0), StageEvaluator.GetVectorInt(30f * 0.017453292f));
    }

    [Fact]
    public void GetNormalVector_is_a_quarter_turn_counter_clockwise()
    {
        var n = StageEvaluator.GetNormalVector(0f);
        Assert.Equal(0f, n.X, 6);
        Assert.Equal(1f, n.Y, 6);
        // Angles run up to π on the negative x axis and are negative below it, so straight down is
        // -π/2 rather than 3π/2.
        Assert.Equal(MathF.PI, StageEvaluator.GetRad(new Vec2(-1f, 0f)));
        Assert.Equal(-MathF.PI / 2f, StageEvaluator.GetRad(new Vec2(0f, -1f)));
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(4, 4, false)]
    [InlineData(-1, 0, true)]
    [InlineData(0, -1, true)]
    [InlineData(5, 0, true)]
    [InlineData(0, 5, true)]
    public void IsOutOfField_checks_the_board_square(int x, int y, bool outside)
    {
        Assert.Equal(outside, StageEvaluator.IsOutOfField(5, x, y));
        Assert.Equal(outside, StageEvaluator.IsOutOfField(5, V(x, y)));
    }

    [Fact]
    public void ExistLauncher_looks_only_inside_the_board_square()
    {
        var space = new UnitInfo?[25, 25];
        // Row 3, column 4 is the cell (4, 3). It is inside a board of side 5 but outside one of
        // side 4, although the array itself is larger.
        space[3, 4] = Launcher(4, 3, 0f);
        Assert.True(StageEvaluator.ExistLauncher(space, 5));
        Assert.False(StageEvaluator.ExistLauncher(space, 4));
        // Searching all 25 cells a side now finds a unit that is no launcher, so the type counts
        // and not just a filled cell.
        space[3, 4] = Goal(4, 3);
        Assert.False(StageEvaluator.ExistLauncher(space, 25));
    }

    [Fact]
    public void SetUnitInfo_places_clones_with_space_cells_and_headings_in_radians()
    {
        var space = new UnitInfo?[25, 25];
        var unit = Board(0, 0, -45f);
        // The 90° turn takes (0, 0) to (4, 0), and plate cell (1, 1) adds (5, 5), which gives (9,
        // 5), stored at [5, 9]. The heading is 90° − 45° = 45°, in radians.
        StageEvaluator.SetUnitInfo(space, 10, 5, [unit], new PlateTransform(V(1, 1), 90f));
        var placed = space[5, 9];
        Assert.NotNull(placed);
        Assert.NotSame(unit, placed);
        Assert.Equal(V(9, 5), placed!.Position);
        Assert.Equal((90f + -45f) % 360f * 0.017453292f, placed.Rotation);
        Assert.Equal(V(0, 0), unit.Position);   // the plate's own record is untouched
        Assert.Equal(-45f, unit.Rotation);
    }

    [Fact]
    public void SetUnitInfo_keeps_the_sign_of_the_heading_in_the_remainder()
    {
        var space = new UnitInfo?[25, 25];
        // 405° reduces to 45°, but -45° stays -45° and does not become 315°.
        StageEvaluator.SetUnitInfo(space, 5, 5, [Board(0, 0, 405f), Board(1, 0, -45f)], new PlateTransform(V(0, 0), 0f));
        Assert.Equal(45f * 0.017453292f, space[0, 0]!.Rotation);
        Assert.Equal(-45f * 0.017453292f, space[0, 1]!.Rotation);
    }

    [Fact]
    public void A_unit_outside_the_space_is_not_placed_and_its_launcher_fires_no_ball()
    {
        // x = 30 and y = -1 lie outside the space. These launchers are passed over without an
        // exception, and only the one at (0, 0) fires.
        var result = StageEvaluator.EvaluatePlates([FixedPlate(0, 0, 0f, Launcher(30, 0, 0f), Launcher(0, -1, 0f), Launcher(0, 0, 90f))], 1, 5)!;
        var ball = Assert.Single(result.LightBallResults);
        Assert.Equal(V(0, 0), ball.OriginUnitPosition);
    }
}
