using System.Globalization;
using DQ.MZ.DataModel;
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
    private static readonly string[] Options = ["--out", "--columns", "--size"];
    private static readonly string[] Flags = ["--answer"];

    public static int Run(string[] args)
    {
        if (!VerbArguments.TryParse(args, Options, Flags, out var parsed, out string error) ||
            !parsed.TryInt("--columns", 1, 100, 5, out long columns, out error) ||
            !parsed.TryInt("--size", 64, 4096, 0, out long size, out error))
        {
            return Usage(error);
        }
        string? output = parsed.Value("--out");
        if (output == null) return Usage("--out is required");
        if (parsed.Files.Count == 0) return Usage("no stage file given");

        var stages = new List<(string name, StageInfo stage)>();
        int exitCode = Program.ExitOk;
        foreach (string file in parsed.Files)
        {
            if (StageFileReader.TryReadValid(file, out var stage, out error)) stages.Add((file, stage));
            else
            {
                Log.Error("stagetool render: " + file + ": " + error);
                exitCode = Program.ExitNoResult;
            }
        }
        if (stages.Count == 0) return exitCode;

        float board = size > 0 ? size : stages.Count == 1 ? 480f : 220f;
        int cols = (int)Math.Min(columns, stages.Count);
        int rows = (stages.Count + cols - 1) / cols;
        var tile = StageRenderer.TileSize(board);
        const float gap = 14f;
        int width = (int)Math.Ceiling(cols * tile.Width + (cols + 1) * gap);
        int height = (int)Math.Ceiling(rows * tile.Height + (rows + 1) * gap);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(UnitColours.Background);
        bool withAnswer = parsed.Has("--answer");
        for (int i = 0; i < stages.Count; i++)
        {
            float x = gap + i % cols * (tile.Width + gap);
            float y = gap + i / cols * (tile.Height + gap);
            var (name, stage) = stages[i];
            string label = Path.GetFileNameWithoutExtension(name) + "  " + stage.SeparateNum.ToString(CultureInfo.InvariantCulture) + "x" +
                           stage.PlateSeparateNum.ToString(CultureInfo.InvariantCulture) + "  plates " + (stage.AnserPlateInfos?.Length ?? 0).ToString(CultureInfo.InvariantCulture);
            StageRenderer.DrawTile(canvas, x, y, board, stage, withAnswer, label);
        }
        try
        {
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 90);
            string? dir = Path.GetDirectoryName(Path.GetFullPath(output));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = File.Create(output);
            data.SaveTo(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("stagetool render: cannot write " + output + ": " + ex.Message);
            return Program.ExitNoResult;
        }
        Console.Out.WriteLine(output);
        return exitCode;
    }

    private static int Usage(string error)
    {
        Console.Error.Write("stagetool render: " + error + "\n" + Program.Usage);
        return Program.ExitUsage;
    }
}
