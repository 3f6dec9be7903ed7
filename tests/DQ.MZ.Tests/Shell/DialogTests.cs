/*
 * Exercises the dialog manager and its boxes on top of the privacy question, which Started leaves
 * open. ShowConfirm and ShowDescribe hand the pressed result to a callback, and that callback must
 * hide the box itself. Showing and hiding are slides that take frames, so the tests wait with
 * Until for both IsShowing and the end of the slide before pressing anything. The remaining tests
 * cover captions, the slide curve and relabelling after a language change.
 */
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Dialog;
using DQ.MZ.Scenes.Tuning;
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.Curves;
using Nexo.UI;

namespace DQ.MZ.Tests.Shell;

public sealed class DialogTests : GameTest
{
    /// <summary>The game once the privacy question is up; the boxes under test open above it.</summary>
    private static ShellHarness Started(ShellTuning? shell = null)
    {
        var h = new ShellHarness(shell: shell);
        h.Until(() => h.Game.Dialogs._privacyPolicyConfirm!.IsShowing && !h.Game.Dialogs.IsSliding, "the privacy question");
        return h;
    }

    private static bool Settled(ShellHarness h) => !h.Game.Dialogs.IsSliding;

    private static TextSet Body(string text) => new() { Text = text };

    [Theory]
    [InlineData("close", -1)]
    [InlineData("yes", 0)]
    [InlineData("no", 1)]
    public void A_question_reports_minus_1_for_the_close_button_and_the_index_of_a_pressed_button(string press, int expected)
    {
        using ShellHarness h = Started();
        PXDialogManager dc = h.Game.Dialogs;
        var results = new List<int>();
        dc.ShowConfirm(Body("Go?"), r =>
        {
            results.Add(r);
            // The callback hides the box; pressing a button reports a result but does not close
            // the question by itself.
            dc.HideConfirm(null);
        });
        h.Until(() => dc._confirm!.IsShowing && Settled(h), "the question");
        Node target = press switch
        {
            "close" => dc._confirm!.CloseButton!.Node,
            "yes" => dc._confirm!.DialogButtons![0]!.Node,
            _ => dc._confirm!.DialogButtons![1]!.Node,
        };
        h.Click(target);
        h.Until(() => !dc._confirm!.IsShowing, "the question hidden");
        Assert.Equal([expected], results);
    }

    [Fact]
    public void A_showing_gives_one_result_however_often_its_buttons_are_pressed_and_hides_once()
    {
        using ShellHarness h = Started();
        PXDialogManager dc = h.Game.Dialogs;
        PlaneDialog box = dc._confirm!;
        var results = new List<int>();
        int hides = 0;
        dc.ShowConfirm(Body("Sure?"), r =>
        {
            results.Add(r);
            dc.HideConfirm(() => hides++);
            // The second hide arrives while the first is under way and is dropped together with
            // its completion, so hides ends at 1 and not 2.
            dc.HideConfirm(() => hides++);
        });
        h.Until(() => box.IsShowing && Settled(h), "the question");
        box.DialogButtons![0]!.Click();
        // The first press has given this showing its result, so neither this press nor the close
        // button adds another.
        box.DialogButtons[1]!.Click();
        box.OnClickClose();
        h.Until(() => !box.IsShowing, "hidden");
        // Extra frames give a late second completion the chance to show up in the count.
        h.Host.Step(10);
        Assert.Equal([0], results);
        Assert.Equal(1, hides);
    }

    [Fact]
    public void A_dialog_can_be_shown_again_from_its_hide_completion()
    {
        using ShellHarness h = Started();
        PXDialogManager dc = h.Game.Dialogs;
        int shown = 0;
        // The second message is asked for inside the completion of the first one's hide, so the
        // box must already count as hidden at that point or the request would be lost.
        dc.ShowDescribe(Body("First"), _ => dc.HideDescribe(() => dc.ShowDescribe(Body("Second"), r => shown++)));
        h.Until(() => dc._describe!.IsShowing && Settled(h), "the first message");
        dc._describe!.DialogButtons![0]!.Click();
        h.Until(() => dc._describe.IsShowing && dc._describe.ContentText!.Text == "Second" && Settled(h), "the second message");
        dc._describe.DialogButtons[0]!.Click();
        Assert.Equal(1, shown);
    }

    [Fact]
    public void Three_messages_asked_for_at_once_are_shown_in_turn_each_with_its_own_callback()
    {
        using ShellHarness h = Started();
        PXDialogManager dc = h.Game.Dialogs;
        PlaneDialog box = dc._describe!;
        var answered = new List<string>();
        foreach (string text in new[] { "one", "two", "three" })
        {
            dc.ShowDescribe(Body(text), _ =>
            {
                answered.Add(text);
                dc.HideDescribe(null);
            });
        }
        // The first message takes the box at once and the other two wait for it.
        Assert.Equal(2, dc.WaitingCount(box));
        foreach (string expected in new[] { "one", "two", "three" })
        {
            // Checking the text as well as the slide keeps the loop from pressing the button while
            // the previous message is still on its way out.
            h.Until(() => box.IsShowing && Settled(h) && box.ContentText!.Text == expected, "message " + expected);
            box.DialogButtons![0]!.Click();
        }
        h.Until(() => !box.IsShowing, "the last hidden");
        Assert.Equal(["one", "two", "three"], answered);
    }

