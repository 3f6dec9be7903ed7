/*
 * Exercises BaseToggle, a component that flips a state on a click, swaps the sprite of the image
 * on its node and raises OnValueChanged. NewToggle builds the node with image, button and toggle
 * in one batch, and the tests then click at its position or call the setters from code. They
 * record the raised values in a list, so both the order and the number of events are checked.
 * Copies, derived classes and a node without button or image are covered as well.
 */
using DQ_Tool.UI;
using Nexo;
using Nexo.Rendering;
using Nexo.UI;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.UI;

public class BaseToggleTests : ToolkitTest
{
    private static readonly Sprite On = UiScene.Sprite("on");
    private static readonly Sprite Off = UiScene.Sprite("off");

    /// <summary>A toggle button at the window's centre, configured before it is created, as a scene would.</summary>
    private static BaseToggle NewToggle(bool initEnabled, Node? parent = null)
    {
        Node canvas = parent ?? UiScene.Canvas().Node;
        // The initial state and both sprites are set inside the batch, after the toggle is added
        // but before the batch closes, so they are in place when the toggle first reads them.
        using (canvas.World.BuildBatch())
        {
            Image image = UiScene.Panel(canvas, "Toggle", 540, 960, 200, 100);
            image.Node.Add<Button>();
            BaseToggle toggle = image.Node.Add<BaseToggle>();
            toggle.m_InitEnabled = initEnabled;
            toggle.m_EnabledSprite = On;
            toggle.m_DisabledSprite = Off;
            return toggle;
        }
    }

    private static Sprite? Shown(BaseToggle toggle) => toggle.Node.Get<Image>()!.Sprite;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_toggle_shows_the_picture_of_its_initial_state_and_raises_nothing(bool initEnabled)
    {
        using var host = UiScene.Host();
        var events = new List<bool>();
        BaseToggle toggle = NewToggle(initEnabled);
        // The listener is attached before the first step, so an event raised while the toggle
        // starts up would be caught.
        toggle.OnValueChanged.AddListener(events.Add);
        host.Step();

        Assert.Equal(initEnabled, toggle.Enabled);
        Assert.Same(initEnabled ? On : Off, Shown(toggle));
        Assert.Empty(events);
    }

    [Fact]
    public void Two_clicks_raise_false_then_true_and_end_on_the_enabled_picture()
    {
        using var host = UiScene.Host();
        BaseToggle toggle = NewToggle(initEnabled: true);
        var events = new List<bool>();
        var pictures = new List<Sprite?>();
        toggle.OnValueChanged.AddListener(v =>
        {
            events.Add(v);
            // The picture is read inside the listener, because a look after the click could not
            // tell whether the sprite changed before or after the event.
            pictures.Add(Shown(toggle));
        });

        host.Click(540, 960);
        host.Click(540, 960);

        // The toggle starts enabled, so the first click gives false and the second true.
        Assert.Equal(new[] { false, true }, events);
        // Listeners already see the new picture.
        Assert.Equal(new Sprite?[] { Off, On }, pictures);
        Assert.True(toggle.Enabled);
    }

    [Fact]
    public void Changes_without_event_switch_the_picture_silently_and_a_change_to_the_same_state_touches_nothing()
    {
        using var host = UiScene.Host();
        BaseToggle toggle = NewToggle(initEnabled: false);
        var events = new List<bool>();
        toggle.OnValueChanged.AddListener(events.Add);
        Image image = toggle.Node.Get<Image>()!;

        Sprite custom = UiScene.Sprite("custom");
        // A foreign sprite serves as a marker: if a change to the same state assigned the disabled
        // sprite again, the marker would be lost.
        image.Sprite = custom;
        toggle.SetEnabledWithoutEvent(false);
        toggle.SetEnabled(false);
        Assert.Same(custom, image.Sprite);

        toggle.SetEnabledWithoutEvent(true);
        Assert.Same(On, image.Sprite);
        Assert.Empty(events);

        // The first call changes the state and raises false. The second finds it unchanged and
        // must add nothing to the list.
        toggle.SetEnabled(false);
        toggle.SetEnabled(false);
        Assert.Equal(new[] { false }, events);
        Assert.Same(Off, image.Sprite);
    }

    [Fact]
    public void A_copied_toggle_flips_once_per_click()
    {
        using var host = UiScene.Host();
        BaseToggle original = NewToggle(initEnabled: false);
        // The original is switched off so that only the copy lies under the pointer. The copy is
        // made from the inactive node and is therefore switched on explicitly.
        original.Node.Active = false;
        BaseToggle copy = original.Node.Copy(original.Node.Parent).Get<BaseToggle>()!;
        copy.Node.Active = true;
        var events = new List<bool>();
        copy.OnValueChanged.AddListener(events.Add);
        host.Step();

        host.Click(540, 960);

        // If the copy handled the click twice, it would flip back and the list would hold true and
        // then false.
        Assert.Equal(new[] { true }, events);
        Assert.True(copy.Enabled);
        Assert.False(original.Enabled);
    }

    /// <summary>
    /// Counts the calls that reach the override, then passes each on to the base class, which does
    /// the actual switching.
    /// </summary>
    private sealed class CountingToggle : BaseToggle
    {
        public int Clicks;

        public override void OnClick()
        {
            Clicks++;
            base.OnClick();
        }
    }

    [Fact]
    public void A_click_reaches_the_derived_toggles_own_handler()
    {
        using var host = UiScene.Host();
        Node canvas = UiScene.Canvas().Node;
        CountingToggle toggle;
        using (canvas.World.BuildBatch())
        {
            Image image = UiScene.Panel(canvas, "Toggle", 540, 960, 200, 100);
            image.Node.Add<Button>();
            toggle = image.Node.Add<CountingToggle>();
        }

        host.Click(540, 960);

        Assert.Equal(1, toggle.Clicks);
        // The state has changed too, which shows that the base handler ran through the override.
        Assert.True(toggle.Enabled);
    }

    [Fact]
    public void A_toggle_without_button_or_image_says_so_and_still_switches_from_code()
    {
        using var host = UiScene.Host();
        using LogCapture log = Log.Capture();
        var events = new List<bool>();

        // A bare node with neither image nor button. The log capture is already running, so
        // warnings given while the toggle starts up are included.
        BaseToggle toggle = new Node("Bare").Add<BaseToggle>();
        host.World.FlushSpawns();
        toggle.OnValueChanged.AddListener(events.Add);
        // Switching from code must work without the missing parts: the event is still raised,
        // although there is no picture to change.
        toggle.SetEnabled(true);

        Assert.Equal(new[] { true }, events);
        Assert.Contains(log.Warnings, w => w.Contains("no button", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("no image", StringComparison.Ordinal));
    }
}
