/*
 * Checks the dialog that plays a stage from a code: pasting, typing, keyboard use, complaints,
 * language and closing. Open leads from the level select to the shown dialog, and Coded turns a
 * packaged stage file into a code with the stage it decodes to. A good code must end on the play
 * screen with PlayEntry holding its text, while a bad one must leave the dialog open with a
 * message. The clipboard is a fake put into a static property, so each test sets it up and puts
 * the earlier one back.
 */
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.LevelSelect;
using DQ.MZ.Scenes.Ui;
using DQ.MZ.Tests.DataModel;
using DQ.MZ.Tests.Platform;
using DQ.MZ.Tests.TestSupport;
using DQ_Tool.Translate;
using Nexo.Input;
using Nexo.Platform;
using Nexo.UI;

namespace DQ.MZ.Tests.Menus;

public sealed class PlayCodeDialogTests : GameTest
{
    private readonly FakeClipboard _clipboard = new();
    private readonly IClipboard? _before = DesktopExtras.Clipboard;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with its own fake
    /// clipboard.
    /// </summary>
    public PlayCodeDialogTests() => DesktopExtras.Clipboard = _clipboard;

    /// <summary>
    /// The clipboard property is static and would otherwise carry the fake into later tests.
    /// </summary>
    public override void Dispose()
    {
        DesktopExtras.Clipboard = _before;
        base.Dispose();
    }

    [Fact]
    public void A_pasted_code_is_played_by_mouse_with_its_own_stage_and_the_code_kept_for_the_result()
    {
        using var h = new MenuHarness();
        (StageInfo stage, string code) = Coded("Level1", 4);
        // Spaces around the code and a line break after 40 characters imitate a code copied from
        // wrapped text. The field must end up with the bare code.
        _clipboard.Text = "  " + code[..40] + "\n" + code[40..] + "\n";
        PlayCodeDialog dialog = Open(h);
        // Every button says what it does: the dialog was hidden when it was built.
        Assert.Equal("Paste", dialog._pasteButton!.Node.GetInChildren<Label>(includeInactive: true)!.Text);

        h.Click(dialog._pasteButton!);
        Assert.Equal(code, dialog._field!.Text);
        h.Click(dialog._playButton!);

        h.WaitFor<GameScene>();
        // Encoding the stage on the board again and comparing it with the code makes sure that it
        // is this stage and not one from an earlier play.
        h.Shell.Until(() => h.Play!.HasStage && PlayEntry.IsCodeStage && StageCode.Encode(h.Play.StageInfo) == code, "the code's stage on the board");
        RecordAssert.Equal(stage, h.Play!.StageInfo);
        Assert.Equal(code, PlayEntry.StageCodeText);
        Assert.False(dialog.IsShowing);
        // LastResult is 0 after playing, -1 after closing without playing and null while there is
        // no answer yet.
        Assert.Equal(0, dialog.LastResult);
    }

    [Fact]
    public void By_keyboard_the_dialog_opens_on_Play_takes_Ctrl_V_and_Enter_plays()
    {
        using var h = new MenuHarness();
        (StageInfo stage, string code) = Coded("Level0", 9);
        _clipboard.Text = code;
        h.Change<LevelSelectScene>();
        LevelSelectScene screen = h.Game.LevelSelect;
        h.Shell.Until(() => screen.IsInitFocused && h.Settled, "the first focus");
        FocusNavigator focus = h.Game.Focus;
        // The limit of 12 presses lets a button that Tab cannot reach fail at the next check
        // instead of looping for ever.
        for (int i = 0; i < 12 && focus.Focused != screen._playCodeButton; i++) h.Shell.Host.PressKey(Key.Tab);
        Assert.Same(screen._playCodeButton, focus.Focused);
        h.Shell.Host.PressKey(Key.Enter);
        PlayCodeDialog dialog = screen._codeDialog!;
        h.Shell.Until(() => dialog.IsShowing && h.Settled, "the code dialog");
        // The focus is on Play and not on the field, so the Ctrl+V below has to work without an
        // edit being open.
        Assert.Same(dialog._playButton, focus.Focused);

        // Ctrl is held down across the press of V, as the two must be seen together.
        h.Shell.Host.KeyDown(Key.LeftControl);
        h.Shell.Host.PressKey(Key.V);
        h.Shell.Host.KeyUp(Key.LeftControl);
        Assert.Equal(code, dialog._field!.Text);
        h.Shell.Host.PressKey(Key.Enter);

        h.WaitFor<GameScene>();
        h.Shell.Until(() => h.Play!.HasStage && PlayEntry.IsCodeStage && StageCode.Encode(h.Play.StageInfo) == code, "the code's stage on the board");
        Assert.True(PlayEntry.IsCodeStage);
    }

