/*
 * Checks how the units on a plate are placed, scaled, coloured and animated once a board has been
 * built from stage data. Most tests build a 1 × 1 board through OnePlate, so the plate sits at
 * cell (0, 0) and its units come back in the order they were passed in. Expected positions are
 * given in unit cells, angles in degrees, and materials are compared by identity with the board's
 * own sets. The later tests run the host to watch the launch mark, a launch with skipped units and
 * a drag.
 */
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Tuning;
using Nexo;
using Nexo.Rendering;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

public sealed class UnitTests : GameTest
{
    /// <summary>A 1 × 1 board with one fixed plate of <paramref name="side"/> units holding <paramref name="units"/>.</summary>
    private static BoardHarness OnePlate(int side, params UnitInfo[] units) => new(Stage(1, side, [Fixed(0, 0, 0f, units)], []));

    /// <summary>
    /// Distance of a unit from its plate's centre, measured in unit cells: a board cell's width
    /// divided by PlateSeparateNum is the width of one unit. This makes the result independent of
    /// the board's world size.
    /// </summary>
    private static Vec2 OffsetInUnits(BoardHarness h, PlateUnit unit)
    {
        Plate plate = unit.BelongPlate!;
        float u = h.Scene.MainViewUnitSize.X / h.Scene.StageInfo.PlateSeparateNum;
        Vec3 d = unit.Transform.Position - plate.Transform.Position;
        return new Vec2(d.X / u, d.Y / u);
    }

    /// <summary>
    /// A unit at index x lies at x − (side − 1) / 2, so with four units index 0 is at −1.5 and
    /// index 3 at 1.5. An odd side has a unit right on the centre.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { -1.5f, -0.5f, 0.5f, 1.5f })]
    [InlineData(3, new[] { -1f, 0f, 1f })]
    [InlineData(2, new[] { -0.5f, 0.5f })]
    [InlineData(1, new[] { 0f })]
    public void Unit_cells_lie_symmetrically_round_the_plate_centre(int side, float[] offsets)
    {
        // The whole row has y = side − 1, so every unit shares the largest Y offset, which is the
        // last entry of the expected list.
        UnitInfo[] row = Enumerable.Range(0, side).Select(x => Changer(x, side - 1)).ToArray();
        using var h = OnePlate(side, row);
        PlateUnit[] units = h.PlateOnCell(0, 0)!.Units;
        for (int i = 0; i < side; i++)
        {
            Vec2 o = OffsetInUnits(h, units[i]);
            Assert.Equal(offsets[i], o.X, 3);
            Assert.Equal(offsets[^1], o.Y, 3);
        }
        // Units have a smaller Z than their plate, which keeps the two apart in depth.
        Assert.True(units[0].Transform.Position.Z < h.PlateOnCell(0, 0)!.Transform.Position.Z);
    }

    /// <summary>
    /// The diagonal of a square cell is √2 times its side, so odd multiples of 45° need the stretch
    /// and multiples of 90° do not. The sign of the angle makes no difference.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(90f, 1f)]
    [InlineData(45f, 1.41421354f)]
    [InlineData(135f, 1.41421354f)]
    [InlineData(-45f, 1.41421354f)]
    public void A_board_on_a_diagonal_is_stretched_by_root_two_to_span_its_cell(float rotation, float stretch)
    {
        Assert.Equal(stretch, Plate.DiagonalStretch(rotation), 4);
        using var h = OnePlate(3, Board(1, 1, rotation));
        Vec3 s = h.PlateOnCell(0, 0)!.Units[0].Transform.LocalScale;
        // The stretch is on X only. Dividing by Y cancels the common unit scale.
        Assert.Equal(stretch, s.X / s.Y, 3);
    }

    /// <summary>
    /// All three have heading 45; only Fond is turned a quarter further, to 45 + 90 = 135.
    /// </summary>
    [Theory]
    [InlineData(BoardType.Fond, 135f)]
    [InlineData(BoardType.Reflection, 45f)]
    [InlineData(BoardType.AllReclect, 45f)]
    public void A_fold_board_lies_across_its_heading_a_reflection_board_along_it(BoardType kind, float expected)
    {
        using var h = OnePlate(3, Board(1, 1, 45f, kind));
        Assert.Equal(expected, h.PlateOnCell(0, 0)!.Units[0].Transform.LocalEuler.Z, 2);
    }

