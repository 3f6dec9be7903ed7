using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ.MZ.StageTool.Render;
using DQ.MZ.StageSolve;
using SkiaSharp;

namespace Fuzz;

/// <summary>Stage files through the play screen's loader, validate, simulate, solve (small budget) and render.</summary>
public sealed class StageTarget : IFuzzTarget
{
    private readonly SKSurface _surface = SKSurface.Create(new SKImageInfo(120, 200));

    public string Name => "stage";

    public IReadOnlyList<byte[]> Seeds { get; } = [Fuzz.Seeds.Read("stage0.json"), Fuzz.Seeds.Read("stage1.json"), Fuzz.Seeds.Read("stage2.json")];

    public void Run(byte[] input)
    {
        StageReadResult play = StageFile.Read(input);
        _ = StageFile.LintStage(input);
        // The loader refuses an oversized file before parsing it; the tools' own reader has the same limit.
        if (input.Length > StageFile.MaxFileBytes)
        {
            if (play.Succeeded) throw new FuzzFailure("the loader read a file above its size limit");
            return;
        }
        if (!StageFile.TryParseStage(input, out StageInfo stage, out string error))
        {
            if (play.Succeeded) throw new FuzzFailure("the loader gave a stage the parser refused: " + error);
            return;
        }
        IReadOnlyList<string> problems = StageValidator.Validate(stage);
        if (play.Succeeded != (problems.Count == 0)) throw new FuzzFailure("the loader and the validator disagree: " + play.Error);
        _ = StageBoard.Evaluate(stage, withAnswer: false);
        _ = StageBoard.Evaluate(stage, withAnswer: true);
        // solve and render run only on what the validator accepts, as the verbs do.
        if (problems.Count > 0) return;
        _ = StageSolver.Solve(stage, new SolverOptions { NodeBudget = 300, SolutionCap = 2 });
        StageRenderer.DrawTile(_surface.Canvas, 0, 0, 96, stage, withAnswer: input.Length % 2 == 0, "fuzz");
    }
}
