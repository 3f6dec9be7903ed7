/*
 * Checks how the holder registers plates, counts launcher plates and finished launchers, clears
 * the board, places hints, and plays the goal flash and the clear performance. Each test opens a
 * BoardHarness on a stage, acts through drags, scene calls or direct holder calls, and compares
 * the holder's list and counts with what stands on the cells and slots. Asserts placed directly
 * after a call pin what it did at once; asserts after Settle, Step or RunFor pin what an animation
 * leaves behind. Moving an assert across such a wait therefore changes what it proves.
 */
using DQ.MZ.Ball;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using Nexo;
using Nexo.Curves;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

public sealed class HolderTests : GameTest
{
    /// <summary>
    /// The dragged plate becomes the placed one and its slot is filled again, so each drop adds one
    /// to the list: 6, 7, 8. The launcher waiting in slot 0 is not counted, which keeps IsTracable
    /// false until that plate reaches the board.
    /// </summary>
    [Fact]
    public void Two_fixed_and_four_pallet_plates_make_six_and_a_dropped_launcher_plate_counts_once()
    {
        StageInfo stage = Stage(3, 3,
            [Fixed(0, 0, 0f, Goal(1, 1)), Fixed(2, 2, 0f, Obstacle(1, 1))],
            [Pallet(Launcher(1, 1, 0f)), Pallet(Changer(0, 0)), Pallet(Changer(1, 1)), Pallet(Board(1, 1, 0f))]);
        using var h = new BoardHarness(stage);
        Assert.Equal(6, h.Holder.Plates.Count);
        Assert.Equal(0, h.Holder.LauncherNum);
        Assert.False(h.Holder.IsTracable());

        h.Drag(h.Slot(1), h.Cell(1, 1));
        Assert.Equal(7, h.Holder.Plates.Count);
        Assert.Equal(0, h.Holder.LauncherNum);

        h.Drag(h.Slot(0), h.Cell(1, 0));
        Assert.Equal(8, h.Holder.Plates.Count);
        Assert.Equal(1, h.Holder.LauncherNum);
        Assert.True(h.Holder.IsTracable());
    }

    /// <summary>
    /// Plate.LauncherNum counts launcher units on one plate, while Holder.LauncherNum counts plates
    /// that carry launchers, so three units here give 3 and 1.
    /// </summary>
    [Fact]
    public void A_plate_with_three_launchers_counts_as_one_launcher_plate_and_reports_after_its_third_ball()
    {
        StageInfo stage = Stage(1, 3, [Fixed(0, 0, 0f, Launcher(0, 0, 180f), Launcher(0, 1, 180f), Launcher(0, 2, 180f))], []);
        using var h = new BoardHarness(stage);
        Plate plate = h.PlateOnCell(0, 0)!;
        Assert.Equal(3, plate.LauncherNum);
        Assert.Equal(1, h.Holder.LauncherNum);

        // Two of three balls leave the holder's finished count at 0, and the third makes the plate
        // report. The fourth call shows that a surplus ball cannot raise the count to 2.
        plate.DoneActionBall();
        plate.DoneActionBall();
        Assert.Equal(0, h.Holder.DoneLauncherNum);
        plate.DoneActionBall();
        Assert.Equal(1, h.Holder.DoneLauncherNum);
        plate.DoneActionBall();
        Assert.Equal(1, h.Holder.DoneLauncherNum);
    }

    /// <summary>
    /// With no placed plate to remove, the callback runs inside OnResetGame itself, before a frame
    /// is stepped. The two fixed plates and the one in the pallet stay registered, hence 3.
    /// </summary>
    [Fact]
    public void A_reset_without_placed_plates_completes_at_once()
    {
        using var h = new BoardHarness(Tutorial());
        int done = 0;
        h.Holder.OnResetGame(() => done++);
        Assert.Equal(1, done);
        Assert.Equal(3, h.Holder.Plates.Count);
    }

