/*
 * Runs the game's start-up through ShellHarness and checks what the player sees and what is
 * stored. A test usually steps the host or waits with Until, changes the store through PXSaveUtil,
 * then calls Restart and looks at the second start. Restart quits the running game first, which
 * saves the store; with quit: false that save is left out, so files damaged on disk stay as the
 * test wrote them. Objects such as dialogs and parameters are read again from h.Game after a
 * restart. The translation tests start the game on a damaged copy of the assets made by
 * AssetsWith.
 */
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Common;
using DQ.MZ.Confirm;
using DQ.MZ.Dialog;
using DQ.MZ.Title;
using DQ_Tool.IO;
using Nexo.Input;
using Nexo.Platform;

namespace DQ.MZ.Tests.Shell;

public sealed class BootTests : GameTest
{
    /// <summary>
    /// Waits for the slide and the fade as well as for the dialog itself, because input is ignored
    /// while the panel slides or the cover is up.
    /// </summary>
    private static void UntilPrivacyShown(ShellHarness h) =>
        h.Until(() => h.Game.Dialogs._privacyPolicyConfirm!.IsShowing && !h.Game.Dialogs.IsSliding && !h.Game.Fade.IsCovering, "the privacy question is up");

    [Fact]
    public void A_first_start_asks_and_agreeing_leads_to_the_title_stores_the_answer_and_only_then_switches_analytics_on()
    {
        using var h = new ShellHarness();
        UntilPrivacyShown(h);
        Assert.True(h.IsCurrent<ConfirmScene>());
        // Before the question is answered analytics must be off and nothing may have been sent.
        Assert.False(h.Analytics.IsEnabled);
        Assert.Empty(h.Analytics.Events);

        // Button 0 agrees and button 1 disagrees.
        h.Click(h.Game.Dialogs._privacyPolicyConfirm!.DialogButtons![0]!.Node);
        h.Until(() => h.IsCurrent<TitleScene>() && !h.Game.Fade.IsCovering, "the title");
        Assert.False(h.Game.Confirm.Node.ActiveInHierarchy);
        Assert.False(h.Game.Dialogs._privacyPolicyConfirm.IsShowing);
        Assert.True(h.Analytics.IsEnabled);
        Assert.Contains(h.Analytics.Events, e => e.Name == "Scene Change" && (string)e.Parameters["Next Scene"] == "TitleScene");
        // Single also demands that the event was sent exactly once; the launch count starts at 1
        // and reads 2 after the restart below.
        Assert.Equal(1, h.Analytics.Events.Single(e => e.Name == "Game Launch").Parameters["Game Launch Num"]);

        h.Restart();
        Assert.True(PXSaveUtil.IsConfirmPrivacyPolicy());
        // Agreed before: straight to the title, and analytics on once the stored answer is read.
        h.Until(() => h.IsCurrent<TitleScene>(), "the title at the second start");
        Assert.False(h.Game.Dialogs._privacyPolicyConfirm!.IsShowing);
        Assert.True(h.Analytics.IsEnabled);
        Assert.Equal(2, h.Analytics.Events.Single(e => e.Name == "Game Launch").Parameters["Game Launch Num"]);
    }

    [Fact]
    public void Disagreeing_shows_the_game_over_message_closing_it_quits_and_the_next_start_asks_again()
    {
        using var h = new ShellHarness();
        UntilPrivacyShown(h);
        h.Click(h.Game.Dialogs._privacyPolicyConfirm!.DialogButtons![1]!.Node);
        PlaneDialog describe = h.Game.Dialogs._describe!;
        h.Until(() => describe.IsShowing && !h.Game.Dialogs.IsSliding, "the game-over message");
        Assert.Equal(h.Game.Translate.GetTextSet("PrivacyPolicy_GameOver")!.Text, describe.ContentText!.Text);
        Assert.Equal(0, h.QuitCount);
        // A start that ends in disagreement is not counted as a launch, so the number stays 0.
        Assert.Equal(0, PXSaveUtil.GetGameLaunchNum());

        h.Click(describe.DialogButtons![0]!.Node);
        h.Until(() => h.QuitCount == 1, "the quit");
        Assert.False(describe.IsShowing);
        Assert.False(h.Game.Dialogs._privacyPolicyConfirm.IsShowing);
        Assert.False(h.Analytics.IsEnabled);

        h.Restart();
        UntilPrivacyShown(h);
        // The refusal is not stored as an answer, which is why the question came up again.
        Assert.False(PXSaveUtil.IsConfirmPrivacyPolicy());
    }

