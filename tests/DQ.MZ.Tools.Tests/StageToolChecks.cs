using System.Text.Json;
using StageTool.Tests;

namespace DQ.MZ.Tools.Tests;

/// <summary>The three checks a designer runs on a finished stage, each through stagetool as its own process.</summary>
internal static class StageToolChecks
{
    /// <summary>validate --strict finds nothing, simulate --answer clears and solve finds the stage clearable.</summary>
    public static void AssertPasses(string stageFile)
    {
        string folder = Path.GetDirectoryName(stageFile)!;
        var validate = StageToolProcess.Run(folder, "validate", "--strict", stageFile);
        Assert.True(validate.ExitCode == 0 && validate.Lines.Length == 0, "validate: " + validate.StdOut + validate.StdErr);

        var simulate = StageToolProcess.Run(folder, "simulate", "--answer", stageFile);
        Assert.True(simulate.ExitCode == 0, "simulate: " + simulate.StdOut + simulate.StdErr);
        using (var doc = JsonDocument.Parse(Assert.Single(simulate.Lines)))
            Assert.True(doc.RootElement.GetProperty("CanClear").GetBoolean(), simulate.StdOut);

        var solve = StageToolProcess.Run(folder, "solve", stageFile);
        Assert.True(solve.ExitCode == 0, "solve: " + solve.StdOut + solve.StdErr);
        using (var doc = JsonDocument.Parse(Assert.Single(solve.Lines)))
            Assert.True(doc.RootElement.GetProperty("clearable").GetBoolean(), solve.StdOut);
    }
}