    [Fact]
    public void A_reset_with_three_placed_plates_drops_them_at_once_and_completes_when_the_first_has_shrunk()
    {
        using var h = new BoardHarness(WithBlanks(3));
        h.Drag(h.Slot(1), h.Cell(0, 0));
        h.Drag(h.Slot(2), h.Cell(1, 0));
        // The plate in slot 3 is dragged after the pallet has moved right and come to rest.
        h.Scene.OnClickRight();
        h.Settle();
        h.Drag(h.Slot(3), h.Cell(2, 0));
        Plate[] placed = h.PlacedPlates.ToArray();
        Assert.Equal(3, placed.Length);
        int done = 0;

        h.Scene.DestroyAllPlates();

        Assert.Equal(GameSceneState.Destroy, h.Scene.GetState());
        Assert.All(placed, p => Assert.DoesNotContain(p, h.Holder.Plates));
        // The placed plates leave the list before they have finished shrinking. What remains is
        // two fixed plates and four pallet plates.
        Assert.Equal(2 + 4, h.Holder.Plates.Count);
        // DestroyAllPlates has already unlisted the placed plates, so this reset finds none and
        // calls back at once, although their objects are still shrinking.
        h.Holder.OnResetGame(() => done++);
        Assert.Equal(1, done);
        // The extra 0.05 seconds carries the run just past the shrink, after which the scene must
        // be back in Normal and the static destroying flag cleared.
        h.Host.RunFor(h.Board.Parameters.PlateScaleDuration + 0.05f);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.All(placed, p => Assert.False(p.Exists()));
        Assert.False(Plate.IsDestroyingAnyPlate);
    }

    /// <summary>
    /// Removing a single plate is refused while it moves, but a full reset has to take it as well.
    /// Otherwise the plate would stay on its cell and the placed number would not return to 0.
    /// </summary>
    [Fact]
    public void A_reset_takes_a_plate_that_is_still_turning_too_and_nothing_is_left_half_registered()
    {
        using var h = new BoardHarness(WithBlanks(2));
        h.Drag(h.Slot(1), h.Cell(0, 0));
        h.Drag(h.Slot(2), h.Cell(1, 0));
        Plate turning = h.PlateOnCell(1, 0)!;
        // Five seconds keeps the plate in mid-turn when the reset starts.
        turning.RotateAnim(true, 5f, null);
        Assert.True(turning.IsRotating);

        h.Scene.DestroyAllPlates();
        h.Settle();

        Assert.False(turning.Exists());
        Assert.Empty(h.PlacedPlates);
        Assert.Equal(0, h.Scene.GetCurrentPlaceNum());
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
    }

    /// <summary>
    /// The last argument of Answer is an index into the pallet plates, so the second answer picks
    /// the launcher plate and puts it on cell (0, 0) at 90 degrees.
    /// </summary>
    [Fact]
    public void A_hint_puts_its_answer_plate_turned_on_its_cell_and_counts_it_as_placed()
    {
        StageInfo stage = Stage(3, 3, [Fixed(0, 1, 0f, Launcher(0, 1, 0f)), Fixed(2, 2, 0f, Goal(1, 1))],
            [Pallet(Board(1, 1, 45f)), Pallet(Launcher(0, 0, 0f))], [Answer(2, 1, 180f, 0), Answer(0, 0, 90f, 1)]);
        using var h = new BoardHarness(stage);
        PlateInfo answerPlate = stage.SourcePlateInfos[1];

        Plate hint = h.Holder.CreateHintPlate(stage.AnserPlateInfos[1])!;

        Assert.Same(hint, h.PlateOnCell(0, 0));
        Assert.Equal(PlateState.Hint, hint.PlateState);
        Assert.True(hint.IsFixed());
        Assert.Same(Plate.HintMat, hint.BaseRenderer!.Material);
        Assert.Equal(new PlateTransform(new Vec2i(0, 0), 90f), hint.PlateTransform);
        Assert.Equal(90f, hint.Transform.LocalEuler.Z, 2);
        Assert.Equal(answerPlate.UnitInfos[0].PlateUnitType, hint.Units[0].GetUnitType());
        // The fixed launcher plate and the hint's launcher plate make 2, so a hint enters the
        // launcher count just as a dropped plate does.
        Assert.Equal(2, h.Holder.LauncherNum);
        Assert.Equal(1, h.Scene.GetCurrentPlaceNum());
        Assert.True(hint.IsScaling);
        // The hint is still scaling when it is created, so its collider can be compared with the
        // main view size after it settles.
        h.Settle();
        Assert.Equal(h.Scene.MainViewUnitSize.X, hint.BaseCollider!.Bounds.Size.X, 3);
    }