    [Fact]
    public void The_keyboard_alone_answers_Enter_agrees_and_Esc_closes_the_message_box()
    {
        using var h = new ShellHarness();
        UntilPrivacyShown(h);
        // Tab to the second button and press it: disagree, by keys only.
        h.Host.PressKey(Key.Tab);
        h.Host.PressKey(Key.Enter);
        PlaneDialog describe = h.Game.Dialogs._describe!;
        h.Until(() => describe.IsShowing && !h.Game.Dialogs.IsSliding, "the game-over message");
        h.Host.PressKey(Key.Escape);
        h.Until(() => h.QuitCount == 1, "the quit after Esc");
        // Closing with Esc reports -1, the same result as the close button, and not the index of a
        // button.
        Assert.Equal(-1, describe.LastResult);

        h.Restart();
        UntilPrivacyShown(h);
        // Focus starts on the agreeing button, so Enter without a Tab before it agrees.
        h.Host.PressKey(Key.Enter);
        h.Until(() => h.IsCurrent<TitleScene>(), "the title after Enter");
        Assert.True(PXSaveUtil.IsConfirmPrivacyPolicy());
    }

    [Fact]
    public void A_question_that_settles_in_the_frame_it_opens_still_has_its_focus_on_the_affirmative_button()
    {
        // A slow first frame ends the slide at once; Tab must still go from agree to disagree.
        var shell = DQ.MZ.Scenes.Tuning.ShellTuning.Default with { DialogShowCurve = new Nexo.Curves.AnimationCurve(new Nexo.Curves.CurveKey(0f, 0f)) };
        using var h = new ShellHarness(shell: shell);
        UntilPrivacyShown(h);
        h.Host.Step(3);
        Assert.Same(h.Game.Dialogs._privacyPolicyConfirm!.DialogButtons![0], h.Game.Focus.Focused);
        h.Host.PressKey(Key.Tab);
        h.Host.PressKey(Key.Enter);
        // Result 1 is the second button. Had the focus not been set when the slide ended at once,
        // Tab would not have led from agree to disagree.
        Assert.Equal(1, h.Game.Dialogs._privacyPolicyConfirm.LastResult);
    }

