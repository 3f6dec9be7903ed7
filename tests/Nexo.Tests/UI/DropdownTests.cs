/*
 * Checks a drop-down list through clicks at computed window positions: opening, choosing, closing,
 * placement, clamping and scrolling. MakeDropdown builds the control with three options, and
 * EntryY gives the window Y of an entry when the list opens below the default position. A click on
 * the control opens the list, and a second click picks an entry or dismisses it. Closing is
 * checked after a further frame. A new drop-down has value 0, so listeners report changes away
 * from that.
 */
using Nexo.UI;

namespace Nexo.Tests.UI;

public class DropdownTests
{
    // A 400 x 60 drop-down centred at (540, 500): its list opens below, entries 60 high from y = 530.
    private static Dropdown MakeDropdown(Canvas canvas, float y = 500f)
    {
        Dropdown dropdown;
        // The caption is created and assigned within one batch, so the drop-down has its label
        // before the batch ends. The options follow afterwards, and AddOptions has to bring the
        // caption up to date.
        using (canvas.World.BuildBatch())
        {
            Image back = Ui.Panel(canvas.Node, "dropdown", 540f, y, 400f, 60f);
            dropdown = back.Node.Add<Dropdown>();
            Label caption = Node.CreateUI("caption", back.Node).Add<Label>();
            caption.Rect!.Stretch();
            dropdown.CaptionLabel = caption;
        }
        dropdown.AddOptions(new[] { "Reflect", "Obstacle", "Launcher" });
        return dropdown;
    }

    /// <summary>
    /// Starts at the list's top edge, 530, adds half an entry to reach the middle, then 60 for each
    /// earlier entry: index 2 gives 530 + 30 + 120 = 680. It holds for a list that opens below a
    /// control at Y = 500 and is not scrolled.
    /// </summary>
    private static float EntryY(int index) => 530f + 30f + 60f * index;

    [Fact]
    public void Clicking_opens_the_list_and_clicking_an_entry_chooses_it()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        // This panel covers Y 500 to 900, the area where the list opens. It is created before the
        // drop-down, so the click on an entry has to reach the list in front of it.
        Ui.Panel(canvas.Node, "behind", 540f, 700f, 800f, 400f);
        Dropdown dropdown = MakeDropdown(canvas);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        host.Step();
        Assert.Equal("Reflect", dropdown.CaptionLabel!.Text);

        host.Click(540f, 500f);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.ListNode!.FindChild("Viewport/Content")!.ChildCount);

        host.Click(540f, EntryY(2));
        host.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal("Launcher", dropdown.CaptionLabel.Text);
        Assert.Equal("Launcher", dropdown.ValueText);

        // Choosing the option already chosen changes nothing.
        host.Click(540f, 500f);
        host.Click(540f, EntryY(2));
        Assert.Equal(new[] { 2 }, seen);
    }

    [Fact]
    public void A_press_outside_the_open_list_closes_it_without_a_change_and_reaches_nothing_below()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Button below = Ui.Panel(canvas.Node, "below", 540f, 1500f, 400f, 100f).Node.Add<Button>();
        int belowClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        Dropdown dropdown = MakeDropdown(canvas);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        host.Click(540f, 500f);
        // The open list covers Y 530 to 710, so this click falls outside it and right on the
        // button. It must be used up by closing the list, leaving belowClicks at 0.
        host.Click(540f, 1500f);
        host.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(seen);
        Assert.Equal(0, belowClicks);

        // A click on the drop-down itself while open closes it too.
        host.Click(540f, 500f);
        Assert.True(dropdown.IsExpanded);
        host.Click(540f, 500f);
        host.Step();
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void Near_the_bottom_of_the_window_the_list_opens_above()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Dropdown dropdown = MakeDropdown(canvas, y: 1850f);
        host.Click(540f, 1850f);
        UiRect list = dropdown.ListNode!.Rect!.GetScreenRect();
        // The control spans Y 1820 to 1880. Three entries need 180 pixels, which below it would
        // end at 2060, past the window's 1920, so the list ends at the control's top edge instead.
        Assert.Equal(1820f - 180f, list.Y, 0.01f);
        Assert.Equal(180f, list.Height, 0.01f);

        // The top entry is still option 0 and the one next to the control is option 2, so the
        // order is not mirrored when the list opens upwards.
        host.Click(540f, 1820f - 180f + 30f);
        Assert.Equal(0, dropdown.Value);
        host.Click(540f, 1850f);
        host.Click(540f, 1820f - 30f);
        Assert.Equal(2, dropdown.Value);
    }

    [Fact]
    public void Values_are_clamped_to_the_options_and_follow_removed_options()
    {
        using var host = Ui.Host();
        Dropdown dropdown = MakeDropdown(Ui.Canvas());
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        // Too large a value becomes the last index, 2, and a negative one becomes 0. The listener
        // receives the clamped values, not the ones that were assigned.
        dropdown.Value = 7;
        dropdown.Value = -1;
        Assert.Equal(new[] { 2, 0 }, seen);

        dropdown.Value = 2;
        dropdown.Options.RemoveAt(2);
        // The option was removed straight from the list, so this call is what brings the value
        // back into range, from 2 to 1, and updates the caption.
        dropdown.RefreshShownValue();
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Obstacle", dropdown.CaptionLabel!.Text);

        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", dropdown.CaptionLabel.Text);
        host.Click(540f, 500f);
        // Even with no options a click must open the list without failing.
        Assert.True(dropdown.IsExpanded);
    }

    [Fact]
    public void A_long_list_scrolls_inside_its_mask_and_shows_the_chosen_entry()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Dropdown dropdown = MakeDropdown(canvas);
        dropdown.AddOptions(Enumerable.Range(0, 20).Select(i => "Extra " + i));
        dropdown.MaxListHeight = 300f;
        // There are now 3 + 20 = 23 options, 1380 high in all, and the limit of 300 shows five at
        // a time. Index 20 lies far outside the first five.
        dropdown.Value = 20;
        host.Click(540f, 500f);
        UiRect list = dropdown.ListNode!.Rect!.GetScreenRect();
        Assert.Equal(300f, list.Height, 0.01f);
        ScrollView scroll = dropdown.ListNode.Get<ScrollView>()!;
        // A position of 1 is the top of the content, so a smaller value means the list opened
        // already scrolled down.
        Assert.True(scroll.VerticalNormalizedPosition < 1f);

        // The chosen entry is in view: clicking the middle of the list picks something near it, not entry 0.
        host.Click(540f, list.Y + 150f);
        // Without scrolling, this click would land on entry 2. The range leaves room for the list
        // to place the chosen entry anywhere in view.
        Assert.InRange(dropdown.Value, 15, 22);
    }
}
