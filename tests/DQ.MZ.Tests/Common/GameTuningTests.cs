/*
 * Checks the tuning values of the game, their validation and the way they reach
 * GameParameterManager. Validate returns a corrected tuning and a list of problems, and ApplyTo
 * writes safe values into the manager and logs a warning for each problem. The first tests hold
 * the defaults to design rules such as rising difficulty, readable colours and a board that fits
 * the view. Later ones spoil a default, validate it and compare the repaired value. They change
 * level records in place, which works only because each read of GameTuning.Default builds new
 * ones.
 */
using DQ.MZ.Common;
using DQ.MZ.Scenes.Tuning;
using Nexo;
using Nexo.Hosting;
using Nexo.Physics;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.Common;

public sealed class GameTuningTests : GameTest
{
    [Fact]
    public void The_game_tuning_is_sound_as_written()
    {
        GameTuning tuning = GameTuning.Default;

        GameTuning safe = tuning.Validate(out IReadOnlyList<string> problems);

        Assert.Empty(problems);
        // Levels is compared by reference, so the checked tuning gets the original objects back
        // before the comparison. That leaves the plain values to decide.
        Assert.Equal(tuning, safe with { Levels = tuning.Levels, NotReleaseLevelColorSet = tuning.NotReleaseLevelColorSet });
        Assert.Equal((6, 6, 100, 10), (tuning.LevelNum, tuning.SecretLevelIdx, tuning.StageNum, tuning.ReleaseNum));
        Assert.Equal((80, 80, 10, 20, 3),
            (tuning.InitBGMVolume, tuning.InitSEVolume, tuning.InitDDThresh, tuning.InitBallSpeed, tuning.InitBloomIntensity));
        Assert.Equal(["Easy", "Normal", "Hard", "Expert", "Pro", "Master"], tuning.Levels!.Select(l => l!.Name));
    }

    [Fact]
    public void Release_conditions_rise_with_the_level()
    {
        StageDataSet[] levels = GameTuning.DefaultLevels();

        // A condition is harder when it asks for more stars, or as many stars on more stages.
        static int Hardness(ReleaseCondition c) => c.StarNum * 1000 + c.ClearNum;
        // One star weighs 1000, more than the 100 stages of a level can add, so stars decide
        // first: one star on 60 stages is 1060, three stars on 60 are 3060.
        for (int l = 1; l < levels.Length; l++)
        {
            Assert.True(Hardness(levels[l].StageCondition!) >= Hardness(levels[l - 1].StageCondition!), "stage groups of level " + l);
            Assert.True(Hardness(levels[l].LevelCondition!) >= Hardness(levels[l - 1].LevelCondition!), "level " + l);
        }
        Assert.Equal((1, 7), (levels[0].StageCondition!.StarNum, levels[0].StageCondition!.ClearNum));
        Assert.Equal((1, 60), (levels[2].LevelCondition!.StarNum, levels[2].LevelCondition!.ClearNum));
        // The loop also accepts equal neighbours; this demands a real rise from level 3 to level
        // 5.
        Assert.True(Hardness(levels[5].LevelCondition!) > Hardness(levels[3].LevelCondition!));
    }

    /// <summary>
    /// One row for each level plus the pair used for levels not yet released, so a failure names
    /// the button concerned.
    /// </summary>
    public static TheoryData<string, LevelColorSet> ColourPairs()
    {
        var data = new TheoryData<string, LevelColorSet>();
        foreach (StageDataSet level in GameTuning.DefaultLevels()) data.Add(level.Name, level.ColorSet!);
        data.Add("not released", GameTuning.Default.NotReleaseLevelColorSet!);
        return data;
    }

    [Theory]
    [MemberData(nameof(ColourPairs))]
    public void Every_button_colour_pair_reads_at_4_5_to_1_or_better(string level, LevelColorSet colors)
    {
        double ratio = ColorContrast.Ratio(colors.Back, colors.Text);

        Assert.True(ratio >= 4.5, level + ": " + ratio);
        // The ratio holds only for opaque colours, as a translucent one would mix with what lies
        // behind it.
        Assert.Equal(1f, colors.Back.a);
        Assert.Equal(1f, colors.Text.a);
    }