    [Fact]
    public void A_show_while_a_dialog_slides_in_is_ignored_and_its_buttons_wait_for_the_slide()
    {
        using ShellHarness h = Started();
        PXDialogManager dc = h.Game.Dialogs;
        PlaneDialog box = dc._describe!;
        int first = 0, second = 0;
        // ShowDialog is called directly here; unlike ShowDescribe it does not queue a request made
        // while the box is busy.
        dc.ShowDialog(box, null, _ => first++);
        Assert.True(box.IsShowing);
        Assert.True(dc.IsSliding);
        dc.ShowDialog(box, null, _ => second++);
        box.DialogButtons![0]!.Click();
        // IsShowing is already true during the slide, yet a press leaves no result until the panel
        // has arrived.
        Assert.Null(box.LastResult);
        h.Until(() => Settled(h), "the slide");
        box.DialogButtons[0]!.Click();
        Assert.Equal(0, box.LastResult);
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void A_question_box_with_three_buttons_gets_yes_no_and_an_empty_third_caption()
    {
        using ShellHarness h = Started();
        PXDialogManager dc = h.Game.Dialogs;
        PlaneDialog box = dc._confirm!;
        BaseDialogButton third = NeonButtonCopy(box.DialogButtons![1]!);
        // The third button is added before the show, because ShowConfirm hands out the captions:
        // Yes, No and an empty text for a further button.
        box.m_DialogButtons = [box.DialogButtons[0], box.DialogButtons[1], third];
        dc.ShowConfirm(Body("?"), null);
        Assert.Equal(["Yes", "No", ""], box.DialogButtons!.Select(b => b!.Title!.Text));
    }

    /// <summary>
    /// Puts the copy under the same parent as the button and returns the button component found on
    /// the copied node.
    /// </summary>
    private static BaseDialogButton NeonButtonCopy(BaseDialogButton button) => button.Node.Copy(button.Node.Parent).Get<BaseDialogButton>()!;

    [Fact]
    public void A_slide_curve_with_one_key_at_zero_places_the_panel_in_one_frame()
    {
        // A single key at time 0 makes the curve zero long, so the slide is over on its first
        // step; the key's value, 42, becomes the panel's Y position.
        var shell = ShellTuning.Default with { DialogShowCurve = new AnimationCurve(new CurveKey(0f, 42f)) };
        using ShellHarness h = Started(shell);
        PXDialogManager dc = h.Game.Dialogs;
        bool done = false;
        dc.ShowDialog(dc._describe, () => done = true, null);
        h.Host.Step();
        Assert.True(done);
        Assert.Equal(42f, dc._describe!.Node.Rect!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_dialog_shown_once_relabels_itself_when_the_language_changes_while_it_is_hidden()
    {
        using ShellHarness h = Started();
        PXDialogManager dc = h.Game.Dialogs;
        LanguageDialog language = dc._language!;
        dc.ShowLanguageSetting();
        h.Until(() => language.IsShowing && Settled(h), "the language dialog");
        string english = language._title!.Text;
        dc.HideLanguageSetting();
        h.Until(() => !language.IsShowing, "hidden");
        // The dialog is hidden at this moment, so the new title has to come from the language
        // change and not from another show.
        h.Game.Translate.ChangeTranslateLanguage(TranslateLanguage.Japanese);
        Assert.NotEqual(english, language._title.Text);
        Assert.Equal(h.Game.Translate.GetTextSet("DialogTitle_Language")!.Text, language._title.Text);
    }

    [Fact]
    public void A_language_button_fades_stores_the_choice_relabels_the_open_dialogs_and_keeps_the_chooser_open()
    {
        using ShellHarness h = Started();
        PXDialogManager dc = h.Game.Dialogs;
        dc.ShowLanguageSetting();
        h.Until(() => dc._language!.IsShowing && Settled(h), "the language dialog");
        LanguageButton french = dc._language!.Node.GetAllInChildren<LanguageButton>().Single(b => b._language == TranslateLanguage.French);
        h.Click(french.Node);
        // The language changes while the cover is up, so waiting for the language alone would stop
        // before the fade has ended.
        h.Until(() => h.Game.Translate.CurrentTranslateLanguage == TranslateLanguage.French && !h.Game.Fade.IsCovering, "French");
        Assert.Equal((int)TranslateLanguage.French, DQ.MZ.Common.PXSaveUtil.GetLanguageID(-1));
        Assert.True(dc._language.IsShowing);
        Assert.Equal(h.Game.Translate.GetTextSet("DialogTitle_Language")!.Text, dc._language._title!.Text);
        // The privacy question under the chooser is still open from Started and must take on the
        // new language too.
        Assert.Equal(h.Game.Translate.GetTextSet("PrivacyPolicy_Agree")!.Text, dc._privacyPolicyConfirm!.DialogButtons![0]!.Title!.Text);
    }
}
