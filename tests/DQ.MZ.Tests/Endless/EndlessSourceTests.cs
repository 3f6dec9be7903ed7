/*
 * Checks that EndlessSource makes repeatable stages from a band and a seed, and that Verify
 * refuses stages which break the rules. Generated stages are compared by their written text or
 * share code, and Verify runs both on them and on small hand-made stages from SolverStages. The
 * last tests cover the choice of recipe, bands out of range and cancellation.
 */
using CsCheck;
using DQ.MZ.DataModel;
using DQ.MZ.Endless;
using DQ.MZ.StageGenerate;
using static DQ.MZ.Tests.StageSolve.SolverStages;

namespace DQ.MZ.Tests.Endless;

public class EndlessSourceTests
{
    public static TheoryData<int> Bands() => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_same_band_and_seed_give_the_same_stage_and_other_seeds_other_stages(int band)
    {
        var first = EndlessSource.Generate(band, 4242);
        var again = EndlessSource.Generate(band, 4242);
        Assert.NotNull(first);
        Assert.NotNull(again);
        Assert.Equal(first.Seed, again.Seed);
        Assert.Equal(first.RecipeIndex, again.RecipeIndex);
        // The stage holds arrays, which compare by reference, so two equal stages are compared
        // through their written text.
        Assert.Equal(StageFile.WriteStage(first.Stage), StageFile.WriteStage(again.Stage));
        Assert.Equal(first.Code, again.Code);
        // The seed it reports builds it directly.
        Assert.Equal(first.Code, EndlessSource.Generate(band, first.Seed)!.Code);

        var others = new[] { 1, 2, 3 }.Select(s => EndlessSource.Generate(band, s)!.Code).ToList();
        // One differing stage out of three is enough; a single seed that led to the same stage
        // would not fail the test.
        Assert.Contains(others, c => c != first.Code);
        // The recipe is the band's own: board and plate sizes as the level plan says.
        var recipe = LevelPlan.Recipe(band, first.RecipeIndex);
        Assert.Equal(recipe.Board, first.Stage.SeparateNum);
        Assert.Equal(recipe.Plate, first.Stage.PlateSeparateNum);
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void An_offered_stage_passes_its_verification_and_its_answer_is_the_only_solution(int band)
    {
        var made = EndlessSource.Generate(band, 99);
        Assert.NotNull(made);
        Assert.Empty(EndlessSource.Verify(made.Stage, out var solve));
        // Asserted before the count, because one solution found by an unfinished search would not
        // prove that there is no other.
        Assert.True(solve.Complete);
        Assert.Equal(1, solve.Solutions);
        // The fewest plates that clear the stage equal the plates of the answer, so none of those
        // is spare.
        Assert.Equal(made.Stage.AnserPlateInfos.Length, solve.FewestPlates);
        Assert.True(solve.ThreeStars);
        var decoded = StageCode.Decode(made.Code);
        Assert.True(decoded.Succeeded, decoded.Error);
        Assert.Equal(StageFile.WriteStage(made.Stage), StageFile.WriteStage(decoded.Stage!.Value));
    }

    /// <summary>
    /// The last string is only a fragment that one of the problems must contain, so Verify may
    /// report others too. In the stage cleared with nothing placed, launcher and goal stand in the
    /// same board row with an empty cell between them, so the mirror on the pallet is not needed.
    /// </summary>
    public static TheoryData<string, StageInfo, string> Rejected() => new()
    {
        { "two ways", TwoWays, "2 distinct solutions" },
        { "no way", NoWay, "does not clear the stage" },
        { "fewer plates than the answer", ShorterThanAnswer, "not needed" },
        { "clear with nothing placed", Stage(3, 3, [Fixed(0, 0, Launcher(1, 1, 0f)), Fixed(2, 0, Goal(1, 1))], [new PlateInfo([Mirror(1, 1, 45f)])], [Answer(1, 1, 0f, 0)]), "cleared with no pallet plate placed" },
        { "an answer plate not needed", Unique with { AnserPlateInfos = [Answer(1, 0, 0f, 0), Answer(2, 2, 0f, 0)] }, "AnserPlateInfos[1] is not needed" },
        { "no answer", Unique with { AnserPlateInfos = [] }, "no answer" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Verification_refuses_a_stage_that_breaks_a_rule(string name, StageInfo stage, string expected)
    {
        var problems = EndlessSource.Verify(stage, out _);
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), name + ": " + string.Join("; ", problems));
    }

    [Fact]
    public void Verification_accepts_a_hand_made_stage_with_one_solution()
    {
        Assert.Empty(EndlessSource.Verify(Unique, out var solve));
        Assert.Equal(1, solve.Solutions);
    }

    [Fact]
    public void A_seed_picks_an_ordinary_stage_of_the_band_never_a_showpiece_and_negative_seeds_count_as_their_positive_bits()
    {
        // Samples 2000 random pairs, with seeds over the whole int range. Indexes ending in 9 are
        // the showpieces and must not come up.
        Gen.Select(Gen.Int[0, EndlessSource.Bands - 1], Gen.Int).Sample((band, seed) =>
        {
            int index = EndlessSource.RecipeIndex(band, seed);
            return index >= 0 && index < LevelPlan.StagesPerLevel && index % 10 != 9 && index == EndlessSource.RecipeIndex(band, seed & int.MaxValue);
        }, iter: 2000);
        var negative = EndlessSource.Generate(0, -12345);
        Assert.NotNull(negative);
        Assert.True(negative.Seed >= 0);
        // The mask clears the sign bit: -12345 becomes 2147471303, and both must give the same
        // stage.
        Assert.Equal(EndlessSource.Generate(0, -12345 & int.MaxValue)!.Code, negative.Code);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_band_outside_the_levels_is_an_argument_error(int band)
    {
        // Bands are 0..5, so the two inputs are the nearest values outside on either side.
        Assert.Throws<ArgumentOutOfRangeException>(() => EndlessSource.Generate(band, 1));
    }

    [Fact]
    public async Task A_cancelled_generation_stops_between_tries_and_gives_nothing()
    {
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // A token cancelled beforehand gives null and not an exception.
        Assert.Null(EndlessSource.Generate(5, 1, cancelled.Token));

        // Cancelled while it runs on its worker: it ends within a try or two, whatever the band.
        using var soon = new CancellationTokenSource();
        var task = EndlessSource.GenerateAsync(5, 31337, soon.Token);
        soon.Cancel();
        // The delay bounds the wait: a generation that ignored its token would fail here after 30
        // seconds instead of hanging the run.
        var done = await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(30)));
        // Only the end of the task is checked, not its result, since the stage may be finished
        // before the cancel arrives.
        Assert.Same(task, done);
    }
}