    /// <summary>
    /// The ratio is (lighter + 0.05) / (darker + 0.05), whichever colour comes first. Black and
    /// white give 1.05 / 0.05 = 21; red has luminance 0.2126, so against white it is 1.05 / 0.2626
    /// ≈ 4.0.
    /// </summary>
    [Theory]
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#39FF88", "#39FF88", 1.0)]
    [InlineData("#767676", "#FFFFFF", 4.54)] // the darkest grey that passes on white
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#FF0000", "#FFFFFF", 4.0)]
    public void Contrast_follows_the_WCAG_luminance_formula(string a, string b, double expected)
    {
        Assert.Equal(expected, ColorContrast.Ratio(Rgba.Hex(a), Rgba.Hex(b)), 2);
    }

    [Theory]
    [InlineData("#FFD23F")]
    [InlineData("#0A0F24")]
    [InlineData("#777777")]
    [InlineData("#7F7F7F")]
    public void The_replacement_text_colour_always_reads(string back)
    {
        Rgba color = Rgba.Hex(back);

        // Black or white can always reach this: the ratios of a colour to the two multiply to 21,
        // so the larger is at least √21 ≈ 4.58. On #777777 white gives just 4.48, so black has to
        // be chosen.
        Assert.True(ColorContrast.Ratio(color, ColorContrast.ReadableTextOn(color)) >= 4.5);
    }

    [Fact]
    public void The_play_camera_shows_the_whole_board_on_a_portrait_window()
    {
        GameTuning tuning = GameTuning.Default;
        // The camera size is half the view height. With 40 in a 720 × 1280 window the width is 2 ×
        // 40 × 720 / 1280 = 45, and a board of 40 fills about 0.89 of it.
        float viewWidth = 2f * tuning.GameCameraSize * 720f / 1280f;

        Assert.InRange(tuning.BoardWorldSize / viewWidth, 0.8f, 0.95f);
        Assert.True(tuning.NormalCameraSize >= tuning.GameCameraSize);
    }

    [Fact]
    public void The_drop_mask_holds_the_board_the_pallet_and_the_plates()
    {
        int mask = GameTuning.Default.PlatePutMask;

        Assert.Equal("MainViewBase", Layers.NameOf(GameLayers.MainViewBaseIndex));
        Assert.Equal(
            Layers.MaskOfIndex(GameLayers.MainViewBaseIndex) | Layers.MaskOfIndex(GameLayers.PalletViewBaseIndex) | Layers.MaskOfIndex(GameLayers.PlateIndex),
            mask);
        // Layer 0 must stay out of the mask, or objects on it would count as drop targets.
        Assert.False(Layers.Contains(mask, 0));
    }

    [Fact]
    public void Each_default_is_a_fresh_copy()
    {
        GameTuning first = GameTuning.Default;
        // Changes a nested record on purpose: a shallow copy would share it, and the next default
        // would then show 99.
        first.Levels![0]!.StageCondition!.ClearNum = 99;

        Assert.Equal(7, GameTuning.Default.Levels![0]!.StageCondition!.ClearNum);
    }