    [Theory]
    [InlineData(PlateUnitType.Board, LightAttribute.Red)]
    [InlineData(PlateUnitType.Obstacle, LightAttribute.Green)]
    [InlineData(PlateUnitType.Launcher, LightAttribute.Purple)]
    [InlineData(PlateUnitType.Goal, LightAttribute.Yellow)]
    [InlineData(PlateUnitType.ColorChanger, LightAttribute.Blue)]
    public void Each_unit_wears_the_material_of_its_kind_in_its_colour_and_the_symbol_of_its_colour(PlateUnitType type, LightAttribute attr)
    {
        var info = new UnitInfo(new Vec2i(1, 1), 0f, type, attr);
        using var h = OnePlate(3, info);
        PlateUnit unit = h.PlateOnCell(0, 0)!.Units[0];
        MatSet set = h.Board.Materials.GetMatSet(attr);
        // Obstacle and ColorChanger both end in the default arm, as they share the obstacle
        // material.
        Material? expected = type switch
        {
            PlateUnitType.Board => set.BoardMaterial,
            PlateUnitType.Launcher => set.LaunchMaskMaterial,
            PlateUnitType.Goal => set.GoalMaterial,
            _ => set.ObstacleMaterial,
        };
        Assert.NotNull(expected);
        Assert.Same(expected, unit.UnitAttributeRenderer!.Material);
        // The unit holds its own copy of the info, so later changes to the unit do not reach the
        // stage data.
        Assert.NotSame(info, unit.SelfUnitInfo);
        Assert.Equal(attr, unit.SelfUnitInfo.Attribute);
        // A launcher's symbol rides on its ball.
        SpriteRenderer symbol = unit.Node.FindChild(type == PlateUnitType.Launcher ? "LightBall/Symbol" : "Symbol")!.Get<SpriteRenderer>()!;
        Assert.Same(BoardSymbols.SpriteOf(attr), symbol.Sprite);
    }

    [Fact]
    public void Every_colour_has_its_own_symbol()
    {
        Sprite[] sprites = BoardPalette.Attributes.Select(BoardSymbols.SpriteOf).ToArray();
        Assert.Equal(sprites.Length, sprites.Distinct().Count());
        // Glyphs, not only hues: compare coverage on a grid of points across the square.
        Vec2[] probes = [.. Enumerable.Range(0, 81).Select(i => new Vec2(-0.8f + i % 9 * 0.2f, -0.8f + i / 9 * 0.2f))];
        // A negative distance means the point is inside the glyph, so each symbol becomes a string
        // of 81 ones and zeros that can be compared.
        string Pattern(LightAttribute a) => string.Concat(probes.Select(p => BoardSymbols.Distance(a, p) < 0f ? '1' : '0'));
        string[] patterns = BoardPalette.Attributes.Select(Pattern).ToArray();
        Assert.Equal(patterns.Length, patterns.Distinct().Count());
    }

    [Fact]
    public void A_symbol_on_a_diagonal_board_keeps_its_shape()
    {
        using var h = OnePlate(3, Board(1, 1, 45f));
        h.Host.Step();
        Node symbol = h.PlateOnCell(0, 0)!.Units[0].Node.FindChild("Symbol")!;
        Vec3 s = symbol.Transform.LossyScale;
        // The parent is stretched by √2 on X. Equal world scales show that the symbol makes up for
        // it.
        Assert.Equal(s.X, s.Y, 3);
    }

    [Fact]
    public void The_launch_mark_and_the_goal_core_are_laid_out_by_the_ball_scale()
    {
        using var h = OnePlate(3, Launcher(0, 0, 0f), Goal(2, 2));
        var launcher = (LauncherUnit)h.PlateOnCell(0, 0)!.Units[0];
        var goal = (GoalUnit)h.PlateOnCell(0, 0)!.Units[1];
        float r = h.Board.Parameters.LightBallRelativeScale;
        Assert.Equal(0.6f, r);

        // The mark rests half the ball scale out along X, 0.6 / 2 = 0.3.
        Assert.Equal(new Vec3(0.3f, 0f, 0f), launcher.LaunchMark!.BaseLocalPos);
        Assert.Equal(new Vec3(0.6f, 0.6f, 0.6f), launcher.LaunchMark.Transform.LocalScale);
        Assert.Equal(new Vec3(0.6f, 0.6f, 0.6f), launcher.LightBall!.Transform.LocalScale);
        Assert.Same(launcher.LaunchMark.SelfRenderer, launcher.UnitAttributeRenderer);
        Assert.Same(goal.OutUnitRenderer, goal.UnitAttributeRenderer);
        Vec3 core = goal.InUnitTransform!.Transform.LocalScale;
        Node coreTemplate = h.Board.Templates.GetOriginObject(PXTemplateManagerKeyWord.GoalInUnit)!;
        Assert.Equal(0.6f, core.X, 4);
        Assert.Equal(0.6f, core.Z, 4);
        // X and Z of the core follow the ball scale, while Y keeps the value from the template.
        Assert.Equal(coreTemplate.Transform.LocalScale.Y, core.Y, 4);
    }

