/*
 * Drives the focus navigator with simulated keys and clicks, and checks which control has the
 * focus and which buttons were pressed. A nested Screen class builds the controls, and its
 * settable scope and blocked flag are read by the navigator through callbacks, so a test can
 * change them midway. Clicks are logged by name in one list, in order. Most tests build a fresh
 * screen, focus or press something, then compare the focus name and that list; the later ones add
 * a text field, which competes with the navigator for the same keys.
 */
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.Tests.Widgets;

public class FocusNavigatorTests
{
    /// <summary>
    /// A 3 × 2 grid of buttons built in a shuffled hierarchy order, a switch and a slider below,
    /// and the navigator on the canvas. Names are their reading position: "r0c1" is row 0, column 1.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        /// <param name="field">Also a text field below the slider: none, built before the navigator, or after it (the order their frame hooks run in).</param>
        public Screen(FieldOrder field = FieldOrder.None)
        {
            // Property initializers run before the constructor body, so Stage already exists here.
            Node = NeonKit.Place(Stage.Root, "Screen", new RefRect(0, 0, 1080, 1920));
            // The build order differs from the reading order, so a navigator that followed the
            // hierarchy would fail the Tab test. Row 0 has its tops at 300, 312 and 324, row 1 at
            // 520, 532 and 544.
            foreach ((int row, int col) in new[] { (1, 2), (0, 1), (1, 0), (0, 0), (0, 2), (1, 1) })
            {
                string name = "r" + row + "c" + col;
                // Uneven heights and a slight drop within a row still read as one row.
                var r = new RefRect(80 + col * 320, 300 + row * 220 + col * 12, 280, 140 + col * 20);
                Buttons[name] = NeonKit.Button(Stage.Root.FindChild("Screen")!, name, r, name, onClick: () => Pressed.Add(name));
            }
            Switch = NeonKit.Toggle(Node, "Switch", new RefRect(80, 800, 920, 90), "Switch", false).Toggle;
            Slider = NeonKit.Slider(Node, "Slider", new RefRect(80, 950, 920, 150), "Level", 0f, 100f, 50f, wholeNumbers: true).Slider;
            // At most one of these two lines adds the field, on one side or the other of the
            // navigator's creation.
            if (field == FieldOrder.BeforeNavigator) Field = AddField(Node);
            Navigator = Stage.Canvas.Node.Add<FocusNavigator>();
            if (field == FieldOrder.AfterNavigator) Field = AddField(Node);
            // Both callbacks read the properties on each call, so a test may swap the scope or
            // block input after construction.
            Navigator.Scope = () => ScopeNode;
            Navigator.IsBlocked = () => Blocked;
            ScopeNode = Node;
            Stage.Host.Step();
        }

        public KitStage Stage { get; } = new();

        public Node Node { get; }

        public Node? ScopeNode { get; set; }

        public bool Blocked { get; set; }

        public Dictionary<string, Button> Buttons { get; } = new();

        public Toggle Switch { get; }

        public Slider Slider { get; }

        public FocusNavigator Navigator { get; }

        public List<string> Pressed { get; } = new();

        public InputField? Field { get; }

        /// <summary>
        /// Builds a field with an image and a text label. It starts at 1200, below the slider that
        /// ends at 1100, so it comes last in reading order.
        /// </summary>
        private static InputField AddField(Node parent)
        {
            Node fieldNode = NeonKit.Place(parent, "Field", new RefRect(80, 1200, 600, 90));
            fieldNode.Add<Image>();
            var field = fieldNode.Add<InputField>();
            field.TextLabel = NeonKit.Label(NeonKit.Fill(fieldNode, "Text"), "", 40);
            return field;
        }

        /// <summary>
        /// Gives "none" when nothing has the focus, so tests can compare plain strings.
        /// </summary>
        public string FocusName => Navigator.Focused?.Node.Name ?? "none";

        public void Press(Key key, bool shift = false) => Stage.Press(key, shift);