    public static TheoryData<string, GameTuning, string, Func<GameTuning, object>, object> BadValues()
    {
        GameTuning d = GameTuning.Default;
        // Each row has a label, a tuning with one spoiled value, the name the problem must
        // mention, a reader and the repaired value. Most values return to their default, but
        // volumes go to the nearest limit: 150 becomes 100 and −1 becomes 0. SecretLevelIdx may
        // equal LevelNum, so 7 is the first one too high. A camera of 20 shows a width of 22.5,
        // too narrow for a board of 40, and it is the camera that is reset.
        return new TheoryData<string, GameTuning, string, Func<GameTuning, object>, object>
        {
            { "R 0", d with { ReleaseNum = 0 }, "ReleaseNum", t => t.ReleaseNum, 10 },
            { "R -2", d with { ReleaseNum = -2 }, "ReleaseNum", t => t.ReleaseNum, 10 },
            { "L 0", d with { LevelNum = 0 }, "LevelNum", t => t.LevelNum, 6 },
            { "S 0", d with { StageNum = 0 }, "StageNum", t => t.StageNum, 100 },
            { "K -1", d with { SecretLevelIdx = -1 }, "SecretLevelIdx", t => t.SecretLevelIdx, 6 },
            { "K beyond L", d with { SecretLevelIdx = 7 }, "SecretLevelIdx", t => t.SecretLevelIdx, 6 },
            { "move -0.1", d with { PlateTranslateDuration = -0.1f }, "PlateTranslateDuration", t => t.PlateTranslateDuration, 0.18f },
            { "scale NaN", d with { PlateScaleDuration = float.NaN }, "PlateScaleDuration", t => t.PlateScaleDuration, 0.15f },
            { "rotate -1", d with { PlateRotateDuration = -1f }, "PlateRotateDuration", t => t.PlateRotateDuration, 0.12f },
            { "camera 0", d with { NormalCameraSize = 0f }, "NormalCameraSize", t => t.NormalCameraSize, 44f },
            { "board -4", d with { BoardWorldSize = -4f }, "BoardWorldSize", t => t.BoardWorldSize, 40f },
            { "board wider than view", d with { GameCameraSize = 20f }, "GameCameraSize", t => t.GameCameraSize, 40f },
            { "title speed 0", d with { TitleBallSpeed = 0f }, "TitleBallSpeed", t => t.TitleBallSpeed, 14f },
            { "ball scale -1", d with { LightBallRelativeScale = -1f }, "LightBallRelativeScale", t => t.LightBallRelativeScale, 0.6f },
            { "particles -5", d with { MaxParticleNum = -5 }, "MaxParticleNum", t => t.MaxParticleNum, 110 },
            { "music 150", d with { InitBGMVolume = 150 }, "InitBGMVolume", t => t.InitBGMVolume, 100 },
            { "effects -1", d with { InitSEVolume = -1 }, "InitSEVolume", t => t.InitSEVolume, 0 },
            { "drag -1", d with { InitDDThresh = -1 }, "InitDDThresh", t => t.InitDDThresh, 10 },
            { "ball speed 0", d with { InitBallSpeed = 0 }, "InitBallSpeed", t => t.InitBallSpeed, 20 },
            { "bloom -1", d with { InitBloomIntensity = -1 }, "InitBloomIntensity", t => t.InitBloomIntensity, 3 },
            { "mask 0", d with { PlatePutMask = 0 }, "PlatePutMask", t => t.PlatePutMask, GameLayers.PlatePutMask() },
        };
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_named_and_replaced_by_a_safe_one(string label, GameTuning bad, string name, Func<GameTuning, object> read, object safe)
    {
        GameTuning checkedTuning = bad.Validate(out IReadOnlyList<string> problems);

        // One spoiled value must give exactly one problem, so a check that also complains about a
        // sound field fails here.
        string problem = Assert.Single(problems);
        Assert.Contains(name, problem);
        Assert.Equal(safe, read(checkedTuning));
        // Validating the result again proves that the replacements satisfy the rules themselves.
        checkedTuning.Validate(out IReadOnlyList<string> left);
        Assert.True(left.Count == 0, label + " still has problems: " + string.Join(" | ", left));
    }

    /// <summary>
    /// Rows hold a function instead of a spoiled tuning, so each test spoils its own fresh default.
    /// A clear count is limited by the stages it can draw on: a release group for StageCondition,
    /// the whole level for LevelCondition. With ReleaseNum 5 the default of 7 clears is out of
    /// reach and becomes 5. Stars are kept within 0 to 3, and a missing condition is filled in.
    /// </summary>
    public static TheoryData<string, Func<GameTuning, GameTuning>, string, Func<GameTuning, int>, int> BadConditions() => new()
    {
        { "stage clears beyond a group", t => Edit(t, 2, l => l.StageCondition = new ReleaseCondition(1, 11)), "Levels[2].StageCondition.ClearNum",
            t => t.Levels![2]!.StageCondition!.ClearNum, 10 },
        { "stage clears beyond a short group", t => t with { ReleaseNum = 5 }, "Levels[0].StageCondition.ClearNum",
            t => t.Levels![0]!.StageCondition!.ClearNum, 5 },
        { "level clears beyond the level", t => Edit(t, 3, l => l.LevelCondition = new ReleaseCondition(1, 101)), "Levels[3].LevelCondition.ClearNum",
            t => t.Levels![3]!.LevelCondition!.ClearNum, 100 },
        { "negative clears", t => Edit(t, 1, l => l.LevelCondition = new ReleaseCondition(1, -1)), "Levels[1].LevelCondition.ClearNum",
            t => t.Levels![1]!.LevelCondition!.ClearNum, 0 },
        { "four stars", t => Edit(t, 4, l => l.StageCondition = new ReleaseCondition(4, 7)), "Levels[4].StageCondition.StarNum",
            t => t.Levels![4]!.StageCondition!.StarNum, 3 },
        { "negative stars", t => Edit(t, 4, l => l.LevelCondition = new ReleaseCondition(-2, 7)), "Levels[4].LevelCondition.StarNum",
            t => t.Levels![4]!.LevelCondition!.StarNum, 0 },
        { "no stage condition", t => Edit(t, 5, l => l.StageCondition = null), "Levels[5].StageCondition",
            t => t.Levels![5]!.StageCondition!.ClearNum, 8 },
    };

    /// <summary>
    /// Changes the level record in place and returns the same tuning, so it must be given one that
    /// no other test holds.
    /// </summary>
    private static GameTuning Edit(GameTuning tuning, int levelIdx, Action<StageDataSet> edit)
    {
        edit(tuning.Levels![levelIdx]!);
        return tuning;
    }

    [Theory]
    [MemberData(nameof(BadConditions))]
    public void A_release_condition_that_could_never_be_met_is_named_and_made_reachable(
        string label, Func<GameTuning, GameTuning> spoil, string name, Func<GameTuning, int> read, int safe)
    {
        GameTuning checkedTuning = spoil(GameTuning.Default).Validate(out IReadOnlyList<string> problems);

        // Looks for any matching problem instead of a single one, since a smaller ReleaseNum can
        // upset several levels at once.
        Assert.True(problems.Any(p => p.Contains(name)), label + ": " + string.Join(" | ", problems));
        Assert.Equal(safe, read(checkedTuning));
    }

    [Fact]
    public void Missing_level_data_is_filled_from_the_game_defaults()
    {
        // Has two defects at once: the list is too short for six levels, and its second entry is
        // null. Both must be reported, and both gaps filled.
        GameTuning tuning = GameTuning.Default with { Levels = [GameTuning.DefaultLevels()[0], null] };

        GameTuning checkedTuning = tuning.Validate(out IReadOnlyList<string> problems);

        Assert.Equal(6, checkedTuning.Levels!.Count);
        Assert.Equal(["Easy", "Normal", "Hard", "Expert", "Pro", "Master"], checkedTuning.Levels.Select(l => l!.Name));
        Assert.Contains(problems, p => p.Contains("Levels has 2 entries for 6 levels"));
        Assert.Contains(problems, p => p.Contains("Levels[1] is missing"));
        checkedTuning.Validate(out IReadOnlyList<string> left);
        Assert.Empty(left);
    }

    [Fact]
    public void Unreadable_text_colours_are_replaced_by_black_or_white()
    {
        var grey = Rgba.Hex("#808080");
        // The first pair is two similar blues, the second the same grey twice with a ratio of 1.
        GameTuning tuning = Edit(GameTuning.Default, 1, l => l.ColorSet = new LevelColorSet(Rgba.Hex("#22D3FF"), Rgba.Hex("#30B0E0")))
            with { NotReleaseLevelColorSet = new LevelColorSet(grey, grey) };

        GameTuning checkedTuning = tuning.Validate(out IReadOnlyList<string> problems);

        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("Levels[1].ColorSet.Text") && p.Contains("4.5"));
        Assert.Equal(Rgba.Black, checkedTuning.Levels![1]!.ColorSet!.Text);
        // Only the text colour is replaced; the background stays as it was given.
        Assert.Equal(Rgba.Hex("#22D3FF"), checkedTuning.Levels![1]!.ColorSet!.Back);
        Assert.True(ColorContrast.Ratio(grey, checkedTuning.NotReleaseLevelColorSet!.Text) >= 4.5);
    }

