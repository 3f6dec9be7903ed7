/*
 * Drives an InputField through simulated clicks, typed characters and key presses, and checks its
 * text, caret, focus and events. MakeField builds the field together with a second panel, so that
 * a test can focus the field with a click at (540, 500) and press elsewhere at (540, 1500). The
 * host delivers input to the world it owns, so it is opened before the canvas and field are made.
 * Typed input reaches the field only while it has focus, which is why most tests click first.
 */
using Nexo.Input;
using Nexo.UI;

namespace Nexo.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Builds the field, its text label and its placeholder in one batch, so the labels, content
    /// type and limit are set before the batch closes. A limit of 0 means no limit.
    /// </summary>
    private static InputField MakeField(Canvas canvas, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        InputField field;
        using (canvas.World.BuildBatch())
        {
            Image back = Ui.Panel(canvas.Node, "field", 540f, 500f, 400f, 60f);
            field = back.Node.Add<InputField>();
            Label text = Node.CreateUI("text", back.Node).Add<Label>();
            // The label fills the field, so its text starts at screen x = 540 - 200 = 340; the
            // caret tests count on that.
            text.Rect!.Stretch();
            // Keeps the label, which covers the field, from being the target of the clicks meant
            // for the field.
            text.HitTarget = false;
            Label hint = Node.CreateUI("placeholder", back.Node).Add<Label>();
            hint.Text = "Enter a size";
            field.TextLabel = text;
            field.Placeholder = hint;
            field.ContentType = type;
            field.CharacterLimit = limit;
        }
        Ui.Panel(canvas.Node, "elsewhere", 540f, 1500f, 400f, 100f);
        return field;
    }

    /// <summary>
    /// A minus counts only at the front, so "12a-3" gives "123" while "-45" stays whole. A decimal
    /// takes one point: in "-1.2.3x" the second point and the x are dropped, leaving "-1.23".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "ab c!", "ab c!")]
    [InlineData(InputContentType.IntegerNumber, 0, "12a-3", "123")]
    [InlineData(InputContentType.IntegerNumber, 0, "-45", "-45")]
    [InlineData(InputContentType.DecimalNumber, 0, "-1.2.3x", "-1.23")]
    [InlineData(InputContentType.DecimalNumber, 0, ".5", ".5")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    public void Typed_characters_are_filtered_by_content_type_and_limit(InputContentType type, int limit, string typed, string expected)
    {
        using var host = Ui.Host();
        InputField field = MakeField(Ui.Canvas(), type, limit);
        host.Click(540f, 500f);
        host.Type(typed);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, field.TextLabel!.Text);
    }

    [Fact]
    public void Enter_ends_the_edit_with_the_text_and_gives_up_focus()
    {
        using var host = Ui.Host();
        InputField field = MakeField(Ui.Canvas());
        var ended = new List<string>();
        var changed = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.OnValueChanged.AddListener(changed.Add);
        Assert.True(field.Placeholder!.Enabled);

        host.Click(540f, 500f);
        Assert.True(field.IsFocused);
        host.Type("25");
        Assert.False(field.Placeholder.Enabled);
        host.PressKey(Key.Backspace);
        host.Type("7");
        host.PressKey(Key.Enter);

        // Each change of the text is reported once: 2, then 25, then 2 after Backspace, then 27.
        // Enter changes no text and adds nothing here.
        Assert.Equal(new[] { "2", "25", "2", "27" }, changed);
        Assert.Equal(new[] { "27" }, ended);
        Assert.False(field.IsFocused);
        Assert.Null(host.World.Events.Selected);

        // Typing while not focused goes nowhere.
        host.Type("9");
        Assert.Equal("27", field.Text);
    }

    /// <summary>Gives the field focus on Enter, from a component that runs before the field in the frame (as a keyboard focus does).</summary>
    private sealed class FocusOnEnter : VantaBehavior
    {
        public InputField? Field;

        protected override void OnTick()
        {
            // Field is null until the test assigns it. The IsFocused check keeps this component
            // out of the second Enter, which is left to the field alone.
            if (Field != null && !Field.IsFocused && World.Input.WasKeyPressed(Key.Enter)) Field.Focus();
        }
    }

    [Fact]
    public void The_Enter_that_begins_an_edit_does_not_end_it_and_Enter_at_the_end_submits()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        FocusOnEnter presser;
        // Built ahead of the field so that its tick comes first: the field then finds itself
        // focused in the very frame in which Enter went down, and must not take that press as the
        // end of the edit.
        using (canvas.World.BuildBatch()) presser = new Node("presser").Add<FocusOnEnter>();
        InputField field = MakeField(canvas);
        presser.Field = field;
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);

        host.PressKey(Key.Enter);
        Assert.True(field.IsFocused);
        Assert.Empty(ended);
        host.Type("12");
        host.PressKey(Key.Enter);
        Assert.Equal(["12"], submitted);
        Assert.Equal(["12"], ended);

        // Escape and a press elsewhere end the edit without submitting.
        field.Focus();
        host.Step();
        host.PressKey(Key.Escape);
        field.Focus();
        host.Step();
        host.Click(540f, 1500f);
        Assert.Equal(["12"], submitted);
        // One entry each for Enter, Escape and the press elsewhere. The text was not touched in
        // the last two edits, so all three read the same.
        Assert.Equal(["12", "12", "12"], ended);
    }

    /// <summary>
    /// With a limit of 4, "1a2" leaves "12", and the caret is then put after the 1. Of "x345" the x
    /// is filtered out, 3 and 4 go in at the caret and 5 finds the field full, which gives "1342"
    /// with the caret after the 4, at 3.
    /// </summary>
    [Fact]
    public void Text_typed_in_from_code_goes_in_at_the_caret_filtered_and_only_while_editing()
    {
        using var host = Ui.Host();
        InputField field = MakeField(Ui.Canvas(), InputContentType.IntegerNumber, limit: 4);
        field.TypeIn("12");
        Assert.Equal("", field.Text);
        host.Click(540f, 500f);
        field.TypeIn("1a2");
        field.CaretPosition = 1;
        field.TypeIn("x345");
        Assert.Equal("1342", field.Text);
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_escape_puts_the_old_text_back()
    {
        using var host = Ui.Host();
        InputField field = MakeField(Ui.Canvas());
        field.Text = "10";
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        host.Click(540f, 500f);
        host.Type("5");
        host.Click(540f, 1500f);
        Assert.Equal(new[] { "105" }, ended);

        host.Click(540f, 500f);
        host.Type("99");
        // Escape goes back to the text held when this edit began, "105", not to the "10" set from
        // code. The end event still fires, with the restored text.
        host.PressKey(Key.Escape);
        Assert.Equal("105", field.Text);
        Assert.Equal(new[] { "105", "105" }, ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void The_caret_moves_with_the_keys_and_edits_happen_there()
    {
        using var host = Ui.Host();
        InputField field = MakeField(Ui.Canvas());
        host.Click(540f, 500f);
        host.Type("abd");
        host.PressKey(Key.Left);
        host.Type("c");
        Assert.Equal("abcd", field.Text);
        host.PressKey(Key.Home);
        host.PressKey(Key.Delete);
        Assert.Equal("bcd", field.Text);
        host.PressKey(Key.End);
        host.Type("e");
        Assert.Equal("bcde", field.Text);
        Assert.Equal(4, field.CaretPosition);

        // A held key repeats as the system reports it.
        host.Input.SetKey(Key.Backspace, true);
        host.Step();
        // Holding the key down deletes once, taking the e; only the marked repeat makes the second
        // frame delete again, taking the d.
        host.Input.MarkKeyRepeat(Key.Backspace);
        host.Step();
        host.Input.SetKey(Key.Backspace, false);
        host.Step();
        Assert.Equal("bc", field.Text);

        Assert.True(field.TryGetCaretRect(out UiRect caret));
        // Left-aligned label 400 wide at size 40: two characters are 40 wide.
        Assert.Equal(-200f + 40f, caret.Center.X, 0.01f);
        Assert.True(field.IsCaretVisible);
        // The caret blinks while the field has focus, and 0.65 seconds without input end in a
        // hidden phase.
        host.RunFor(0.65f);
        Assert.False(field.IsCaretVisible);
    }

    [Fact]
    public void Clicking_into_the_text_puts_the_caret_between_the_nearest_characters()
    {
        using var host = Ui.Host();
        InputField field = MakeField(Ui.Canvas());
        field.Text = "abcdef";
        // This press lies beyond the end of the text at 340 + 6 x 20 = 460, so the caret goes
        // after the last character.
        host.Click(540f, 500f);
        Assert.Equal(6, field.CaretPosition);
        // The text starts at x = 340 and each character is 20 wide: 389 lies nearer the boundary after "ab", 391 the one after "abc".
        host.Step(30);
        host.Click(389f, 500f);
        Assert.Equal(2, field.CaretPosition);
        host.Step(30);
        host.Click(391f, 500f);
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void Text_set_from_code_is_filtered_too_and_a_field_that_is_not_usable_does_not_take_focus()
    {
        using var host = Ui.Host();
        InputField field = MakeField(Ui.Canvas(), InputContentType.IntegerNumber, limit: 3);
        // The limit counts accepted characters only: the x is dropped first and "123" fills the
        // three places. Cutting to three before filtering would leave "12".
        field.Text = "1x2345";
        Assert.Equal("123", field.Text);
        field.Text = null!;
        Assert.Equal("", field.Text);

        field.Interactable = false;
        host.Click(540f, 500f);
        host.Type("5");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Deactivating_a_focused_field_ends_its_edit()
    {
        using var host = Ui.Host();
        InputField field = MakeField(Ui.Canvas());
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        host.Click(540f, 500f);
        host.Type("x");
        // The edit ends inside this assignment; no frame runs before the event and the selection
        // are checked. Switching the node on again does not bring the focus back, so the y is
        // lost.
        field.Node.Active = false;
        Assert.Equal(new[] { "x" }, ended);
        Assert.Null(host.World.Events.Selected);
        field.Node.Active = true;
        host.Type("y");
        Assert.Equal("x", field.Text);
    }
}