    /// <summary>
    /// Typing has no case in the switch below: the first typed character itself has to start the
    /// edit.
    /// </summary>
    public enum EditStart { Enter, Space, Typing }

    [Theory]
    [InlineData(EditStart.Enter)]
    [InlineData(EditStart.Space)]
    [InlineData(EditStart.Typing)]
    public void By_keys_alone_the_ringed_field_starts_editing_keeps_what_is_typed_and_Enter_plays_it(EditStart start)
    {
        using var h = new MenuHarness();
        (_, string code) = Coded("Level1", 52);
        PlayCodeDialog dialog = Open(h);
        FocusNavigator focus = h.Game.Focus;
        for (int i = 0; i < 8 && focus.Focused != dialog._field; i++) h.Shell.Host.PressKey(Key.Tab);
        Assert.Same(dialog._field, focus.Focused);
        // The ring on the field and an open edit are two states: the navigator's Focused tells the
        // first and the field's IsFocused the second.
        Assert.False(dialog._field!.IsFocused);

        switch (start)
        {
            case EditStart.Enter:
                h.Shell.Host.PressKey(Key.Enter);
                break;
            case EditStart.Space:
                // A real Space also types a space in the same frame; it only presses the field.
                h.Shell.Host.Input.TypedText = " ";
                h.Shell.Host.PressKey(Key.Space);
                break;
        }
        if (start != EditStart.Typing) Assert.True(dialog._field.IsFocused, "the press did not start the edit");
        // The first character is typed alone to show that the edit is open after it. The full
        // comparison below then shows that it was not lost.
        h.Shell.Host.Type(code[..1]);
        Assert.True(dialog._field.IsFocused);
        h.Shell.Host.Type(code[1..]);
        Assert.Equal(code, dialog._field.Text);
        Assert.True(dialog.IsShowing);

        // Enter ends the typing and plays, as Play would.
        h.Shell.Host.PressKey(Key.Enter);
        h.WaitFor<GameScene>();
        Assert.Equal(code, PlayEntry.StageCodeText);
        Assert.Equal(0, dialog.LastResult);
    }

    [Fact]
    public void Enter_on_a_bad_typed_code_complains_and_the_ring_stays_on_the_field_for_another_go()
    {
        using var h = new MenuHarness();
        PlayCodeDialog dialog = Open(h);
        h.Click(dialog._field!);
        h.Shell.Host.Type("nope!");
        h.Shell.Host.PressKey(Key.Enter);
        h.Shell.Host.Step(3);

        Assert.False(dialog._field!.IsFocused);
        Assert.True(dialog.IsShowing);
        // The "!" in the typed text is no code character, so this is the reason expected.
        // ProblemKey names the text and does not depend on the language.
        Assert.Equal("Code_ReasonCharacters", dialog.ProblemKey);
        Assert.Same(dialog._field, h.Game.Focus.Focused);
        // Ctrl+V there is still a paste, not a typed "v"; typing again goes back into the field.
        (_, string code) = Coded("Level0", 5);
        _clipboard.Text = code;
        h.Shell.Host.KeyDown(Key.LeftControl);
        h.Shell.Host.Input.TypedText = "v";
        h.Shell.Host.PressKey(Key.V);
        h.Shell.Host.KeyUp(Key.LeftControl);
        // The paste replaces the whole of "nope!" and does not open an edit.
        Assert.Equal(code, dialog._field.Text);
        Assert.False(dialog._field.IsFocused);
        h.Shell.Host.Type("x");
        Assert.True(dialog._field.IsFocused);
        // Typing opens the edit again and adds to the end of the pasted code without replacing it.
        Assert.Equal(code + "x", dialog._field.Text);
    }

    [Fact]
    public void A_typed_code_is_played_and_typing_clears_an_earlier_complaint()
    {
        using var h = new MenuHarness();
        (_, string code) = Coded("Level2", 1);
        PlayCodeDialog dialog = Open(h);

        // Play on an empty field brings up a complaint, which the typing below has to clear.
        h.Click(dialog._playButton!);
        Assert.NotEqual("", dialog._message!.Text);
        h.Click(dialog._field!);
        h.Shell.Host.Type(code);
        Assert.Equal("", dialog._message!.Text);
        Assert.Equal(code, dialog._field!.Text);
        h.Shell.Host.PressKey(Key.Enter);
        h.Click(dialog._playButton!);
        h.WaitFor<GameScene>();
        Assert.Equal(code, PlayEntry.StageCodeText);
    }