    [Fact]
    public void Applying_fills_the_parameters_with_safe_values_and_logs_each_problem()
    {
        using var host = GameTest.NewHost();
        var gm = new Node("GameParameters").Add<GameParameterManager>();
        // ReleaseNum and PlateScaleDuration are the two bad values, which accounts for the two
        // warnings. The manager must receive 10 and 0.15 in their place.
        GameTuning tuning = GameTuning.Default with { ReleaseNum = 0, PlateScaleDuration = -1f };
        using LogCapture log = Log.Capture();

        tuning.ApplyTo(gm);

        Assert.Equal(2, log.Warnings.Count());
        Assert.Contains(log.Warnings, w => w.Contains("ReleaseNum is 0"));
        Assert.Equal((6, 6, 100, 10), (gm.LevelNum_____notReplaced, gm.SecretLevelIdx, gm.StageNum_____notReplaced, gm.ReleaseNum));
        Assert.Equal((0.18f, 0.15f, 0.12f), (gm.PlateTranslateDuration, gm.PlateScaleDuration, gm.PlateRotateDuration));
        Assert.Equal((44f, 40f, 20f, 14f, 0.6f, 110), (gm.NormalCameraSize, gm.GameCameraSize, gm.LightBallSpeed, gm.TitleBallSpeed, gm.LightBallRelativeScale, gm.MaxParticleNum));
        Assert.Equal((80, 80, 10, 20, 3), (gm.InitBGMVolume, gm.InitSEVolume, gm.InitDDThresh, gm.InitBallSpeed, gm.InitBloomIntensity));
        Assert.Equal(GameLayers.PlatePutMask(), gm.PlatePutMask);
        Assert.False(gm.IsShowPolicyConfirmOnUpdate);
        // The event system and post process come from the world of the host, so the host has to
        // exist before ApplyTo runs.
        Assert.Same(host.World.Events, gm.EventSystem);
        Assert.Same(host.World.Drawing, gm.PostProcess);
        Assert.Null(gm.StarEmptyIcon);
        Assert.Null(gm.StarFullIcon);
        Assert.Equal((3, 60), (gm.GetLevelCondition_____notReplaced(5)!.StarNum, gm.GetLevelCondition_____notReplaced(5)!.ClearNum));
        Assert.Equal(Rgba.Hex("#9AA6CF"), gm.NotReleaseLevelColorSet!.Text);
        // The secret level index 6 lies just past the six entries, so it has no colour set of its
        // own.
        Assert.Null(gm.GetLevelColorSet_____notReplaced(6));
    }

    [Fact]
    public void The_parameters_get_their_own_copies_of_the_level_records()
    {
        using var host = GameTest.NewHost();
        var gm = new Node("GameParameters").Add<GameParameterManager>();
        GameTuning tuning = GameTuning.Default;

        tuning.ApplyTo(gm);
        // The edits come after ApplyTo: the manager would show 1 and black if it held references
        // to the tuning's records.
        tuning.Levels![0]!.StageCondition!.ClearNum = 1;
        tuning.NotReleaseLevelColorSet!.Text = Rgba.Black;

        Assert.Equal(7, gm.GetStageCondition_____notReplaced(0)!.ClearNum);
        Assert.Equal(Rgba.Hex("#9AA6CF"), gm.NotReleaseLevelColorSet!.Text);
    }
}
