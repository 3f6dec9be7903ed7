/*
 * Drives buttons and toggles with simulated pointer input and checks their events, states and
 * colours. Each test builds a host and a canvas, places controls at known window positions and
 * clicks those positions, so hit testing and input handling run along with the control itself.
 * Listeners append to a counter or list, which lets a test check both the order of events and
 * their absence. Fades need time to pass, so those checks let the host run before reading a tint.
 */
using Nexo.Input;
using Nexo.UI;

namespace Nexo.Tests.UI;

public class ButtonToggleTests
{
    /// <summary>
    /// The defaults put a 300 x 100 button in the middle of the 1080 x 1920 window, covering X 390
    /// to 690 and Y 910 to 1010. The Button goes on the image's own node, where it finds that image
    /// as its target.
    /// </summary>
    private static Button MakeButton(Canvas canvas, float x = 540f, float y = 960f)
    {
        Image image = Ui.Panel(canvas.Node, "button", x, y, 300f, 100f);
        return image.Node.Add<Button>();
    }

    [Fact]
    public void A_left_click_raises_the_click_event_only_while_the_button_is_usable()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Button button = MakeButton(canvas);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.Click(540, 960);
        // The right click hits the same spot but must not count, so the total stays at 1.
        host.Click(540, 960, PointerButton.Right);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        host.Click(540, 960);
        // Calling Click from code obeys Interactable just as the pointer does.
        button.Click();
        Assert.Equal(1, clicks);

        button.Interactable = true;
        CanvasGroup group = canvas.Node.Add<CanvasGroup>();
        // The button's own Interactable is true again here, so the Disabled state can come from
        // the group on the parent node alone.
        group.Interactable = false;
        host.Click(540, 960);
        Assert.Equal(1, clicks);
        Assert.Equal(ControlState.Disabled, button.State);

        group.Interactable = true;
        host.Click(540, 960);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_tint_fades_to_each_state_over_the_fade_duration()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Button button = MakeButton(canvas);
        TintColors colors = TintColors.Default;
        colors.Highlighted = new Rgba(0.8f, 0.8f, 0.8f, 1f);
        colors.Pressed = new Rgba(0.5f, 0.5f, 0.5f, 1f);
        colors.Disabled = new Rgba(0.2f, 0.2f, 0.2f, 0.5f);
        colors.FadeDuration = 0.1f;
        button.Colors = colors;
        host.Step();
        // The button finds its own image as target in its creation hook.
        Graphic target = button.TargetGraphic!;
        Assert.Equal(Rgba.White, target.Tint);

        host.MovePointer(540, 960);
        host.Step();
        Assert.Equal(ControlState.Highlighted, button.State);
        host.Step(2);
        // The fade is still running after these few frames, so the tint lies strictly between
        // white and the highlight value of 0.8. A tint that jumped at once would fail here.
        Assert.True(target.Tint.r < 1f && target.Tint.r > 0.8f, "half way through the fade: " + target.Tint);
        host.RunFor(0.1f);
        Assert.Equal(0.8f, target.Tint.r, 0.0001f);

        host.PointerDown(540, 960);
        // 0.15 s is longer than the 0.1 s fade, so the tint has arrived when it is read.
        host.RunFor(0.15f);
        Assert.Equal(ControlState.Pressed, button.State);
        Assert.Equal(0.5f, target.Tint.r, 0.0001f);

        // Pressed and dragged off: no longer shown pressed.
        host.MovePointer(100, 100);
        host.RunFor(0.15f);
        Assert.Equal(ControlState.Normal, button.State);
        // The release happens outside the button. It ends the press, so the fade to the disabled
        // colour starts with no button held down.
        host.PointerUp(100, 100);

        button.Interactable = false;
        host.RunFor(0.15f);
        Assert.Equal(new Rgba(0.2f, 0.2f, 0.2f, 0.5f), target.Tint);
        Assert.Equal(new Rgba(0.2f, 0.2f, 0.2f, 0.5f), target.DrawColor);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Toggle toggle;
        Image check;
        using (host.World.BuildBatch())
        {
            Image back = Ui.Panel(canvas.Node, "toggle", 540f, 960f, 100f, 100f);
            check = Node.CreateUI("check", back.Node).Add<Image>();
            toggle = back.Node.Add<Toggle>();
            toggle.Checkmark = check;
        }
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // The checkmark was assigned inside the batch and is already hidden when the batch ends,
        // without a frame having run.
        Assert.False(check.Enabled);

        host.Click(540, 960);
        host.Click(540, 960);
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(check.Enabled);

        toggle.SetIsOnWithoutNotify(true);
        // The toggle is already on, so setting the same value again raises no event. Together with
        // the silent call before it, the list must still hold just the two clicks.
        toggle.IsOn = true;
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void Toggles_in_a_group_are_exclusive_and_the_one_on_stays_on_unless_switching_off_is_allowed()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        ToggleGroup group = canvas.Node.Add<ToggleGroup>();
        var seen = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            Toggle t = Ui.Panel(canvas.Node, "t" + i, 200f + 300f * i, 960f, 100f, 100f).Node.Add<Toggle>();
            t.Group = group;
            // A for loop shares one variable between all its closures. Without this copy each
            // listener would report 3, the value of i after the loop.
            int index = i;
            t.OnValueChanged.AddListener(on => seen.Add(index + (on ? "+" : "-")));
            toggles[i] = t;
        }

        // A group that must keep one on turns its first toggle on when it starts.
        host.Step();
        Assert.Equal(new[] { "0+" }, seen);

        seen.Clear();
        host.Click(500, 960);
        // The old toggle reports off before the new one reports on, so a listener never sees two
        // toggles on through these events.
        Assert.Equal(new[] { "0-", "1+" }, seen);
        Assert.Same(toggles[1], group.ActiveToggle);

        seen.Clear();
        host.Click(500, 960);
        // The rule holds for code as well as for clicks: switching off the one active toggle is
        // refused, and no event is raised.
        toggles[1].IsOn = false;
        Assert.Empty(seen);
        Assert.True(toggles[1].IsOn);

        group.AllowSwitchOff = true;
        host.Step(30);
        host.Click(500, 960);
        Assert.Equal(new[] { "1-" }, seen);
        Assert.False(group.AnyTogglesOn());

        seen.Clear();
        toggles[2].IsOn = true;
        toggles[0].IsOn = true;
        // With nothing on, toggle 2 raises a single event. Turning on toggle 0 then switches
        // toggle 2 off first, so exclusivity still holds when switching off is allowed.
        Assert.Equal(new[] { "2+", "2-", "0+" }, seen);
        group.SetAllTogglesOff();
        Assert.Equal(new[] { "2+", "2-", "0+", "0-" }, seen);
    }
}
