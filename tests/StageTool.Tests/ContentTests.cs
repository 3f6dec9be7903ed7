using DQ.MZ.DataModel;
using DQ.MZ.StageTool.Content;
using DQ.MZ.StageGenerate;

namespace StageTool.Tests;

/// <summary>
/// The checks every shipped stage passes, over the packaged content: it parses, fits the 25-cell space, is
/// not cleared with nothing placed, its answer clears it with three stars placed in file order and in
/// reverse, and every answer plate is needed. A few evaluations per stage; the solver's statistics are
/// verify-content's business.
/// </summary>
public class ContentTests
{
    public static TheoryData<int> Levels() => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_stage_of_the_level_passes_the_content_checks(int level)
    {
        var problems = new List<string>();
        for (int index = 0; index < LevelPlan.StagesPerLevel; index++)
        {
            string file = ContentFolder.Stage(level, index);
            if (!File.Exists(file))
            {
                problems.Add(file + ": missing");
                continue;
            }
            if (!StageFile.TryParseStage(File.ReadAllText(file), out var stage, out string error))
            {
                problems.Add(file + ": " + error);
                continue;
            }
            Assert.True(stage.SeparateNum * stage.PlateSeparateNum <= 25, file);
            problems.AddRange(ContentChecks.CheckPuzzle(stage).Select(p => file + ": " + p));
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Packaged_files_are_in_the_one_line_form_the_editors_write()
    {
        foreach (string file in Directory.EnumerateFiles(ContentFolder.StageAssets, "*.json", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            Assert.True(StageFile.TryParseStage(text, out var stage, out string error), file + ": " + error);
            Assert.Equal(StageFile.WriteStage(stage), text);
        }
    }

    [Fact]
    public void The_title_board_is_all_fixed_with_a_long_green_path()
    {
        string file = Path.Combine(ContentFolder.StageAssets, "Level-1", "Stage0.json");
        Assert.True(StageFile.TryParseStage(File.ReadAllText(file), out var title, out string error), error);
        Assert.Empty(TitleStage.Check(title));
        Assert.Empty(title.SourcePlateInfos);
        Assert.Empty(title.AnserPlateInfos);
    }

    [Fact]
    public void The_packaged_tutorial_stages_are_the_ones_the_tutorial_is_written_for()
    {
        Assert.Equal(StageFile.WriteStage(TutorialStages.First()), File.ReadAllText(ContentFolder.Stage(0, 0)));
        Assert.Equal(StageFile.WriteStage(TutorialStages.Second()), File.ReadAllText(ContentFolder.Stage(0, 1)));
    }
}
