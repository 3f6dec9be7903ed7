/*
 * Drives the kit's widgets on a headless stage and checks what a player would see and cause. A
 * test builds a widget under stage.Root, steps the host so that it is laid out, then clicks in
 * canvas units and reads counters, texts or sprites. Widgets that move or fade are followed by
 * running the host for a set time. CaptionedButton stands for a caller's own button type and
 * records what it can find while it is being created.
 */
using DQ.MZ.Scenes.Ui;
using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Tests.Widgets;

public class NeonKitTests
{
    /// <summary>A button type of its own, as a dialog makes for its choice buttons.</summary>
    private sealed class CaptionedButton : Button
    {
        public Label? FoundCaption { get; private set; }

        protected override void OnSpawn()
        {
            base.OnSpawn();
            // Looked up once, during spawn. A kit that added the label only after the button had
            // spawned would leave this null, and a dialog's button type would have no caption to
            // work with.
            FoundCaption = Node.GetInChildren<Label>();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_of_any_type_finds_its_caption_as_the_first_label_when_it_is_created(bool withIcon)
    {
        using var stage = new KitStage();
        int clicks = 0;

        CaptionedButton button = NeonKit.Button<CaptionedButton>(stage.Root, "OK", new RefRect(340, 900, 400, 120), "OK",
            withIcon ? NeonIcon.Check : null, NeonTone.Primary, () => clicks++);
        stage.Host.Step();
        stage.Click(button.Node);

        Assert.NotNull(button.FoundCaption);
        Assert.Equal("OK", button.FoundCaption!.Text);
        // The icon child must exist exactly when an icon was passed, so the null case also proves
        // that no empty Icon node is left behind.
        Assert.Equal(withIcon, button.Node.FindChild("Icon") != null);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_icon_button_has_no_caption_and_answers_a_click()
    {
        using var stage = new KitStage();
        int clicks = 0;

        Button close = NeonKit.IconButton(stage.Root, "Close", new RefRect(900, 100, 100, 100), NeonIcon.Close, onClick: () => clicks++);
        stage.Host.Step();
        stage.Click(close.Node);

        Assert.Null(close.Node.GetInChildren<Label>());
        Assert.Same(NeonIcons.Get(NeonIcon.Close), close.Node.FindChild("Icon")!.Get<Image>()!.Sprite);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_panel_blocks_the_pointer_from_what_lies_below_it()
    {
        using var stage = new KitStage();
        int below = 0;
        NeonKit.Button(stage.Root, "Below", new RefRect(340, 900, 400, 120), "Below", onClick: () => below++);
        NeonPanel panel = NeonKit.Panel(stage.Root, "Dialog", new RefRect(140, 700, 800, 500), "Title");
        stage.Host.Step();

        // This is the centre of the button below (340 + 400 / 2, 900 + 120 / 2), and it lies
        // inside the panel, which spans 140 to 940 across and 700 to 1200 down. The panel is
        // created later, so it is on top.
        stage.Host.Click(540, 960);

        Assert.Equal(0, below);
        Assert.Equal("Title", panel.Title!.Text);
    }

    [Fact]
    public void A_header_back_button_reports_its_click()
    {
        using var stage = new KitStage();
        int back = 0;

        NeonHeader header = NeonKit.Header(stage.Root, new RefRect(30, 40, 1020, 110), "Levels", withBack: true, onBack: () => back++);
        stage.Host.Step();
        stage.Click(header.Back!.Node);

        Assert.Equal(1, back);
        Assert.Equal("Levels", header.Title.Text);
        // Without withBack the header has no back button at all, so callers have to expect null.
        Assert.Null(NeonKit.Header(stage.Root, new RefRect(30, 200, 1020, 110), "Title").Back);
    }

    [Theory]
    [InlineData(0f, 100f, true, "0", 0.5f, "50")]
    [InlineData(0f, 3f, false, "0.00", 0.25f, "0.75")]
    public void A_slider_row_shows_the_value_the_pointer_sets(float min, float max, bool whole, string format, float at, string shown)
    {
        using var stage = new KitStage();
        NeonSlider row = NeonKit.Slider(stage.Root, "Volume", new RefRect(100, 800, 880, 150), "Music", min, max, max, whole, format);
        stage.Host.Step();
        UiRect track = KitStage.ScreenRectOf(row.Node.FindChild("Slider/Track")!);

        // The click falls at a fraction of the track's measured width, so the expected text
        // follows from the range: half of 0 to 100 shows "50", and a quarter of 0 to 3 shows
        // "0.75". The track is measured after the step because its rectangle comes from the
        // layout.
        stage.Host.Click(track.X + track.Width * at, track.Center.Y);

        Assert.Equal(shown, row.Value.Text);
        Assert.Equal("Music", row.Caption.Text);
    }

    [Fact]
    public void A_switch_row_flips_on_a_click_anywhere_and_its_knob_travels_to_the_side()
    {
        using var stage = new KitStage();
        NeonToggle row = NeonKit.Toggle(stage.Root, "Bloom", new RefRect(100, 800, 880, 90), "Bloom", isOn: false);
        var knob = row.Node.Get<SwitchKnob>()!;
        Image lit = row.Node.FindChild("Switch/On")!.Get<Image>()!;
        stage.Host.Step();
        Assert.Equal(0f, knob.Position);
        Assert.False(lit.Enabled);

        // Hits the row near its left end, at half its height (800 + 90 / 2), to show that the row
        // as a whole takes the click.
        stage.Host.Click(150, 845);
        // Runs slightly past the travel time so that the knob has come to rest and its position
        // can be compared with exactly 1.
        stage.Host.RunFor(SwitchKnob.TravelSeconds + 0.05f);

        Assert.True(row.Toggle.IsOn);
        Assert.True(lit.Enabled);
        Assert.Equal(1f, knob.Position);
    }

    [Fact]
    public void An_icon_toggle_shows_the_picture_of_its_state()
    {
        using var stage = new KitStage();
        BaseToggle mute = NeonKit.IconToggle(stage.Root, "Mute", new RefRect(100, 800, 100, 100), NeonIcon.Sound, NeonIcon.Mute, initOn: true);
        Image face = mute.Node.Get<Image>()!;
        stage.Host.Step();
        Assert.Same(NeonIcons.Get(NeonIcon.Sound), face.Sprite);

        stage.Click(mute.Node);

        // Enabled carries the on/off state of this toggle: it starts on with the Sound picture,
        // and one click turns it off and swaps in Mute.
        Assert.False(mute.Enabled);
        Assert.Same(NeonIcons.Get(NeonIcon.Mute), face.Sprite);
    }

    [Fact]
    public void A_toast_shows_its_text_fades_and_goes_and_never_takes_a_click()
    {
        using var stage = new KitStage();
        int clicks = 0;
        // The button has the same rectangle as the toast and is created first, so it lies beneath.
        // A click at its centre (540, 115) counts only if the toast lets the pointer through.
        NeonKit.Button(stage.Root, "Under", new RefRect(140, 60, 800, 110), "Under", onClick: () => clicks++);
        NeonToast toast = NeonKit.Toast(stage.Root, new RefRect(140, 60, 800, 110));
        stage.Host.Step();
        Assert.False(toast.Body!.Active);

        // Shown for 1 s and sampled along the way: fully opaque at 0.3 s, partly faded at 0.8 s,
        // and gone at 1.1 s with its body inactive.
        toast.Show("Saved", 1f);
        stage.Host.RunFor(0.3f);
        Assert.True(toast.Body.Active);
        Assert.Equal("Saved", toast.Text);
        Assert.Equal(1f, toast.Group!.Alpha);
        stage.Host.Click(540, 115);
        Assert.Equal(1, clicks);

        stage.Host.RunFor(0.5f);
        Assert.InRange(toast.Group.Alpha, 0.01f, 0.99f);
        stage.Host.RunFor(0.3f);
        Assert.False(toast.IsShowing);
        Assert.False(toast.Body.Active);
    }

    [Fact]
    public void A_toast_asked_for_no_time_says_so_and_still_shows()
    {
        using var stage = new KitStage();
        NeonToast toast = NeonKit.Toast(stage.Root, new RefRect(140, 60, 800, 110));
        using LogCapture log = Log.Capture();

        // Comparisons such as less-than or greater-than with NaN are false, so a plain range check
        // on the duration would not catch it. The toast has to warn and still appear.
        toast.Show("Hello", float.NaN);
        stage.Host.Step();

        Assert.True(toast.IsShowing);
        Assert.Contains(log.Warnings, w => w.Contains("Toast", StringComparison.Ordinal));
    }
}
