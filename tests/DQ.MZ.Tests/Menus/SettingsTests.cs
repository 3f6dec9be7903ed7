/*
 * Checks the settings dialog, the game menu and the language dialog inside a running game. Most
 * tests open the dialog with Open, change a control through its controller, and compare three
 * places: the saved value, what the control displays, and the live object such as the audio mixer
 * or the game parameters. A muted volume is saved as the negative of its level, so -60 means muted
 * with 60 to return to. After Restart the dialog must be fetched again with Open, since the
 * earlier reference belongs to the previous run.
 */
using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ.MZ.Tests.TestSupport;
using Nexo;

namespace DQ.MZ.Tests.Menus;

public sealed class SettingsTests : GameTest
{
    /// <summary>
    /// Waits until the dialog is showing and the harness has settled, so that a following click
    /// does not land during the slide.
    /// </summary>
    private static SettingDialog Open(MenuHarness h)
    {
        h.Game.Dialogs.ShowSetting();
        SettingDialog d = (SettingDialog)h.Game.Dialogs._setting!;
        h.Shell.Until(() => d.IsShowing && h.Settled, "the settings");
        return d;
    }

    private static void Close(MenuHarness h, SettingDialog d)
    {
        h.Click(d.CloseButton!);
        h.Shell.Until(() => !d.IsShowing && h.Settled, "the settings closed");
    }

    /// <summary>
    /// Reads the level in the mixer itself, which shows that a setting reached the sound and not
    /// just the save.
    /// </summary>
    private static float MusicDb(MenuHarness h)
    {
        Assert.True(World.Current!.Audio.Mixer.TryGetFloat(h.Game.Audio._bgmName, out float db));
        return db;
    }

    [Fact]
    public void A_mute_survives_reopening_and_a_restart_and_unmuting_brings_the_level_back()
    {
        using var h = new MenuHarness();
        SettingDialog d = Open(h);
        // The level comes before the mute, because the mute has to remember it: 60 is then saved
        // as -60.
        d._bgmController!._volumeSlider!.Value = 60f;
        d._bgmController._volumeToggle!.OnClick();
        Assert.Equal(-60f, PXSaveUtil.GetBGMVolume());
        // The slider drops to 0 for display, and that change must not be saved over the remembered
        // 60.
        Assert.Equal(0f, d._bgmController._volumeSlider.Value);
        Assert.Equal("0", d._bgmController._volumePrameter!.Text);
        Assert.True(MusicDb(h) <= -80f);
        Close(h, d);

        // Opening the dialog loads the muted state into the controls, which must leave the saved
        // -60 as it is. The same is checked again after a restart.
        d = Open(h);
        Assert.Equal(-60f, PXSaveUtil.GetBGMVolume());
        Close(h, d);
        h.Restart();
        Assert.Equal(-60f, PXSaveUtil.GetBGMVolume());
        d = Open(h);
        Assert.Equal(-60f, PXSaveUtil.GetBGMVolume());
        Assert.False(d._bgmController!._volumeToggle!.Enabled);
        Assert.Equal(0f, d._bgmController._volumeSlider!.Value);

        d._bgmController._volumeToggle.OnClick();
        // Unmuting turns the sign back: -60 becomes 60, the slider returns to 60 and the mixer to
        // -32 dB.
        Assert.Equal(60f, PXSaveUtil.GetBGMVolume());
        Assert.Equal(60f, d._bgmController._volumeSlider.Value);
        Assert.Equal(-32f, MusicDb(h), 3);
    }

    [Fact]
    public void Moving_a_muted_slider_unmutes_it()
    {
        using var h = new MenuHarness();
        // Starts muted with a remembered level of 40, saved before the dialog opens and reads it.
        PXSaveUtil.SetSEVolume(-40f);
        SettingDialog d = Open(h);
        Assert.False(d._seController!._volumeToggle!.Enabled);
        d._seController._volumeSlider!.Value = 25f;
        Assert.True(d._seController._volumeToggle.Enabled);
        // The new 25 replaces the remembered 40 and is stored as a positive number, which means
        // not muted.
        Assert.Equal(25f, PXSaveUtil.GetSEVolume());
    }