    [Fact]
    public void The_launch_mark_bounces_in_step_and_never_below_its_rest_position()
    {
        using var h = OnePlate(3, Launcher(0, 0, 0f));
        LaunchMark mark = ((LauncherUnit)h.PlateOnCell(0, 0)!.Units[0]).LaunchMark!;
        Assert.True(mark.IsEnableBounce);
        var seen = new List<Vec3>();
        for (int i = 0; i < 240; i++)
        {
            h.Host.Step();
            // Storing the offset from the rest position lets the checks below ignore where the
            // mark is placed.
            seen.Add(mark.Transform.LocalPosition - mark.BaseLocalPos);
        }
        Assert.All(seen, d => Assert.True(d.X >= -1e-6f && d.Y >= -1e-6f, "bounce below rest: " + d));
        // The first check alone would pass for a mark that never moves; these two demand that it
        // goes out and comes back.
        Assert.Contains(seen, d => d.X > 0.05f);
        Assert.Contains(seen, d => d.X < 0.01f);
    }

    [Fact]
    public void A_unit_without_a_template_is_left_out_and_only_real_launchers_are_waited_for()
    {
        var h = new BoardHarness(Stage(1, 3, [], []));
        using (h)
        {
            // The template has to go before InitGame, since that call builds the units from the
            // stage.
            h.Board.Templates.m_TemplateInfos!.RemoveAll(t => t.Name == PXTemplateManagerKeyWord.ObstacleUnit);
            using LogCapture log = Log.Capture();
            // Three units with three outcomes: the obstacle lost its template, the launcher is
            // buildable, and type 9 has no model. Only the launcher may remain.
            StageInfo stage = Stage(1, 3, [Fixed(0, 0, 0f, Obstacle(0, 0), Launcher(1, 1, 0f), new UnitInfo(new Vec2i(2, 2), 0f, (PlateUnitType)9, LightAttribute.Red))], []);
            h.Scene.InitGame(stage);
            h.Settle();

            Plate plate = h.PlateOnCell(0, 0)!;
            Assert.Single(plate.Units);
            Assert.IsType<LauncherUnit>(plate.Units[0]);
            Assert.Equal(1, plate.LauncherNum);
            Assert.Contains(log.Warnings, w => w.Contains("no template 'ObstacleUnit'", StringComparison.Ordinal));
            Assert.Contains(log.Warnings, w => w.Contains("has no model", StringComparison.Ordinal));

            h.Scene.OnClickLaunch();
            h.Host.RunFor(3f);
            // The launch can finish only if the skipped units are not counted among the launchers
            // to wait for.
            Assert.Equal(1, h.Holder.DoneLauncherNum);
        }
    }

    /// <summary>
    /// Both angles are summed before the direction is taken: 90 + 45 = 135° gives (−0.707, 0.707),
    /// and 270 − 90 = 180° gives (−1, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 1f)]
    [InlineData(90f, 45f, -0.70710677f, 0.70710677f)]
    [InlineData(270f, -90f, -1f, 0f)]
    public void The_launch_vector_adds_the_plate_turn_to_the_unit_heading(float plateTurn, float heading, float x, float y)
    {
        using var h = new BoardHarness(Stage(1, 3, [Fixed(0, 0, plateTurn, Launcher(1, 1, heading))], []));
        Vec2 v = ((LauncherUnit)h.PlateOnCell(0, 0)!.Units[0]).GetLaunchVector();
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void Dragging_a_launcher_plate_switches_its_trail_force_off_and_on_again()
    {
        StageInfo stage = Stage(3, 3, [], [Pallet(Launcher(1, 1, 0f))]);
        using var h = new BoardHarness(stage);
        var launcher = (LauncherUnit)h.PlateOnSlot(0)!.Units[0];
        ParticleSystem trail = launcher.LightBall!.Particle!;
        Assert.True(trail.ForceEnabled);
        Assert.True(trail.IsPlaying);

        // The drag is done by hand instead of through h.Drag, because the trail has to be
        // inspected while the plate is still held.
        h.Host.PointerDown(h.Slot(0).X, h.Slot(0).Y);
        for (int i = 1; i <= 6; i++)
        {
            h.Host.MovePointer(h.Slot(0).X, h.Slot(0).Y - 30f * i);
            h.Host.Step();
        }
        Assert.False(trail.ForceEnabled);
        h.Host.PointerUp(h.Cell(1, 1).X, h.Cell(1, 1).Y);
        // No step runs after the release, so the force must come back within the pointer-up
        // handling itself.
        Assert.True(trail.ForceEnabled);
    }
}