    private const string Damaged = "Part of it is missing or was changed. Copy the whole code again.";

    /// <summary>
    /// The damaged codes are made from a real one, so each differs from a playable code in one
    /// known way.
    /// </summary>
    public static TheoryData<string, string, string> BadCodes()
    {
        string good = StageCode.Encode(ReadStage("Level0", 2));
        // The middle character becomes A, or B if it was A already, so the code always changes
        // while its length stays the same.
        char flipped = good[good.Length / 2] == 'A' ? 'B' : 'A';
        return new TheoryData<string, string, string>
        {
            { "empty", "", "Type or paste a code first." },
            { "not code characters", "https://example.org/stage?id=1", "A code has only letters, digits, - and _." },
            { "one character changed", good[..(good.Length / 2)] + flipped + good[(good.Length / 2 + 1)..], Damaged },
            { "cut off", good[..(good.Length - 7)], Damaged },
            { "unknown version", "_" + good[1..], Damaged },
            { "far too long", new string('A', StageCode.MaxCodeLength + 50), Damaged },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_is_explained_in_the_dialog_in_the_players_words_and_changes_nothing(string what, string text, string told)
    {
        using var h = new MenuHarness();
        // Taken before the dialog opens, to be compared after the refused code.
        string progress = Progress();
        // The code entry is kept across screens: whatever was played before must stay as it was.
        string? codeBefore = PlayEntry.StageCodeText;
        PlayCodeDialog dialog = Open(h);
        _clipboard.Text = text;

        // In the empty case Paste brings nothing into the field, and the message checked below is
        // the one from Play.
        h.Click(dialog._pasteButton!);
        h.Click(dialog._playButton!);
        // Ten steps give a wrongly started change of screen time to show.
        h.Shell.Host.Step(10);

        Assert.True(dialog.IsShowing, what);
        Assert.True(h.Shell.IsCurrent<LevelSelectScene>(), what);
        Assert.Equal(codeBefore, PlayEntry.StageCodeText);
        Assert.Null(dialog.LastResult);
        // The reader's reason stays for the log; the player reads the heading and a reason of their own.
        Assert.NotEqual("", dialog.Problem);
        // The message must be exactly two lines, the heading and the reason.
        Assert.Equal(["This code cannot be played:", told], dialog._message!.Text.Split('\n'));
        Assert.Equal(progress, Progress());

        // The dialog still answers: Cancel closes it with -1 and the level select stays.
        h.Click(dialog._cancelButton!);
        h.Shell.Until(() => !dialog.IsShowing && h.Settled, "the dialog closed");
        Assert.Equal(-1, dialog.LastResult);
        Assert.True(h.Shell.IsCurrent<LevelSelectScene>());
    }

    [Theory]
    [InlineData(TranslateLanguage.German, "Dieser Code kann nicht gespielt werden:", "Ein Code besteht nur aus Buchstaben, Ziffern, - und _.")]
    [InlineData(TranslateLanguage.Japanese, "このコードは遊べません:", "コードに使えるのは英字、数字、- と _ だけです。")]
    public void The_complaint_is_in_the_players_language_and_follows_a_language_change(TranslateLanguage language, string heading, string reason)
    {
        using var h = new MenuHarness();
        PlayCodeDialog dialog = Open(h);
        // The first character that no code can have is "#", and the untranslated Problem text
        // quotes it.
        _clipboard.Text = "stage #12!";
        h.Click(dialog._pasteButton!);
        h.Click(dialog._playButton!);
        Assert.Contains("'#'", dialog.Problem);

        // The language changes while the complaint is already showing, so the message has to be
        // written anew and not only at the next failure.
        h.Game.Translate.ChangeTranslateLanguage(language);
        h.Shell.Host.Step();
        Assert.Equal([heading, reason], dialog._message!.Text.Split('\n'));
        Assert.DoesNotContain(dialog.Problem, dialog._message.Text);
    }

    [Theory]
    [InlineData("nothing on the clipboard", false)]
    [InlineData("clipboard unreadable", true)]
    public void Paste_with_no_text_to_take_says_so_and_keeps_the_field(string what, bool throws)
    {
        using var h = new MenuHarness();
        // Reading this clipboard throws, and the player must get the same message as for one
        // without text.
        if (throws) DesktopExtras.Clipboard = new FakeClipboard { Throw = true };
        PlayCodeDialog dialog = Open(h);
        h.Click(dialog._field!);
        h.Shell.Host.Type("AB");
        // Enter ends the typing and leaves "AB" in the field, so the check below can tell a kept
        // field from a cleared one.
        h.Shell.Host.PressKey(Key.Enter);

        h.Click(dialog._pasteButton!);

        Assert.Equal("AB", dialog._field!.Text);
        Assert.Equal("There is no text on the clipboard.", dialog._message!.Text);
        Assert.True(dialog.IsShowing, what);
    }

    [Fact]
    public void Esc_closes_the_dialog_and_a_second_opening_starts_empty()
    {
        using var h = new MenuHarness();
        PlayCodeDialog dialog = Open(h);
        h.Click(dialog._field!);
        h.Shell.Host.Type("zz");
        h.Shell.Host.PressKey(Key.Enter);
        // This leaves both a text and a complaint behind, so that the second opening has something
        // to clear.
        h.Click(dialog._playButton!);

        h.Shell.Host.PressKey(Key.Escape);
        h.Shell.Until(() => !dialog.IsShowing && h.Settled, "the dialog closed");
        Assert.Equal(-1, dialog.LastResult);
        Assert.True(h.Shell.IsCurrent<LevelSelectScene>());

        // The same dialog object is shown again, so it has to reset its field and message itself.
        h.Click(h.Game.LevelSelect._playCodeButton!);
        h.Shell.Until(() => dialog.IsShowing && h.Settled, "the code dialog again");
        Assert.Equal("", dialog._field!.Text);
        Assert.Equal("", dialog._message!.Text);
    }

    [Fact]
    public void Esc_while_typing_only_ends_the_typing_and_a_second_Esc_closes_the_dialog()
    {
        using var h = new MenuHarness();
        PlayCodeDialog dialog = Open(h);
        FocusNavigator focus = h.Game.Focus;
        for (int i = 0; i < 8 && focus.Focused != dialog._field; i++) h.Shell.Host.PressKey(Key.Tab);
        // The ring is on the field, so this Enter starts the edit and does not play.
        h.Shell.Host.PressKey(Key.Enter);
        h.Shell.Host.Type("zz");
        Assert.True(dialog._field!.IsFocused);

        h.Shell.Host.PressKey(Key.Escape);
        // Five steps give a close started by the same Esc time to show before the dialog is
        // checked.
        h.Shell.Host.Step(5);
        Assert.False(dialog._field.IsFocused);
        Assert.True(dialog.IsShowing);

        h.Shell.Host.PressKey(Key.Escape);
        h.Shell.Until(() => !dialog.IsShowing && h.Settled, "the dialog closed");
        Assert.Equal(-1, dialog.LastResult);
    }

    /// <summary>
    /// Goes through a fresh level select and waits for its first focus before clicking, so that the
    /// dialog is opened on a screen that is ready.
    /// </summary>
    private static PlayCodeDialog Open(MenuHarness h)
    {
        h.Change<LevelSelectScene>();
        LevelSelectScene screen = h.Game.LevelSelect;
        h.Shell.Until(() => screen.IsInitFocused && h.Settled, "the first focus");
        h.Click(screen._playCodeButton!);
        PlayCodeDialog dialog = screen._codeDialog!;
        h.Shell.Until(() => dialog.IsShowing && h.Settled, "the code dialog");
        Assert.Equal("Play a code", dialog._title!.Text);
        return dialog;
    }

    /// <summary>
    /// The stage returned is decoded from the code and not taken from the file, so tests compare
    /// with what the code really carries.
    /// </summary>
    private static (StageInfo Stage, string Code) Coded(string level, int index)
    {
        string code = StageCode.Encode(ReadStage(level, index));
        return (StageCode.Decode(code).Stage!.Value, code);
    }

    private static StageInfo ReadStage(string level, int index)
    {
        StageReadResult read = StageFile.Read(File.ReadAllBytes(Path.Combine(Shell.ShellHarness.ContentFolder, "StageAssets", level, "Stage" + index + ".json")));
        // The reader reports failure in its result, so its error is made the test's message before
        // the stage is used.
        Assert.True(read.Succeeded, read.Error);
        return read.Stage!.Value;
    }

    /// <summary>
    /// One string holds the states of levels 0 to 5, the stars of stages 0 to 99 of level 0 and the
    /// GetKiren value, so a single comparison covers them. A missing record shows as "-" for a
    /// level and -1 for a stage, which keeps it apart from zero stars.
    /// </summary>
    private static string Progress() =>
        string.Join(",", Enumerable.Range(0, 6).Select(l => PXSaveUtil.GetLevelSaveInfo(l)?.State.ToString() ?? "-")) + "|" +
        string.Join(",", Enumerable.Range(0, 100).Select(s => PXSaveUtil.GetStageSaveInfo(0, s)?.StarNum ?? -1)) + "|" + PXSaveUtil.GetKiren();
}