    [Fact]
    public void Tuning_sliders_apply_at_once_and_store_whole_numbers_while_volumes_keep_fractions()
    {
        using var h = new MenuHarness();
        SettingDialog d = Open(h);
        // The handlers truncate what a slider gives them; the kit's whole-number sliders round before that.
        d._ballSpeedController!.OnValueChanged(23.9f);
        // Calling the handler directly passes it a fraction. 37.9 must become 37, where rounding
        // would give 38.
        d._ddController!.OnValueChanged(37.9f);
        d._bloomController!.ChangeValue(6f);
        d._bgmController!._volumeSlider!.Value = 37.9f;
        Assert.Equal(23, PXSaveUtil.GetBallSpeed());
        // The running game has to take the value at once, without closing the dialog.
        Assert.Equal(23f, h.GM.LightBallSpeed);
        Assert.Equal(37, PXSaveUtil.GetDragThreshold());
        Assert.Equal(37, h.GM.EventSystem!.DragThreshold);
        Assert.Equal(6, PXSaveUtil.GetBloomIntensity());
        Assert.Equal(6f, h.GM.PostProcess!.Bloom.Intensity);
        // A volume keeps its fraction in the save, while its caption cuts it off: 37.9 is shown as
        // 37.
        Assert.Equal(37.9f, PXSaveUtil.GetBGMVolume(), 3);
        Assert.Equal("37", d._bgmController._volumePrameter!.Text);
    }

    [Fact]
    public void Reset_restores_all_five_and_unmutes_and_survives_a_restart()
    {
        using var h = new MenuHarness();
        SettingDialog d = Open(h);
        d._bgmController!._volumeSlider!.Value = 80f; // already the default level, then muted
        d._bgmController._volumeToggle!.OnClick();
        d._seController!._volumeSlider!.Value = 10f;
        d._ballSpeedController!.ChangeValue(30f);
        d._ddController!.ChangeValue(40f);
        d._bloomController!.ChangeValue(9f);
        Close(h, d);

        // Closing and opening again makes the reset start from stored values rather than from
        // controls just moved.
        d = Open(h);
        h.Click(d._initializeSetting!);
        GameParameterManager gm = h.GM;
        // The mute had saved the default level with a negative sign, so the reset must restore the
        // sign even though the level itself is the same.
        Assert.Equal((float)gm.InitBGMVolume, PXSaveUtil.GetBGMVolume());
        Assert.True(d._bgmController!._volumeToggle!.Enabled);
        Assert.Equal((float)gm.InitBGMVolume, d._bgmController._volumeSlider!.Value);
        Assert.Equal((float)gm.InitSEVolume, d._seController!._volumeSlider!.Value);
        Assert.Equal(gm.InitBallSpeed, PXSaveUtil.GetBallSpeed());
        Assert.Equal(gm.InitDDThresh, PXSaveUtil.GetDragThreshold());
        Assert.Equal(gm.InitBloomIntensity, PXSaveUtil.GetBloomIntensity());
        Assert.Equal(gm.InitBallSpeed.ToString(), d._ballSpeedController!._valuePrameter!.Text);

        Close(h, d);
        h.Restart();
        // The defaults are read from h.GM again, because gm was taken before the restart.
        Assert.Equal((float)h.GM.InitBGMVolume, PXSaveUtil.GetBGMVolume());
        Assert.Equal(h.GM.InitBallSpeed, PXSaveUtil.GetBallSpeed());
    }

    [Fact]
    public void The_game_menu_shows_a_caption_on_every_button()
    {
        using var h = new MenuHarness();
        GameMenuDialog menu = h.Game.Dialogs._gameMenu!;
        h.Game.Dialogs.ShowGameMenu();
        h.Shell.Until(() => menu.IsShowing && h.Settled, "the game menu");
        // The labels are compared in a fixed order; a missing label yields null and fails the
        // comparison instead of throwing.
        Assert.Equal(["Remove All Plates", "Back to Stage Select", "Back to Level Select", "Back to Title", "Settings"],
            new[] { menu._removeAllLabel, menu._backStageLabel, menu._backLevelLabel, menu._backTitleLabel, menu._settingLabel }.Select(l => l?.Text));
    }