    /// <summary>
    /// The tutorial stage has one pallet plate, so index 0 is valid, 2 lies past the end and -1
    /// below the start. Both must give null and a warning, with the list and the target cell
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_hint_naming_no_pallet_plate_is_skipped(int anserIndex)
    {
        using var h = new BoardHarness(Tutorial());
        using LogCapture log = Log.Capture();

        Assert.Null(h.Holder.CreateHintPlate(Answer(2, 1, 0f, anserIndex)));

        Assert.Equal(3, h.Holder.Plates.Count);
        Assert.Null(h.PlateOnCell(2, 1));
        Assert.Contains(log.Warnings, w => w.Contains("hint is skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The player's plate leaves the list and the hint joins it within the same call, so the placed
    /// number goes 1 - 1 + 1 = 1. The old plate's object lives on until its removal animation is
    /// over, which is why the scene is in Destroy meanwhile.
    /// </summary>
    [Fact]
    public void A_hint_on_a_player_plate_removes_it_and_the_placed_count_stays()
    {
        using var h = new BoardHarness(WithBlanks(1));
        h.Drag(h.Slot(1), h.Cell(2, 1));
        Plate blank = h.PlateOnCell(2, 1)!;
        Assert.Equal(1, h.Scene.GetCurrentPlaceNum());

        Plate hint = h.Holder.CreateHintPlate(h.Scene.StageInfo.AnserPlateInfos[0])!;

        Assert.Equal(GameSceneState.Destroy, h.Scene.GetState());
        Assert.DoesNotContain(blank, h.Holder.Plates);
        Assert.Same(hint, h.PlateOnCell(2, 1));
        Assert.Equal(1, h.Scene.GetCurrentPlaceNum());
        h.Settle();
        Assert.False(blank.Exists());
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
    }

    /// <summary>
    /// A moving plate refuses an ordinary removal, so the replacement has to override that refusal.
    /// If it did not, the old plate and the hint would share the cell.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hint_on_a_player_plate_that_is_turning_or_gliding_replaces_it_and_leaves_one_plate_on_the_cell(bool turning)
    {
        using var h = new BoardHarness(WithBlanks(1));
        h.Drag(h.Slot(1), h.Cell(2, 1));
        Plate blank = h.PlateOnCell(2, 1)!;
        int before = h.Holder.Plates.Count;
        // Both motions last five seconds, so the plate is still busy when the hint arrives. The
        // glide's target is the cell the plate already stands on, which makes it move without
        // changing its place.
        if (turning) blank.RotateAnim(false, 5f, null);
        else blank.ApplyTransform(h.CellBase(2, 1), 5f, 0f);

        Plate hint = h.Holder.CreateHintPlate(h.Scene.StageInfo.AnserPlateInfos[0])!;
        h.Settle();

        Assert.False(blank.Exists());
        Assert.Same(hint, h.PlateOnCell(2, 1));
        Assert.Equal(before, h.Holder.Plates.Count);
        // Looking through the live plates, not just the holder's list, also catches an unlisted
        // plate left standing on the cell.
        Assert.Single(h.LivePlates, p => p.OriginViewBase == h.CellBase(2, 1));
        Assert.Equal(1, h.Scene.GetCurrentPlaceNum());
    }

    /// <summary>
    /// The first answer points at the fixed launcher's cell and is refused. The second is placed
    /// once, and repeating it is refused because its own hint now holds the cell.
    /// </summary>
    [Fact]
    public void A_hint_never_replaces_a_fixed_or_hint_plate()
    {
        StageInfo stage = Stage(3, 3, [Fixed(0, 1, 0f, Launcher(0, 1, 0f))], [Pallet(Board(1, 1, 45f))], [Answer(0, 1, 0f, 0), Answer(1, 1, 0f, 0)]);
        using var h = new BoardHarness(stage);
        Plate launcher = h.PlateOnCell(0, 1)!;

        Assert.Null(h.Holder.CreateHintPlate(stage.AnserPlateInfos[0]));
        Plate first = h.Holder.CreateHintPlate(stage.AnserPlateInfos[1])!;
        Assert.Null(h.Holder.CreateHintPlate(stage.AnserPlateInfos[1]));

        Assert.Same(launcher, h.PlateOnCell(0, 1));
        Assert.Same(first, h.PlateOnCell(1, 1));
        Assert.Equal(1, h.Holder.LauncherNum);
    }

    /// <summary>
    /// A hint is given while unrevealed answers exceed half of the total. With 4 answers, 4 and 3
    /// are above 2 but 2 is not, so two hints are given. With 3 answers revealed two at a time, 3
    /// is above 1.5 but the remaining 1 is not, so there is one.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 2)]
    [InlineData(5, 1, 3)]
    [InlineData(0, 1, 0)]
    [InlineData(3, 2, 1)]
    public void Hints_are_given_while_more_than_half_of_the_answers_are_unrevealed(int answers, int perHint, int allowed)
    {
        var pallet = Enumerable.Range(0, answers).Select(_ => Pallet(Changer(1, 1))).ToArray();
        // Answers fill the cells row by row so that no two share one: answer 4 goes to (4 % 3, 4 /
        // 3) = (1, 1).
        var answerList = Enumerable.Range(0, answers).Select(i => Answer(i % 3, i / 3, 0f, i)).ToArray();
        StageInfo stage = Stage(3, 3, [], pallet, answerList, perHint);
        using var h = new BoardHarness(stage);
        int given = 0;
        while (h.Scene.OnClickHint())
        {
            given++;
            h.Settle();
        }
        Assert.Equal(allowed, given);
        // ShowHintCount counts hints, not revealed plates: in the last case one hint covers two
        // answers and the count is 1.
        Assert.Equal(allowed, h.Scene.ShowHintCount);
    }

    /// <summary>
    /// A refused removal must leave list, launcher count and scene state untouched, or the plate
    /// would stand on the board without being counted.
    /// </summary>
    [Fact]
    public void A_removal_refused_while_the_plate_moves_keeps_it_registered()
    {
        StageInfo stage = Stage(3, 3, [Fixed(2, 2, 0f, Goal(1, 1))], [Pallet(Launcher(0, 1, 0f))]);
        using var h = new BoardHarness(stage);
        h.Drag(h.Slot(0), h.Cell(0, 1));
        Plate placed = h.PlateOnCell(0, 1)!;
        placed.ApplyTransform(h.CellBase(0, 1), 1f, 0f);
        Assert.True(placed.IsMoving);
        Assert.Equal(1, h.Holder.LauncherNum);

        h.Scene.DestroyPlate(placed);

        Assert.Contains(placed, h.Holder.Plates);
        Assert.Equal(1, h.Holder.LauncherNum);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        // The one-second glide is over after 1.1 seconds, so the next removal is accepted. The
        // repeated DestroyPlate and the RemovePlate after it must not take the count below 0.
        h.Host.RunFor(1.1f);
        h.Scene.DestroyPlate(placed);
        h.Scene.DestroyPlate(placed);
        h.Holder.RemovePlate(placed);
        Assert.Equal(0, h.Holder.LauncherNum);
        h.Settle();
        Assert.False(placed.Exists());
    }

    /// <summary>
    /// The drop refills slot 0, so the same kind of plate exists on the board and in the pallet,
    /// and the flash has to tell them apart.
    /// </summary>
    [Fact]
    public void The_flash_fires_every_unit_effect_on_the_board_and_leaves_the_pallet_alone()
    {
        using var h = new BoardHarness(Tutorial());
        h.Drag(h.Slot(0), h.Cell(2, 1));
        Plate pallet = h.PlateOnSlot(0)!;

        h.Holder.FireGoalEffect();

        var launcher = (LauncherUnit)h.PlateOnCell(0, 1)!.Units[0];
        Assert.True(launcher.GoalEffect!.IsFiring);
        Assert.True(h.PlateOnCell(2, 1)!.Units[0].GoalEffect!.IsFiring);
        // The unit on this plate has no burst of its own, so the flash must cope with a null
        // GoalEffect.
        Assert.Null(h.PlateOnCell(2, 2)!.Units[0].GoalEffect);
        Assert.False(pallet.Units[0].GoalEffect!.IsFiring);
        // The burst's outer frame takes the launcher's attribute colour. Both alphas are set to 1
        // because the animation changes the alpha.
        Assert.Equal(launcher.UnitAttributeRenderer!.Material!.Color.WithAlpha(1f), launcher.GoalEffect.OutFrameRenderer!.Color.WithAlpha(1f));
        h.Host.RunFor(1f);
        Assert.False(launcher.GoalEffect.IsFiring);
        Assert.False(launcher.GoalEffect.Node.Active);
    }

    /// <summary>
    /// A burst that cannot be animated has to end within one frame. The constant curve from time 0
    /// to 0 has no length, and the other case removes a curve altogether.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burst_without_its_curves_or_with_no_length_hides_instead_of_staying_lit(bool missingCurve)
    {
        using var h = new BoardHarness(Tutorial());
        var launcher = (LauncherUnit)h.PlateOnCell(0, 1)!.Units[0];
        GoalEffect effect = launcher.GoalEffect!;
        if (missingCurve) effect._effectInFrameAlphaAnimation = null;
        else effect._effectScaleAnimation = AnimationCurve.Constant(0f, 0f, 1f);

        effect.FireEffect(Rgba.White, false);
        h.Host.Step();

        Assert.False(effect.IsFiring);
        Assert.False(effect.Node.Active);
    }

    /// <summary>
    /// Eight balls share the circle evenly, 360 / 8 = 45 degrees apart. With both durations at 0
    /// the callback must arrive inside the call, since no frame is stepped before the assert.
    /// </summary>
    [Fact]
    public void The_clear_performance_spaces_eight_balls_45_degrees_apart_and_with_no_durations_ends_in_the_same_frame()
    {
        UnitInfo[] eight = Enumerable.Range(0, 8).Select(i => Launcher(i % 3, i / 3, 0f)).ToArray();
        StageInfo stage = Stage(1, 3, [Fixed(0, 0, 0f, eight)], []);
        using var h = new BoardHarness(stage);
        h.Holder._traceCircleDuration = 0f;
        h.Holder._rotateCircleDuration = 0f;
        bool done = false;

        h.Holder.PerformanceClearState(() => done = true);

        Assert.True(done);
        Vec3 c = h.Board.Board.MainBackCollider!.Transform.Position;
        // With no time elapsed, the balls sit at the radius the curve gives at time 0, around the
        // centre of the board's back collider.
        float r0 = h.Holder._rotateCircleRadiusCurve!.Evaluate(0f);
        var angles = h.PlateOnCell(0, 0)!.Units.OfType<LauncherUnit>().Select(l =>
        {
            Vec3 p = l.LightBall!.Transform.Position;
            Assert.Equal(r0, new Vec2(p.X - c.X, p.Y - c.Y).Length(), 3);
            Assert.Equal(h.Holder._offsetZPos, p.Z, 3);
            float a = MathF.Atan2(p.Y - c.Y, p.X - c.X) * 180f / MathF.PI;
            // Atan2 returns -180 to 180 degrees, so -45 becomes 315. Sorting then allows
            // comparison with 0, 45, 90 and so on without relying on which launcher got which
            // place.
            return (a + 360f) % 360f;
        }).OrderBy(a => a).ToArray();
        for (int i = 0; i < 8; i++) Assert.Equal(i * 45f, angles[i], 2);
    }

    /// <summary>
    /// The first run ends 0.1 seconds after the gathering, when the circling has begun and the
    /// callback is still due. Running for the circle's duration then passes the end of both phases.
    /// </summary>
    [Fact]
    public void The_clear_performance_gathers_then_circles_and_reports_after_both_phases()
    {
        using var h = new BoardHarness(Tutorial());
        bool done = false;
        h.Holder.PerformanceClearState(() => done = true);
        h.Host.RunFor(h.Board.Layout.GatherDuration + 0.1f);
        Assert.False(done);
        LightBall ball = ((LauncherUnit)h.PlateOnCell(0, 1)!.Units[0]).LightBall!;
        Vec3 c = h.Board.Board.MainBackCollider!.Transform.Position;
        float radius = new Vec2(ball.Transform.Position.X - c.X, ball.Transform.Position.Y - c.Y).Length();
        Assert.InRange(radius, 1f, 40f);
        h.Host.RunFor(h.Board.Layout.CircleDuration);
        Assert.True(done);
    }
}