    [Theory]
    [InlineData(1080, 2160, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(720, 1280, false)]
    public void Tall_screens_get_both_camera_sizes_enlarged(int width, int height, bool enlarged)
    {
        using var h = new ShellHarness(width, height);
        GameParameterManager gm = h.Game.Services.Parameters;
        // Read before the first step, because the enlargement happens during it; read later, the
        // values would already contain the factor.
        float normal = gm.NormalCameraSize, game = gm.GameCameraSize;
        h.Host.Step();
        // 2160 / 1080 is 2.0 and gets the factor 1.12; 1920 / 1080 and 1280 / 720 are both about
        // 1.78 and keep their sizes.
        float f = enlarged ? 1.12f : 1f;
        Assert.Equal(normal * f, gm.NormalCameraSize, 4);
        Assert.Equal(game * f, gm.GameCameraSize, 4);
    }

    [Fact]
    public void The_first_start_follows_the_system_language_and_stores_it_later_starts_keep_the_stored_one()
    {
        using var h = new ShellHarness(language: DeviceLanguage.Japanese);
        h.Host.Step();
        Assert.Equal(1, PXSaveUtil.GetLanguageID(-1));
        Assert.Equal(DQ_Tool.Translate.TranslateLanguage.Japanese, h.Game.Translate.CurrentTranslateLanguage);

        // A language other than the device's is stored, so the second start shows which of the two
        // wins.
        PXSaveUtil.SetLanguageID(2);
        PXSaveUtil.Save();
        h.Restart();
        h.Host.Step();
        Assert.Equal(2, PXSaveUtil.GetLanguageID(-1));
        Assert.Equal(2, (int)h.Game.Translate.CurrentTranslateLanguage);
    }

    [Fact]
    public void Stored_settings_out_of_range_are_applied_clamped_at_boot_and_left_as_stored()
    {
        using var h = new ShellHarness();
        h.Host.Step();
        // Each value lies outside its range: 0 is raised to 5, the largest int is lowered to 50
        // and -3 is raised to 0.
        PXSaveUtil.SetBallSpeed(0);
        PXSaveUtil.SetDragThreshold(int.MaxValue);
        PXSaveUtil.SetBloomIntensity(-3);
        PXSaveUtil.Save();
        h.Restart();
        h.Host.Step();
        GameParameterManager gm = h.Game.Services.Parameters;
        // A ball speed of 0 would never finish a run; the slowest the slider allows is used instead.
        Assert.Equal(5f, gm.LightBallSpeed);
        Assert.Equal(50, h.Host.World.Events.DragThreshold);
        Assert.Equal(0f, h.Host.World.Drawing.Bloom.Intensity);
        // Clamping applies to the values in use and not to the store, so the raw entry is still 0.
        Assert.Equal(0, DQ_Tool.IO.SaveUtil.GetInt(PXSaveUtil.MZ_BALL_SPD, -1));
        // The threshold is kept as a float, where the largest int is about 2.147e9, so a lower
        // bound is checked instead of an exact number.
        Assert.True(DQ_Tool.IO.SaveUtil.GetFloat(PXSaveUtil.MZ_DRAG_THRESH, -1f) > 2e9f, "the stored threshold was written back");
    }

    [Fact]
    public void A_damaged_save_loads_the_copy_before_it_and_tells_the_player_once()
    {
        using var h = new ShellHarness();
        h.Host.Step();
        // Two saves with different values are needed: the second moves the first aside, leaving 5
        // in the newest file and 3 in the copy before it.
        PXSaveUtil.SetKiren(3);
        PXSaveUtil.Save();
        PXSaveUtil.SetKiren(5);
        PXSaveUtil.Save();
        // The newest file is damaged and the game goes down before it can save again.
        byte[] bytes = File.ReadAllBytes(h.DataFile);
        // Flipping one bit is enough for the file to be rejected.
        bytes[20] ^= 0x10;
        File.WriteAllBytes(h.DataFile, bytes);

        // An ordinary quit would save and replace the damaged file before it could be read.
        h.Restart(quit: false);
        PlaneDialog describe = h.Game.Dialogs._describe!;
        h.Until(() => describe.IsShowing && !h.Game.Dialogs.IsSliding, "the message about the restored save");
        Assert.Equal(h.Game.Translate.GetTextSet("Save_RestoredFromBackup")!.Text, describe.ContentText!.Text);
        Assert.Equal(3, PXSaveUtil.GetKiren());

        describe.DialogButtons![0]!.Click();
        h.Until(() => !describe.IsShowing, "the message closed");
        // This restart quits normally and saves the recovered value, so the next start finds a
        // good file and has nothing to report.
        h.Restart();
        h.Host.Step(30);
        Assert.False(h.Game.Dialogs._describe!.IsShowing);
        Assert.Equal(3, PXSaveUtil.GetKiren());
    }

    [Fact]
    public void A_save_that_cannot_be_read_at_all_is_kept_and_the_player_is_told_play_starts_afresh()
    {
        using var h = new ShellHarness();
        h.Host.Step();
        PXSaveUtil.SetKiren(5);
        PXSaveUtil.Save();
        // The second save makes sure that a backup exists next to the main file; both are then
        // overwritten with bytes that cannot be read.
        PXSaveUtil.Save();
        File.WriteAllBytes(h.DataFile, [1, 2, 3]);
        File.WriteAllBytes(h.DataFile + DQ_Tool.IO.SaveUtil.BACKUP_SUFFIX, [4, 5, 6]);

        h.Restart(quit: false);
        PlaneDialog describe = h.Game.Dialogs._describe!;
        h.Until(() => describe.IsShowing && !h.Game.Dialogs.IsSliding, "the message about the unreadable save");
        Assert.Equal(h.Game.Translate.GetTextSet("Save_Unreadable")!.Text, describe.ContentText!.Text);
        // Both unreadable files are kept under new names, one for the main file and one for the
        // backup, hence two matches.
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(h.DataFile)!, "save.dat*." + DQ_Tool.IO.SaveUtil.UNREADABLE_TAG + "-*").Length);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_told_once_until_a_save_succeeds_again()
    {
        using var h = new ShellHarness();
        h.Host.Step();
        PlaneDialog describe = h.Game.Dialogs._describe!;
        // Saves, gives a message 30 frames to appear and compares with what is expected. An
        // expected message is also closed, so that the next call starts with no dialog showing.
        void Fails(bool told)
        {
            PXSaveUtil.Save();
            h.Host.Step(30);
            Assert.Equal(told, describe.IsShowing);
            if (!told) return;
            Assert.Equal(h.Game.Translate.GetTextSet("Save_WriteFailed")!.Text, describe.ContentText!.Text);
            describe.DialogButtons![0]!.Click();
            h.Until(() => !describe.IsShowing && !h.Game.Dialogs.IsSliding, "the message closed");
        }
        // A folder where the file belongs: every write fails.
        File.Delete(h.DataFile);
        Directory.CreateDirectory(h.DataFile);
        Fails(told: true);
        // The second failure in a row stays silent, since the player has already been told.
        Fails(told: false);

        Directory.Delete(h.DataFile);
        // With the folder gone this save succeeds, which makes the next failure worth telling
        // again. The file it writes has to be deleted before a folder can take its place.
        PXSaveUtil.Save();
        File.Delete(h.DataFile);
        Directory.CreateDirectory(h.DataFile);
        Fails(told: true);
        Directory.Delete(h.DataFile);
    }