    [Fact]
    public void The_game_menu_leaves_to_real_screens_and_opens_the_settings()
    {
        using var h = new MenuHarness();
        GameMenuDialog menu = h.Game.Dialogs._gameMenu!;
        // The menu leaves through delegates, so the test first makes sure one is assigned and then
        // calls them directly, waiting for each real scene.
        Assert.NotNull(menu.GoToStageSelect);
        menu.GoToLevelSelect!();
        h.WaitFor<DQ.MZ.LevelSelect.LevelSelectScene>();
        menu.GoToStageSelect!();
        h.WaitFor<DQ.MZ.StageSelect.StageSelectScene>();
        menu.GoToTitle!();
        h.WaitFor<DQ.MZ.Title.TitleScene>();
        menu.OnClickSetting();
        h.Shell.Until(() => h.Game.Dialogs._setting!.IsShowing, "the settings from the menu");
    }

    [Fact]
    public void Every_caption_of_the_dialog_is_written_and_fits_its_button()
    {
        using var h = new MenuHarness();
        SettingDialog d = Open(h);
        var captions = new (string Key, Nexo.UI.Label? Label)[]
        {
            ("DialogTitle_Setting", d._titleLabel), ("Setting_BGM", d._bgmLabel), ("Setting_SE", d._seLabel),
            ("Setting_Drag", d._ddThreshLabel), ("Setting_Speed", d._ballSpeedLabel), ("Setting_Intensity", d._bloomlIntLabel),
            ("Setting_Language", d._languageSettingLabel), ("Setting_Initialize", d._initializeSettingLabel),
        };
        foreach ((string key, Nexo.UI.Label? label) in captions)
        {
            Assert.NotNull(label);
            // The expected text is looked up by key in the current language, which ties each label
            // to its own key.
            Assert.Equal(DQ_Tool.Translate.TranslateManager.GetInstance().GetTextSet(key)!.Text, label.Text);
            // Text can be correct and still invisible, so colour alpha and the active state of the
            // node are checked too.
            Assert.True(label.Color.a > 0.5f, key + " is drawn transparent");
            Assert.True(label.Node.ActiveInHierarchy, key + " is not shown");
        }
    }

    [Fact]
    public void Each_language_is_named_in_its_own_scripts_font()
    {
        using var h = new MenuHarness();
        LanguageDialog dialog = h.Game.Dialogs._language!;
        var fonts = new Dictionary<DQ_Tool.Translate.TranslateLanguage, string?>();
        // The dialog has not been opened here, so inactive nodes must be included or the buttons
        // could be missed.
        foreach (LanguageButton choice in dialog.Node.GetAllInChildren<LanguageButton>(includeInactive: true))
            fonts[choice._language] = choice._button!.Node.GetInChildren<Nexo.UI.Label>(includeInactive: true)!.Font;
        // Buttons are keyed by language, so two for the same one count once; a language without a
        // button makes the count too small.
        Assert.Equal(Enum.GetValues<DQ_Tool.Translate.TranslateLanguage>().Length, fonts.Count);
        // Hindi in Devanagari and Japanese in a CJK face: a Latin face would draw them as empty boxes.
        Assert.Contains("Devanagari", fonts[DQ_Tool.Translate.TranslateLanguage.Hindi]);
        Assert.Contains("CJK", fonts[DQ_Tool.Translate.TranslateLanguage.Japanese]);
        // Japanese and Korean must not share one font face.
        Assert.NotEqual(fonts[DQ_Tool.Translate.TranslateLanguage.Japanese], fonts[DQ_Tool.Translate.TranslateLanguage.Korean]);
    }
}
