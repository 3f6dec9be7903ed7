/*
 * Defines the render verb and draws the given stage files into one PNG. Run reads the files first
 * and keeps the valid stages, then works out the grid of tiles and creates a surface of exactly
 * that size. Draw paints one tile per stage through StageRenderer, and Save encodes the surface
 * and writes the file. The exit code gathered while reading is carried through to the end, so a
 * finished picture can still report a rejected file.
 */
using System.CommandLine;
using System.Globalization;
using DQ.MZ.DataModel;
using DQ.MZ.StageTool.Cli;
using DQ.MZ.StageTool.Render;
using Nexo;
using SkiaSharp;

namespace DQ.MZ.StageTool;

/// <summary>
/// stagetool render: a PNG of one stage, or a contact sheet of several (one tile each, in rows), drawn
/// with its paths on the bare board or, with --answer, with the answer placed.
/// </summary>
internal static class RenderCommand
{
    public static Command Build()
    {
        var files = VerbOptions.StageFiles("The stage files to draw; several make a contact sheet.");
        var output = VerbOptions.Path("--out", "P.png", "The PNG to write.", required: true);
        var answer = VerbOptions.Flag("--answer", "Draw the answer placed.");
        var columns = VerbOptions.WholeNumber("--columns", 1, 100, 5, "Columns of a contact sheet.");
        // The default 0 lies outside the permitted range and so means that no size was given; Run
        // then picks one.
        var size = VerbOptions.WholeNumber("--size", 64, 4096, 0, "The board's side in pixels (default 480, 220 on a sheet).");
        var command = new Command("render",
            "Draws the board, its plates, units and the balls' paths (with --answer: the answer placed) and the pallet; " +
            "several files make a contact sheet. A stage the validator rejects is left out, with exit code 3.")
        {
            files, output, answer, columns, size,
        };
        command.SetAction(r => Run(r.GetRequiredValue(files), r.GetRequiredValue(output), r.GetValue(answer), r.GetValue(columns), r.GetValue(size)));
        return command;
    }

    private static int Run(IReadOnlyList<string> files, string output, bool withAnswer, long columns, long size)
    {
        var stages = new List<(string name, StageInfo stage)>();
        int exitCode = Program.ExitOk;
        foreach (string file in files)
        {
            if (StageFileReader.TryReadValid(file, out var stage, out string error)) stages.Add((file, stage));
            else
            {
                Log.Error("stagetool render: " + file + ": " + error);
                // The loop goes on, so the other stages are still drawn, and the code is not reset
                // by a later valid file.
                exitCode = Program.ExitNoResult;
            }
        }
        // Stops before cols becomes 0, which the row count divides by. No picture is written in
        // this case.
        if (stages.Count == 0) return exitCode;

        float board = size > 0 ? size : stages.Count == 1 ? 480f : 220f;
        int cols = (int)Math.Min(columns, stages.Count);
        // Rounds up: 7 stages in 5 columns need (7 + 4) / 5 = 2 rows. Limiting the columns to the
        // number of stages avoids empty space on the right.
        int rows = (stages.Count + cols - 1) / cols;
        var tile = StageRenderer.TileSize(board);
        const float gap = 14f;
        // There is one gap more than there are tiles, which gives a margin on both outer sides.
        // Five columns of 220 make 1100 + 6 * 14 = 1184 pixels.
        int width = (int)Math.Ceiling(cols * tile.Width + (cols + 1) * gap);
        int height = (int)Math.Ceiling(rows * tile.Height + (rows + 1) * gap);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(UnitColours.Background);
        return VerbProgress.Run("render", stages.Count, progress =>
        {
            Draw(canvas, stages, cols, tile, gap, board, withAnswer, progress);
            return Save(surface, output, progress, exitCode);
        });
    }

    private static void Draw(SKCanvas canvas, List<(string name, StageInfo stage)> stages, int cols, SKSize tile, float gap, float board, bool withAnswer, VerbProgress progress)
    {
        for (int i = 0; i < stages.Count; i++)
        {
            float x = gap + i % cols * (tile.Width + gap);
            // Whole-number division gives the row and the remainder the column, filling row by
            // row: with 5 columns, stage 6 goes to column 1 of row 1.
            float y = gap + i / cols * (tile.Height + gap);
            var (name, stage) = stages[i];
            // The plate count is that of the stored answer, shown even when the answer is not
            // drawn; a missing answer counts as 0.
            string label = Path.GetFileNameWithoutExtension(name) + "  " + stage.SeparateNum.ToString(CultureInfo.InvariantCulture) + "x" +
                           stage.PlateSeparateNum.ToString(CultureInfo.InvariantCulture) + "  plates " + (stage.AnserPlateInfos?.Length ?? 0).ToString(CultureInfo.InvariantCulture);
            StageRenderer.DrawTile(canvas, x, y, board, stage, withAnswer, label);
            progress.Step();
        }
    }

    private static int Save(SKSurface surface, string output, VerbProgress progress, int exitCode)
    {
        try
        {
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 90);
            // The full path is taken first, since a bare name such as "sheet.png" has no folder
            // part of its own.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(output));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = File.Create(output);
            data.SaveTo(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("stagetool render: cannot write " + output + ": " + ex.Message);
            // A failed write returns 3 whatever the earlier code was, and the output path is not
            // printed.
            return Program.ExitNoResult;
        }
        progress.Line(output);
        return exitCode;
    }
}
