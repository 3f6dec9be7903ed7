/*
 * Paints a stage onto a Skia canvas that the caller owns. DrawTile stacks a label, the board and
 * the pallet, and TileSize must agree with that layout. DrawBoard works from back to front: plate
 * backgrounds coloured by role, then the units, then the ball paths from an evaluation of the
 * stage. DrawUnit is shared by board and pallet, so a unit looks alike in both. Grid positions
 * count from the lower left, and CellRect and Centre alone turn them into screen positions.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ.MZ.StageGenerate;
using DQ.MZ.StageTool.Content;
using Nexo;
using SkiaSharp;

namespace DQ.MZ.StageTool.Render;

/// <summary>
/// Draws a stage for designers and reviewers: the board with its fixed plates and units, the paths the balls
/// take (on the bare board, or with the answer placed), and the pallet below. Drawing never changes the stage.
/// </summary>
public static class StageRenderer
{
    /// <summary>Height of the label line above a tile, in pixels.</summary>
    private const float LabelHeight = 34f;

    /// <summary>The size of one tile drawn with <see cref="DrawTile"/> for a board of <paramref name="boardPixels"/>.</summary>
    public static SKSize TileSize(float boardPixels) => new(boardPixels, LabelHeight + boardPixels + boardPixels * 0.28f);

    /// <summary>One stage at (x, y): label, board of <paramref name="boardPixels"/> pixels, pallet underneath.</summary>
    public static void DrawTile(SKCanvas canvas, float x, float y, float boardPixels, in StageInfo stage, bool withAnswer, string label)
    {
        using var font = new SKFont(SKTypeface.Default, 14f);
        using var text = new SKPaint { Color = UnitColours.Label, IsAntialias = true };
        // The y given to DrawText is the baseline, so the text stands inside the label strip above
        // the board.
        canvas.DrawText(label, x + 4f, y + 16f, SKTextAlign.Left, font, text);
        DrawBoard(canvas, new SKRect(x, y + LabelHeight, x + boardPixels, y + LabelHeight + boardPixels), stage, withAnswer);
        // Starts 6 pixels below the board and ends at 1.28 boards, which is where TileSize's 0.28
        // ends. For a board of 100 the label takes 0 to 34, the board 34 to 134 and the pallet 140
        // to 162, the tile's height. Change both places together.
        DrawPallet(canvas, new SKRect(x, y + LabelHeight + boardPixels + 6f, x + boardPixels, y + LabelHeight + boardPixels * 1.28f), stage);
    }

    public static void DrawBoard(SKCanvas canvas, SKRect area, in StageInfo stage, bool withAnswer)
    {
        int board = stage.SeparateNum;
        int plate = stage.PlateSeparateNum;
        int side = board * plate;
        // Nothing is drawn for a board without cells, as there would be no cell size, or for one
        // larger than the evaluator's limit.
        if (board <= 0 || plate <= 0 || side > StageEvaluator.MAX_SIDE_SIZE) return;
        // Size of one unit cell, not of a plate: a 480 pixel board of 4 plates with 3 units a side
        // has 12 cells of 40 pixels. The area is taken to be square.
        float cell = area.Width / side;
        using var fill = new SKPaint { IsAntialias = true };

        // Role of each plate cell, row by row: 0 free, 1 fixed, 2 answer. Answers are entered
        // last, so they win where both claim a cell.
        var roles = new int[board * board];
        foreach (var f in stage.FixedPlateInfos ?? [])
        {
            // Without this test a position outside the board would throw, or slip into a
            // neighbouring row: on a board of 3, (-1, 1) would land on index 2.
            if (OnBoard(f.FixedInfo.Position, board)) roles[f.FixedInfo.Position.y * board + f.FixedInfo.Position.x] = 1;
        }
        if (withAnswer)
        {
            foreach (var a in stage.AnserPlateInfos ?? [])
            {
                if (OnBoard(a.FixedInfo.Position, board)) roles[a.FixedInfo.Position.y * board + a.FixedInfo.Position.x] = 2;
            }
        }
        for (int py = 0; py < board; py++)
        {
            for (int px = 0; px < board; px++)
            {
                var r = CellRect(area, cell * plate, px, py, board);
                // Shrinking by 1.5 pixels on each side leaves a gap of 3 between neighbouring
                // plates, which shows the plate grid without drawing lines.
                r.Inflate(-1.5f, -1.5f);
                fill.Color = roles[py * board + px] switch { 1 => UnitColours.FixedCell, 2 => UnitColours.AnswerCell, _ => UnitColours.FreeCell };
                canvas.DrawRoundRect(r, cell * 0.25f, cell * 0.25f, fill);
            }
        }

        // The with expression makes a copy with an empty answer, so the caller's stage keeps its
        // own.
        var units = withAnswer ? StageShape.SolvedUnits(stage) : StageShape.SolvedUnits(stage with { AnserPlateInfos = [] });
        foreach (var (c, unit, _) in units) DrawUnit(canvas, CellRect(area, cell, c.x, c.y, side), unit, unit.Rotation);

        var sim = withAnswer
            ? ContentChecks.Evaluate(stage, ContentChecks.AnswerOrder(stage.AnserPlateInfos?.Length ?? 0, false), -1)
            : StageBoard.Evaluate(stage, false);
        // Without a result there are no paths to draw; the plates and units already painted
        // remain.
        if (sim == null) return;
        // A ball that leaves the board ends on the first cell outside it: keep that end, but no further.
        canvas.Save();
        var margin = area;
        margin.Inflate(cell * 0.5f, cell * 0.5f);
        // The clip lies between Save and Restore so that it ends here. Otherwise it would also cut
        // off the pallet, which DrawTile paints next.
        canvas.ClipRect(margin);
        DrawPaths(canvas, area, cell, side, sim, units);
        canvas.Restore();
    }

    private static void DrawPaths(SKCanvas canvas, SKRect area, float cell, int side, StageSimpleResult sim, List<(Vec2i cell, UnitInfo unit, bool placed)> units)
    {
        // Maps a launcher's cell to its attribute, since a ball's path is coloured by the launcher
        // it starts from. If two launchers share a cell, the first one counts.
        var colours = new Dictionary<Vec2i, LightAttribute>();
        foreach (var (c, unit, _) in units)
        {
            if (unit.PlateUnitType == PlateUnitType.Launcher) colours.TryAdd(c, unit.Attribute);
        }
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, cell * 0.14f), StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        // The widths follow the cell size but have a lower limit in pixels, so that paths stay
        // visible on the small boards of a contact sheet.
        using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(3f, cell * 0.4f), StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        // Balls that share cells are drawn a little apart, so crossing and shared paths stay readable.
        int n = sim.LightBallResults.Count;
        for (int i = 0; i < n; i++)
        {
            var ball = sim.LightBallResults[i];
            // A ball without moves has no start for the colour and no end for the mark; the index
            // from the end below would throw.
            if (ball.MoveInfos.Count == 0) continue;
            // A start cell without a launcher falls back to the Almighty colour.
            var colour = UnitColours.Of(colours.GetValueOrDefault(ball.MoveInfos[0].UnitInfoSpacePosition, LightAttribute.Almighty));
            // Spreads the balls evenly around the true centre: three balls at 40 pixels a cell
            // move by -4.8, 0 and 4.8. A single ball is not moved.
            float shift = n > 1 ? (i - (n - 1) / 2f) * cell * 0.12f : 0f;
            using var path = new SKPath();
            for (int j = 0; j < ball.MoveInfos.Count; j++)
            {
                var p = Centre(area, cell, ball.MoveInfos[j].UnitInfoSpacePosition, side);
                // The same shift in x and y moves the path diagonally, which separates shared
                // stretches whether they run across or up.
                p.Offset(shift, shift);
                if (j == 0) path.MoveTo(p);
                else path.LineTo(p);
            }
            glow.Color = colour.WithAlpha(50);
            line.Color = colour.WithAlpha(200);
            // The wide, faint stroke goes first, so the narrow, stronger one lies on top of it.
            canvas.DrawPath(path, glow);
            canvas.DrawPath(path, line);
            var end = Centre(area, cell, ball.MoveInfos[^1].UnitInfoSpacePosition, side);
            // The end needs the same shift as the path, or the mark would sit beside it. A
            // destroyed ball gets a cross, a Roop ball a ring, and other results no mark.
            end.Offset(shift, shift);
            if (ball.ResultState == LightBallResultState.Destroyed)
            {
                float k = cell * 0.3f;
                canvas.DrawLine(end.X - k, end.Y - k, end.X + k, end.Y + k, line);
                canvas.DrawLine(end.X - k, end.Y + k, end.X + k, end.Y - k, line);
            }
            else if (ball.ResultState == LightBallResultState.Roop)
            {
                canvas.DrawCircle(end, cell * 0.35f, line);
            }
        }
    }

    /// <summary>The pallet: one small plate per slot, unturned as stored, with its slot number.</summary>
    public static void DrawPallet(SKCanvas canvas, SKRect area, in StageInfo stage)
    {
        var pallet = stage.SourcePlateInfos ?? [];
        int plate = stage.PlateSeparateNum;
        if (pallet.Length == 0 || plate <= 0) return;
        // The largest square that fits both the height and the width shared by the slots with 4
        // pixel gaps. In an area 220 wide and 55.6 high, three slots are limited by the height
        // (55.6) and five by the width (40.8).
        float size = Math.Min(area.Height, (area.Width - 4f * (pallet.Length - 1)) / pallet.Length);
        using var fill = new SKPaint { IsAntialias = true, Color = UnitColours.FreeCell };
        for (int i = 0; i < pallet.Length; i++)
        {
            var r = new SKRect(area.Left + i * (size + 4f), area.Top, area.Left + i * (size + 4f) + size, area.Top + size);
            canvas.DrawRoundRect(r, size * 0.08f, size * 0.08f, fill);
            float cell = size / plate;
            foreach (var u in pallet[i].UnitInfos ?? [])
            {
                // Skips empty entries and units outside their plate, which would otherwise be
                // painted over a neighbouring slot or beyond the pallet.
                if (u == null || u.Position.x < 0 || u.Position.y < 0 || u.Position.x >= plate || u.Position.y >= plate) continue;
                DrawUnit(canvas, CellRect(r, cell, u.Position.x, u.Position.y, plate), u, u.Rotation);
            }
        }
    }

    /// <summary>One unit in its cell: mirrors as bars along the line they reflect in, obstacles as blocks, launchers as arrows, goals as rings.</summary>
    public static void DrawUnit(SKCanvas canvas, SKRect r, UnitInfo unit, float heading)
    {
        var colour = UnitColours.Of(unit.Attribute);
        float s = r.Width;
        var c = new SKPoint(r.MidX, r.MidY);
        using var paint = new SKPaint { IsAntialias = true, Color = colour, StrokeCap = SKStrokeCap.Round };
        float rad = heading * MathF.PI / 180f;
        // Screen y grows downward; board y grows upward.
        var along = new SKPoint(MathF.Cos(rad), -MathF.Sin(rad));
        // A quarter turn clockwise from along, as seen on the screen. Heading 0 gives along to the
        // right and across downward; heading 90 gives along upward and across to the right.
        var across = new SKPoint(-along.Y, along.X);
        switch (unit.PlateUnitType)
        {
            case PlateUnitType.Board:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = Math.Max(1.5f, s * 0.16f);
                if (unit.BoardType == BoardType.AllReclect)
                {
                    // Two parallel bars, 0.16 of a cell to either side of the centre, set this
                    // type apart from the single bar of the other boards.
                    foreach (float o in new[] { -0.16f, 0.16f })
                    {
                        var m = c + Scale(across, o * s);
                        canvas.DrawLine(m - Scale(along, s * 0.36f), m + Scale(along, s * 0.36f), paint);
                    }
                }
                else
                {
                    // Fond is the one board type whose bar lies across the heading; the rest lie
                    // along it.
                    var dir = unit.BoardType == BoardType.Fond ? across : along;
                    canvas.DrawLine(c - Scale(dir, s * 0.44f), c + Scale(dir, s * 0.44f), paint);
                    if (unit.BoardType == BoardType.Fond)
                    {
                        // A small notch tells a board across its heading from one along it.
                        paint.StrokeWidth = Math.Max(1f, s * 0.08f);
                        canvas.DrawLine(c, c + Scale(along, s * 0.22f), paint);
                    }
                }
                break;
            case PlateUnitType.Obstacle:
                var block = r;
                // SKRect is a struct, so shrinking block leaves r as it was. The block keeps 72
                // percent of the cell's width.
                block.Inflate(-s * 0.14f, -s * 0.14f);
                canvas.DrawRoundRect(block, s * 0.1f, s * 0.1f, paint);
                if (unit.Attribute == LightAttribute.Rejector)
                {
                    // The paint must change colour first, as a cross in the block's own colour
                    // would not show.
                    paint.Color = new SKColor(0x20, 0x20, 0x24);
                    paint.StrokeWidth = Math.Max(1f, s * 0.08f);
                    canvas.DrawLine(block.Left + 2, block.Top + 2, block.Right - 2, block.Bottom - 2, paint);
                    canvas.DrawLine(block.Left + 2, block.Bottom - 2, block.Right - 2, block.Top + 2, paint);
                }
                break;
            case PlateUnitType.Launcher:
                using (var arrow = new SKPath())
                {
                    // The tip reaches 0.45 of a cell forward and the base lies 0.3 behind the
                    // centre. At heading 0 in a 100 pixel cell, the tip is 45 to the right and the
                    // base corners are 30 to the left, 30 above and below.
                    arrow.MoveTo(c + Scale(along, s * 0.45f));
                    arrow.LineTo(c - Scale(along, s * 0.3f) + Scale(across, s * 0.3f));
                    arrow.LineTo(c - Scale(along, s * 0.3f) - Scale(across, s * 0.3f));
                    arrow.Close();
                    canvas.DrawPath(arrow, paint);
                }
                paint.Color = SKColors.White;
                canvas.DrawCircle(c, s * 0.1f, paint);
                break;
            case PlateUnitType.Goal:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = Math.Max(1.2f, s * 0.1f);
                canvas.DrawCircle(c, s * 0.36f, paint);
                // Back to filling, or the dot in the middle would be a second ring.
                paint.Style = SKPaintStyle.Fill;
                canvas.DrawCircle(c, s * 0.14f, paint);
                break;
            default:
                // Unit types without a case of their own appear as a diamond outline, which does
                // not show their heading.
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = Math.Max(1f, s * 0.08f);
                using (var diamond = new SKPath())
                {
                    diamond.MoveTo(c.X, c.Y - s * 0.34f);
                    diamond.LineTo(c.X + s * 0.34f, c.Y);
                    diamond.LineTo(c.X, c.Y + s * 0.34f);
                    diamond.LineTo(c.X - s * 0.34f, c.Y);
                    diamond.Close();
                    canvas.DrawPath(diamond, paint);
                }
                break;
        }
    }

    private static SKPoint Scale(SKPoint p, float k) => new(p.X * k, p.Y * k);

    /// <summary>The screen rectangle of grid cell (x, y) counted from the lower left, in a square grid of <paramref name="count"/> cells.</summary>
    private static SKRect CellRect(SKRect area, float cell, int x, int y, int count)
    {
        float left = area.Left + x * cell;
        // Turns the upward count of rows into the downward one of the screen. With 12 rows of 40
        // pixels, row 0 has its top at 440 and row 11 at 0.
        float top = area.Top + (count - 1 - y) * cell;
        return new SKRect(left, top, left + cell, top + cell);
    }

    /// <summary>
    /// Uses the same flip as CellRect and also takes cells outside the grid: x = -1 lies half a
    /// cell left of the area, on the edge of the clip that DrawBoard sets.
    /// </summary>
    private static SKPoint Centre(SKRect area, float cell, Vec2i p, int side) =>
        new(area.Left + (p.x + 0.5f) * cell, area.Top + (side - 1 - p.y + 0.5f) * cell);

    private static bool OnBoard(Vec2i p, int board) => p.x >= 0 && p.y >= 0 && p.x < board && p.y < board;
}
