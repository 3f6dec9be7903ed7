/*
 * Checks the run-time parameters: lookups of per-level data and the handlers that take slider
 * values. Each test starts from a fresh manager filled with the default tuning, and some then
 * replace its private fields to stage missing data or services. Lookups are tried with an explicit
 * index and, through CurrentLevelIdx_____notReplaced, without one; both forms must agree and give
 * null when there is nothing to return. Handlers are judged by what reaches the world's event
 * system and bloom, and by the warnings logged.
 */
using DQ.MZ.Common;
using DQ.MZ.Scenes.Tuning;
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.Hosting;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.Common;

public sealed class GameParameterManagerTests : GameTest
{
    /// <summary>
    /// The order matters: the position of a key is the level index it names.
    /// </summary>
    private static readonly string[] NameKeys =
        ["Level_Easy", "Level_Normal", "Level_Hard", "Level_Expert", "Level_Pro", "Level_Master"];

    private readonly HeadlessHost _host = GameTest.NewHost();
    private readonly GameParameterManager _gm;

    public GameParameterManagerTests()
    {
        _gm = new Node("GameParameters").Add<GameParameterManager>();
        GameTuning.Default.ApplyTo(_gm);
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Fills the shared translation manager with one English text per key. The text repeats the
    /// key, so a wrong index shows up in the result.
    /// </summary>
    private static void LoadLevelNames()
    {
        var manager = TranslateManager.GetInstance();
        manager.m_TranslaterTextSets = NameKeys
            .Select(key => (TranslateTextSet?)new TranslateTextSet(key,
                [new TranslateTextInfo(TranslateLanguage.English, false, new TextSet { Text = "name of " + key })]))
            .ToList();
    }

    /// <summary>
    /// Makes separate objects for each level, so that a lookup can be checked by identity.
    /// </summary>
    private static StageDataSet[] Entries(int count) =>
        Enumerable.Range(0, count).Select(i => new StageDataSet("L" + i, new LevelColorSet(), new ReleaseCondition(i, i), new ReleaseCondition(i, 10 + i))).ToArray();

    /// <summary>
    /// A name needs an index inside both the level data and the six names. With 7 entries index 6
    /// has data but no name, with 5 entries index 5 has a name but no data, and both give null.
    /// </summary>
    [Theory]
    [InlineData(6, 0, "name of Level_Easy")]
    [InlineData(6, 5, "name of Level_Master")]
    [InlineData(7, 6, null)] // level data without a name
    [InlineData(5, 5, null)] // a name without level data
    [InlineData(6, 6, null)]
    [InlineData(6, -1, null)]
    [InlineData(0, 0, null)]
    public void Level_names_exist_only_for_levels_with_data_and_a_name(int entries, int levelIdx, string? expected)
    {
        LoadLevelNames();
        _gm._stageInfos = Entries(entries);

        Assert.Equal(expected, _gm.GetLevelNameSet_____notReplaced(levelIdx)?.Text);
        _gm.CurrentLevelIdx_____notReplaced = levelIdx;
        Assert.Equal(expected, _gm.GetLevelNameSet_____notReplaced()?.Text);
    }

    [Fact]
    public void Level_names_of_the_game_cover_every_level()
    {
        LoadLevelNames();

        // Runs over the level count that the default tuning has set, so a level added without a
        // key in NameKeys fails here.
        for (int l = 0; l < _gm.LevelNum_____notReplaced; l++) Assert.Equal("name of " + NameKeys[l], _gm.GetLevelNameSet_____notReplaced(l)?.Text);
    }

    [Fact]
    public void No_level_data_at_all_gives_no_name()
    {
        LoadLevelNames();
        // The list itself is null here, not merely empty; the lookups must cope with both.
        _gm._stageInfos = null;

        Assert.Null(_gm.GetLevelNameSet_____notReplaced(0));
        Assert.Null(_gm.GetLevelColorSet_____notReplaced(0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Per_level_data_is_the_entry_of_the_index_and_the_current_level_by_default(int levelIdx)
    {
        StageDataSet[] entries = Entries(5);
        _gm._stageInfos = entries;

        Assert.Same(entries[levelIdx].ColorSet, _gm.GetLevelColorSet_____notReplaced(levelIdx));
        Assert.Same(entries[levelIdx].LevelCondition, _gm.GetLevelCondition_____notReplaced(levelIdx));
        Assert.Same(entries[levelIdx].StageCondition, _gm.GetStageCondition_____notReplaced(levelIdx));

        _gm.CurrentLevelIdx_____notReplaced = levelIdx;
        Assert.Same(entries[levelIdx].ColorSet, _gm.GetLevelColorSet_____notReplaced());
        Assert.Same(entries[levelIdx].LevelCondition, _gm.GetLevelCondition_____notReplaced());
        Assert.Same(entries[levelIdx].StageCondition, _gm.GetStageCondition_____notReplaced());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Per_level_data_out_of_range_is_none(int levelIdx)
    {
        _gm._stageInfos = Entries(5);
        // Index 1 is within range but its entry is null, which must be answered with null just
        // like an index outside the list.
        _gm._stageInfos[1] = null!;
        _gm.CurrentLevelIdx_____notReplaced = levelIdx;

        Assert.Null(_gm.GetLevelColorSet_____notReplaced(levelIdx));
        Assert.Null(_gm.GetLevelCondition_____notReplaced());
        Assert.Null(_gm.GetStageCondition_____notReplaced(levelIdx));
        Assert.Null(_gm.GetStageCondition_____notReplaced(1));
    }

    /// <summary>
    /// Truncation comes before the lower limit: −0.9 becomes 0 by itself, while −3.2 becomes −3 and
    /// is then raised to 0.
    /// </summary>
    [Theory]
    [InlineData(7.6f, 7)]
    [InlineData(7.999f, 7)]
    [InlineData(10f, 10)]
    [InlineData(0.4f, 0)]
    [InlineData(-0.9f, 0)] // toward zero, not down
    [InlineData(-3.2f, 0)] // the event system takes no negative threshold
    public void The_drag_threshold_takes_the_slider_value_truncated_toward_zero(float value, int expected)
    {
        _gm.OnDDThresholdChanged(value);

        Assert.Same(_host.World.Events, _gm.EventSystem);
        Assert.Equal(expected, _host.World.Events.DragThreshold);
    }

    /// <summary>
    /// The fraction is cut off, not rounded, so 2.9 gives 2. A value below zero ends at 0.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2f)]
    [InlineData(3f, 3f)]
    [InlineData(0.99f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(12.5f, 12f)]
    public void The_bloom_takes_the_slider_value_in_whole_steps_and_nothing_else_changes(float value, float expected)
    {
        var bloom = _host.World.Drawing.Bloom;
        // The settings get known values first, so that a handler overwriting more than the
        // intensity is noticed.
        bloom.Threshold = 0.8f;
        bloom.SoftKnee = 0.3f;
        bloom.BlurPasses = 6;
        bloom.Enabled = true;

        _gm.OnBloomIntensityChanged(value);

        Assert.Equal(expected, bloom.Intensity);
        Assert.Equal((0.8f, 0.3f, 6, true), (bloom.Threshold, bloom.SoftKnee, bloom.BlurPasses, bloom.Enabled));
    }

    [Fact]
    public void The_bloom_is_taken_once_and_kept()
    {
        _gm.OnBloomIntensityChanged(2f);
        // The first call has already fetched the bloom, so losing the post process afterwards must
        // not stop the second change.
        _gm._postProcess = null;

        _gm.OnBloomIntensityChanged(5f);

        Assert.Equal(5f, _host.World.Drawing.Bloom.Intensity);
    }

    [Fact]
    public void Without_event_system_or_post_process_a_change_is_logged_and_nothing_breaks()
    {
        _gm._eventSystem = null;
        // No bloom change has been made yet in this test, so there is no kept bloom to fall back
        // on. Each handler logs one warning and the intensity stays at 1.
        _gm._postProcess = null;
        using LogCapture log = Log.Capture();

        _gm.OnDDThresholdChanged(5f);
        _gm.OnBloomIntensityChanged(5f);

        Assert.Equal(2, log.Warnings.Count());
        Assert.Equal(1f, _host.World.Drawing.Bloom.Intensity);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_slider_value_that_is_no_number_is_ignored(float value)
    {
        // Valid values go in first; the later check then proves that these are kept and not reset
        // to some default.
        _gm.OnDDThresholdChanged(12f);
        _gm.OnBloomIntensityChanged(4f);
        _gm.OnBallSpeedChanged(30f);
        using LogCapture log = Log.Capture();

        _gm.OnDDThresholdChanged(value);
        _gm.OnBloomIntensityChanged(value);
        _gm.OnBallSpeedChanged(value);

        Assert.Equal((12, 4f, 30f), (_host.World.Events.DragThreshold, _host.World.Drawing.Bloom.Intensity, _gm.LightBallSpeed));
        Assert.Equal(3, log.Warnings.Count());
    }

    [Fact]
    public void The_ball_speed_follows_the_setting_as_it_is_and_refuses_a_negative_one()
    {
        _gm.OnBallSpeedChanged(35f);
        Assert.Equal(35f, _gm.LightBallSpeed);

        // A negative speed leaves the previous 35 in place, whereas 0 is accepted.
        _gm.LightBallSpeed = -1f;
        Assert.Equal(35f, _gm.LightBallSpeed);

        _gm.OnBallSpeedChanged(0f);
        Assert.Equal(0f, _gm.LightBallSpeed);
    }

    [Fact]
    public void Camera_sizes_change_at_run_time_but_never_to_a_size_of_zero_or_less()
    {
        _gm.NormalCameraSize *= 1.12f;
        _gm.GameCameraSize = 0f;
        // The refused NaN must leave the enlarged size of 44 × 1.12, not the starting value of 44.
        _gm.NormalCameraSize = float.NaN;

        Assert.Equal(44f * 1.12f, _gm.NormalCameraSize);
        Assert.Equal(40f, _gm.GameCameraSize);
    }
}