    // The packaged translations in a folder of their own, with one file damaged as asked.
    private static string AssetsWith(string file, Func<string, string> damage)
    {
        string assets = Path.Combine(Path.GetTempPath(), "lumaze-translations-" + Guid.NewGuid().ToString("N"));
        string translations = Path.Combine(assets, "Translations");
        Directory.CreateDirectory(translations);
        foreach (string source in Directory.GetFiles(Path.Combine(ShellHarness.ContentFolder, "Translations")))
            File.Copy(source, Path.Combine(translations, Path.GetFileName(source)));
        string path = Path.Combine(translations, file);
        File.WriteAllText(path, damage(File.ReadAllText(path)));
        return assets;
    }

    [Fact]
    public void A_broken_english_file_is_replaced_by_the_texts_built_into_the_game()
    {
        // Keeping the first 5000 characters cuts the JSON off in the middle, so it no longer
        // parses.
        string assets = AssetsWith("en.json", text => text[..5000]);
        try
        {
            // Declared inside the try, so the harness is disposed before the finally block deletes
            // the folder it reads from.
            using var h = new ShellHarness(assets: assets);
            UntilPrivacyShown(h);
            Assert.StartsWith("Lumaze is played entirely on this computer.", h.Game.Translate.GetTextSet("PrivacyPolicy_Content")!.Text, StringComparison.Ordinal);
            Assert.False(string.IsNullOrWhiteSpace(h.Game.Dialogs._privacyPolicyConfirm!.ContentText!.Text));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void A_language_whose_file_cannot_be_read_is_listed_but_cannot_be_chosen()
    {
        string assets = AssetsWith("de.json", text => text[..300]);
        try
        {
            using var h = new ShellHarness(assets: assets);
            h.Host.Step();
            // The language dialog has not been opened, so its buttons are inactive and would be
            // missed without includeInactive.
            LanguageButton[] choices = h.Game.Dialogs._language!.Node.GetAllInChildren<LanguageButton>(includeInactive: true).ToArray();
            Assert.Equal(12, choices.Length);
            // The comparison yields false for German and true for the other eleven, so one bad
            // file must not disable the rest.
            Assert.All(choices, c => Assert.Equal(c._language != DQ_Tool.Translate.TranslateLanguage.German, c._button!.Interactable));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void Quitting_saves_the_store()
    {
        using var h = new ShellHarness();
        h.Host.Step();
        // Set without calling Save, so the 7 can only survive the restart if quitting writes the
        // store.
        PXSaveUtil.SetKiren(7);
        h.Restart();
        Assert.Equal(7, PXSaveUtil.GetKiren());
        Assert.True(File.Exists(h.DataFile));
    }
}