        public void Dispose() => Stage.Dispose();
    }

    [Fact]
    public void Tab_reads_the_controls_row_by_row_and_wraps_and_shift_tab_goes_back()
    {
        using var s = new Screen();
        var seen = new List<string>();

        // Eight controls take nine Tabs, so the ninth shows the wrap to r0c0. Two Shift+Tabs then
        // wrap back to Slider and on to Switch.
        for (int i = 0; i < 9; i++)
        {
            s.Press(Key.Tab);
            seen.Add(s.FocusName);
        }
        s.Press(Key.Tab, shift: true);
        s.Press(Key.Tab, shift: true);

        Assert.Equal(new[] { "r0c0", "r0c1", "r0c2", "r1c0", "r1c1", "r1c2", "Switch", "Slider", "r0c0" }, seen);
        Assert.Equal("Switch", s.FocusName);
    }

    /// <summary>
    /// Left from r0c0 stays put, because arrows don't wrap as Tab does. Down from r1c2 reaches the
    /// switch, which spans the full width below the grid.
    /// </summary>
    [Theory]
    [InlineData("r0c0", Key.Right, "r0c1")]
    [InlineData("r0c1", Key.Down, "r1c1")]
    [InlineData("r1c1", Key.Left, "r1c0")]
    [InlineData("r1c0", Key.Up, "r0c0")]
    [InlineData("r0c0", Key.Left, "r0c0")]
    [InlineData("r1c2", Key.Down, "Switch")]
    public void Arrows_move_to_the_nearest_control_in_their_direction(string from, Key key, string to)
    {
        using var s = new Screen();
        s.Navigator.Focus(s.Buttons[from]);

        s.Press(key);

        Assert.Equal(to, s.FocusName);
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_and_flip_the_switch()
    {
        using var s = new Screen();
        s.Navigator.Focus(s.Buttons["r0c2"]);

        s.Press(Key.Enter);
        s.Press(Key.Space);
        // The switch starts off, so a single Space must leave it on; a second flip from the same
        // press would show as off.
        s.Navigator.Focus(s.Switch);
        s.Press(Key.Space);

        Assert.Equal(new[] { "r0c2", "r0c2" }, s.Pressed);
        Assert.True(s.Switch.IsOn);
    }

    [Fact]
    public void With_nothing_focused_enter_presses_the_default_button_unless_it_is_unusable_or_outside_the_scope()
    {
        using var s = new Screen();
        // Enter is pressed three times with nothing focused: with the default usable, disabled,
        // and outside the scope. Only the first may be logged.
        Control? fallback = s.Buttons["r1c2"];
        s.Navigator.DefaultControl = () => fallback;

        s.Press(Key.Enter);
        s.Buttons["r1c2"].Interactable = false;
        s.Press(Key.Enter);
        s.Buttons["r1c2"].Interactable = true;
        s.ScopeNode = NeonKit.Place(s.Stage.Root, "Other", new RefRect(0, 0, 10, 10));
        s.Press(Key.Enter);
        s.ScopeNode = s.Node;
        // A focused control wins over the default.
        s.Navigator.Focus(s.Buttons["r0c0"]);
        s.Press(Key.Space);

        Assert.Equal(new[] { "r1c2", "r0c0" }, s.Pressed);
    }

    [Fact]
    public void On_a_slider_left_and_right_step_the_value_and_up_and_down_move_on()
    {
        using var s = new Screen();
        s.Navigator.Focus(s.Slider);

        // From 50, two steps right and one left end at 55, so one step is 5 on this slider of 0 to
        // 100.
        s.Press(Key.Right);
        s.Press(Key.Right);
        s.Press(Key.Left);
        Assert.Equal(55f, s.Slider.Value);
        Assert.Equal("Slider", s.FocusName);

        s.Press(Key.Up);
        Assert.Equal("Switch", s.FocusName);
    }

    [Fact]
    public void Keys_do_nothing_while_input_is_blocked()
    {
        using var s = new Screen();
        s.Navigator.Focus(s.Buttons["r0c0"]);
        // Blocking must not drop the focus either, so the button stays focused while both keys are
        // ignored.
        s.Blocked = true;

        s.Press(Key.Tab);
        s.Press(Key.Enter);

        Assert.Equal("r0c0", s.FocusName);
        Assert.Empty(s.Pressed);
    }

    [Fact]
    public void A_dialog_scope_takes_the_focus_and_gives_the_screen_its_focus_back_when_it_closes()
    {
        using var s = new Screen();
        s.Navigator.Focus(s.Buttons["r1c1"]);
        NeonPanel dialog = NeonKit.Panel(s.Stage.Root, "Dialog", new RefRect(140, 1300, 800, 400), "Sure?");
        Button yes = NeonKit.Button(dialog.Node, "Yes", new RefRect(60, 200, 300, 120), "Yes", onClick: () => s.Pressed.Add("Yes"));
        NeonKit.Button(dialog.Node, "No", new RefRect(440, 200, 300, 120), "No");
        s.Stage.Host.Step();

        // Moving the scope takes effect on the next step: r1c1 loses the focus, and nothing in the
        // dialog gains it unasked.
        s.ScopeNode = dialog.Node;
        s.Stage.Host.Step();
        Assert.Equal("none", s.FocusName);
        Assert.False(s.Navigator.Focus(s.Buttons["r0c0"]), "a control behind the dialog must not take the focus");
        Assert.True(s.Navigator.Focus(yes));
        // From Yes, the first Tab goes to No and the second wraps to Yes, so Enter presses Yes.
        // Had Tab left the dialog, another name would be logged.
        s.Press(Key.Tab);
        s.Press(Key.Tab);
        s.Press(Key.Enter);

        // Putting the old scope back is enough; the navigator returns to r1c1 without a call to
        // Focus.
        s.ScopeNode = s.Node;
        s.Stage.Host.Step();

        Assert.Equal(new[] { "Yes" }, s.Pressed);
        Assert.Equal("r1c1", s.FocusName);
    }

    [Theory]
    [InlineData(true, "r1c1")]
    [InlineData(false, "none")]
    public void A_focused_control_that_becomes_unusable_hands_the_focus_on_only_while_the_keyboard_is_used(bool keyboard, string after)
    {
        using var s = new Screen();
        // Both ways lead to r0c1, by Tab and Right or by a click, so the cases differ only in the
        // last kind of input.
        if (keyboard)
        {
            s.Press(Key.Tab);
            s.Press(Key.Right);
        }
        else
        {
            s.Stage.Click(s.Buttons["r0c1"].Node);
        }
        Assert.Equal("r0c1", s.FocusName);

        s.Buttons["r0c1"].Interactable = false;
        s.Stage.Host.Step();

        // r1c1, right below, is the nearest to where the lost button was.
        Assert.Equal(after, s.FocusName);
    }

    [Fact]
    public void The_ring_frames_the_focused_control_while_keys_are_used_and_a_click_hides_it()
    {
        using var s = new Screen();
        s.Press(Key.Tab);
        s.Stage.Host.Step();

        Assert.True(s.Navigator.IsRingVisible);
        // Both rectangles are taken in screen space, since the ring sits on a canvas of its own
        // sort order. The ring is wider by the margin on each side, hence twice the margin.
        UiRect ring = KitStage.ScreenRectOf(s.Navigator.Ring!.Node);
        UiRect button = KitStage.ScreenRectOf(s.Buttons["r0c0"].Node);
        Assert.Equal(button.Center.X, ring.Center.X, 1);
        Assert.Equal(button.Center.Y, ring.Center.Y, 1);
        Assert.Equal(button.Width + 2f * FocusNavigator.RingMargin, ring.Width, 1);
        Assert.True(s.Navigator.Ring.Canvas!.SortOrder >= FocusNavigator.RingSortOrder);

        // The click still moves the focus to r1c2; only the ring goes.
        s.Stage.Click(s.Buttons["r1c2"].Node);

        Assert.False(s.Navigator.IsRingVisible);
        Assert.Equal("r1c2", s.FocusName);
    }

    [Fact]
    public void Keys_belong_to_a_text_field_while_it_is_edited()
    {
        using var s = new Screen();
        Node fieldNode = NeonKit.Place(s.Node, "Field", new RefRect(80, 1200, 600, 90));
        fieldNode.Add<Image>();
        var field = fieldNode.Add<InputField>();
        field.TextLabel = NeonKit.Label(NeonKit.Fill(fieldNode, "Text"), "", 40);
        s.Stage.Host.Step();
        // Clicking starts the edit at once. After that Tab must not move the focus, nor Space
        // press a button.
        s.Stage.Click(fieldNode);
        Assert.True(field.IsFocused);

        s.Press(Key.Tab);
        s.Press(Key.Space);

        Assert.Equal("Field", s.FocusName);
        Assert.Empty(s.Pressed);
    }

    /// <summary>
    /// Whether the field is added before or after the navigator. Both may see the same key in one
    /// frame, so the tests run in either order to show that the outcome doesn't depend on it.
    /// </summary>
    public enum FieldOrder { None, BeforeNavigator, AfterNavigator }

    [Theory]
    [InlineData(FieldOrder.BeforeNavigator, Key.Enter)]
    [InlineData(FieldOrder.AfterNavigator, Key.Enter)]
    [InlineData(FieldOrder.BeforeNavigator, Key.Space)]
    [InlineData(FieldOrder.AfterNavigator, Key.Space)]
    public void A_ringed_text_field_is_pressed_into_typing_and_the_Enter_that_ends_the_typing_presses_nothing_more(FieldOrder order, Key start)
    {
        using var s = new Screen(order);
        InputField field = s.Field!;
        // With the field there are nine controls, so nine Tabs reach it. The limit of ten makes a
        // broken Tab order fail at the next assertion instead of looping forever.
        for (int i = 0; i < 10 && s.FocusName != "Field"; i++) s.Press(Key.Tab);
        Assert.Equal("Field", s.FocusName);

        // A Space key press also brings a typed space. The text must still end as "ab", so the
        // space that opens the edit may not land in the field.
        if (start == Key.Space) s.Stage.Host.Input.TypedText = " ";
        s.Press(start);
        Assert.True(field.IsFocused);
        s.Stage.Host.Type("ab");
        s.Press(Key.Enter);
        // Extra frames give a late reaction to the same Enter time to show: if it pressed the
        // ringed field again, the edit would be open.
        s.Stage.Host.Step(3);

        Assert.False(field.IsFocused);
        Assert.Equal("ab", field.Text);
        Assert.Equal("Field", s.FocusName);
        Assert.True(s.Navigator.IsRingVisible);
    }

    [Theory]
    [InlineData(FieldOrder.BeforeNavigator)]
    [InlineData(FieldOrder.AfterNavigator)]
    public void A_character_typed_at_a_ringed_text_field_starts_the_edit_with_it_but_a_shortcut_does_not(FieldOrder order)
    {
        using var s = new Screen(order);
        InputField field = s.Field!;
        for (int i = 0; i < 10 && s.FocusName != "Field"; i++) s.Press(Key.Tab);

        // With Control held, the typed "c" counts as a shortcut, so the field neither opens nor
        // takes the letter.
        s.Stage.Host.KeyDown(Key.LeftControl);
        s.Stage.Host.Type("c");
        s.Stage.Host.KeyUp(Key.LeftControl);
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);

        // The "x" both opens the edit and becomes its first character; "y" then follows it in the
        // normal way.
        s.Stage.Host.Type("x");
        Assert.True(field.IsFocused);
        s.Stage.Host.Type("y");
        Assert.Equal("xy", field.Text);
        // A character typed at a button is no one's.
        s.Press(Key.Enter);
        // Enter has ended the edit with the focus still on the field, so this Tab moves on to a
        // button, and "z" must not reach the field left behind.
        s.Press(Key.Tab);
        s.Stage.Host.Type("z");
        Assert.Equal("xy", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Nothing_to_focus_in_an_empty_or_missing_scope()
    {
        using var s = new Screen();
        s.ScopeNode = null;
        s.Press(Key.Tab);
        Assert.Equal("none", s.FocusName);

        // An existing scope without controls has to behave like a null one: Tab finds nothing, and
        // Enter has no default to press.
        s.ScopeNode = NeonKit.Place(s.Stage.Root, "Empty", new RefRect(0, 0, 10, 10));
        s.Press(Key.Tab);
        s.Press(Key.Enter);
        Assert.Equal("none", s.FocusName);
        Assert.Empty(s.Pressed);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Left)]
    public void A_key_the_scope_takes_is_left_to_it_and_the_others_still_work(Key taken)
    {
        using var s = new Screen();
        // The callback marks one key as belonging to the scope, and the navigator must then ignore
        // that key.
        s.Navigator.KeyTaken = key => key == taken;
        s.Navigator.DefaultControl = () => s.Buttons["r1c1"];
        s.Press(Key.Tab);
        s.Press(Key.Right);
        Assert.Equal("r0c1", s.FocusName);

        // For Enter and Space the empty log is the telling check; for Left it is the focus, which
        // would otherwise move to r0c0.
        s.Press(taken);

        Assert.Empty(s.Pressed);
        Assert.Equal("r0c1", s.FocusName);
        // The key not taken still presses.
        s.Press(taken == Key.Enter ? Key.Space : Key.Enter);
        // Exactly one entry, from r0c1: the focused button is pressed, not the default r1c1, and
        // the taken key has added nothing.
        Assert.Equal(["r0c1"], s.Pressed);
    }
}
