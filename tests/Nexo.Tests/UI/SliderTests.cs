/*
 * Presses and drags a Slider in a headless host and checks its value, its change notices and the
 * anchors of its fill and handle. MakeSlider gives every test a whole-number slider from 0 to 100
 * that starts at 0. As the track is 600 wide and begins at x = 240, a pointer at x stands for (x -
 * 240) / 6 before rounding, or 100 minus that from right to left. Most tests collect notices in a
 * list, so a missing or surplus one fails as well as a wrong value.
 */
using Nexo.UI;

namespace Nexo.Tests.UI;

public class SliderTests
{
    // A 600 x 40 track from x = 240 to x = 840 on screen, centred at y = 960, with a fill and a 40 x 40 handle.
    private static Slider MakeSlider(Canvas canvas, bool withHandle = true)
    {
        Slider slider;
        using (canvas.World.BuildBatch())
        {
            Image track = Ui.Panel(canvas.Node, "slider", 540f, 960f, 600f, 40f);
            slider = track.Node.Add<Slider>();
            RectTransform fill = Node.CreateUI("fill", track.Node).Rect!;
            fill.Stretch();
            // The fill lies over the track, so it is taken out of hit testing and the pointer
            // reaches the slider's own image.
            fill.Node.Add<Image>().HitTarget = false;
            slider.FillRect = fill;
            if (withHandle)
            {
                Node area = Node.CreateUI("handle area", track.Node);
                area.Rect!.Stretch();
                RectTransform handle = Node.CreateUI("handle", area).Rect!;
                handle.SizeDelta = new Vec2(40f, 40f);
                handle.Node.Add<Image>();
                slider.HandleRect = handle;
            }
            slider.MaxValue = 100f;
            slider.WholeNumbers = true;
        }
        return slider;
    }

    /// <summary>
    /// Rounding shows in the close pairs: 392 gives 25.33 and so 25, while 396 gives exactly 26.
    /// From right to left, 390 is a quarter of the way along and gives 75.
    /// </summary>
    [Theory]
    [InlineData(540f, SliderDirection.LeftToRight, 50f)]
    [InlineData(240f, SliderDirection.LeftToRight, 0f)]
    [InlineData(840f, SliderDirection.LeftToRight, 100f)]
    [InlineData(390f, SliderDirection.LeftToRight, 25f)]
    [InlineData(392f, SliderDirection.LeftToRight, 25f)]
    [InlineData(396f, SliderDirection.LeftToRight, 26f)]
    [InlineData(390f, SliderDirection.RightToLeft, 75f)]
    public void Pressing_on_the_track_jumps_to_that_value(float x, SliderDirection direction, float expected)
    {
        using var host = Ui.Host();
        Slider slider = MakeSlider(Ui.Canvas(), withHandle: false);
        slider.Direction = direction;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        host.Click(x, 960f);
        Assert.Equal(expected, slider.Value);
        // The slider already stands at 0, so a press that yields 0 changes nothing and must send
        // no notice.
        Assert.Equal(expected == 0f ? Array.Empty<float>() : new[] { expected }, seen);
    }

    [Fact]
    public void Dragging_moves_the_value_at_once_without_waiting_for_the_threshold()
    {
        using var host = Ui.Host();
        Slider slider = MakeSlider(Ui.Canvas());
        // Far more than the 2 pixel moves below, so an ordinary drag would not have begun when the
        // value has to change.
        host.World.Events.DragThreshold = 50;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        host.PointerDown(540f, 960f);
        Assert.Equal(new[] { 50f }, seen);
        for (int i = 1; i <= 3; i++)
        {
            host.MovePointer(540f + 2f * i, 960f);
            host.Step();
        }
        host.MovePointer(690f, 975f);
        host.Step();
        // The small moves give 50.33, 50.67 and 51, which round to 50, 51 and 51, so together they
        // send one notice. Then x = 690 gives 75; the change of y plays no part.
        Assert.Equal(new[] { 50f, 51f, 75f }, seen);
        Assert.Equal(0.75f, slider.NormalizedValue);
        // Fill and handle follow the value through their anchors, as fractions of the parent's
        // width.
        Assert.Equal(new Vec2(0.75f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X);

        // Past the end of the track the value stays at the maximum.
        host.MovePointer(2000f, 960f);
        host.Step();
        host.PointerUp(2000f, 960f);
        Assert.Equal(100f, slider.Value);
    }

    [Fact]
    public void Grabbing_the_handle_off_centre_does_not_make_it_jump()
    {
        using var host = Ui.Host();
        Slider slider = MakeSlider(Ui.Canvas());
        slider.Value = 50f;
        host.Step();
        // The handle spans x = 520..560; grab it 15 pixels right of its centre.
        host.PointerDown(555f, 960f);
        Assert.Equal(50f, slider.Value);
        // The 15 pixels from the grab are kept: 705 - 15 = 690, which is 75. Without them the
        // press alone would have asked for 52.5.
        host.MovePointer(705f, 960f);
        host.Step();
        host.PointerUp(705f, 960f);
        Assert.Equal(75f, slider.Value);
    }

    [Fact]
    public void Values_are_clamped_rounded_and_set_with_or_without_notice()
    {
        using var host = Ui.Host();
        Slider slider = MakeSlider(Ui.Canvas());
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 37.6f;
        slider.Value = 500f;
        slider.SetValueWithoutNotify(10f);
        slider.Value = 10f;
        slider.MinValue = 20f;
        // 37.6 rounds to 38 and 500 is clamped to 100. The silent 10 sends nothing, nor does
        // setting 10 again, as the value is unchanged; raising the minimum then pushes it to 20
        // with a notice.
        Assert.Equal(new[] { 38f, 100f, 20f }, seen);

        slider.WholeNumbers = false;
        slider.Value = 37.9f;
        Assert.Equal(37.9f, slider.Value);
        using LogCapture logs = Log.Capture();
        slider.Value = float.NaN;
        // NaN is refused: the former value stays and one warning is logged.
        Assert.Equal(37.9f, slider.Value);
        Assert.Single(logs.Warnings);
    }

    [Fact]
    public void A_slider_that_is_not_usable_ignores_the_pointer()
    {
        using var host = Ui.Host();
        Slider slider = MakeSlider(Ui.Canvas());
        slider.Interactable = false;
        // On a usable slider this press would give 76.67, rounded to 77.
        host.Click(700f, 960f);
        Assert.Equal(0f, slider.Value);
    }
}
