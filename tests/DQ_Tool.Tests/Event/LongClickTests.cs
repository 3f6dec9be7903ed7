/*
 * Checks when holding the pointer on a panel counts as a long click. Each test builds a Scene with
 * its own host, panel and hold time, presses at the panel's centre, lets simulated time run and
 * reads how often the event fired. Hold times and waits are chosen so that a timer that carries
 * over or repeats would change the count.
 */
using DQ_Tool.Event;
using DQ_Tool.Tests.UI;
using Nexo;
using Nexo.Hosting;
using Nexo.Input;
using Nexo.UI;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.Event;

public class LongClickTests : ToolkitTest
{
    private sealed class Scene : IDisposable
    {
        public Scene(float validTime = 1f)
        {
            Host = UiScene.Host();
            // The panel is centred on (540, 960) and 200 wide and high, so it spans 440 to 640 by
            // 860 to 1060; the tests use (100, 100) as a point outside.
            Image area = UiScene.Panel(UiScene.Canvas().Node, "Plate", 540, 960, 200, 200);
            LongClick = area.Node.Add<LongClick>();
            LongClick.ValidTime = validTime;
            LongClick.OnLongClick.AddListener(() => Fired++);
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public LongClick LongClick { get; }

        public int Fired { get; private set; }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_held_press_fires_once_when_its_time_is_up(float validTime)
    {
        using var scene = new Scene(validTime);

        scene.Host.PointerDown(540, 960);
        // The checks sit on both sides of the limit: for 1 s, nothing at 0.9 s and one event by
        // 1.1 s. Holding on to about 4.1 s must not add another.
        scene.Host.RunFor(validTime * 0.9f);
        Assert.Equal(0, scene.Fired);
        scene.Host.RunFor(validTime * 0.2f);
        Assert.Equal(1, scene.Fired);
        scene.Host.RunFor(validTime * 3f);
        Assert.Equal(1, scene.Fired);
    }

    [Theory]
    [InlineData("release")]
    [InlineData("leave")]
    [InlineData("release outside")]
    [InlineData("switch off")]
    public void A_press_ended_early_never_fires(string how)
    {
        using var scene = new Scene();

        scene.Host.PointerDown(540, 960);
        scene.Host.RunFor(0.5f);
        switch (how)
        {
            case "release":
                scene.Host.PointerUp(540, 960);
                break;
            case "leave":
                // The button stays down here; leaving the panel alone has to cancel the press.
                scene.Host.MovePointer(100, 100);
                scene.Host.Step();
                break;
            case "release outside":
                scene.Host.PointerUp(100, 100);
                break;
            case "switch off":
                // The panel is active again while the pointer is still down, so the old press must
                // not resume.
                scene.LongClick.Node.Active = false;
                scene.Host.Step();
                scene.LongClick.Node.Active = true;
                break;
        }
        // Together with the first 0.5 s this is well past the 1 s hold time, so a press that was
        // not cancelled would fire.
        scene.Host.RunFor(2f);

        Assert.Equal(0, scene.Fired);
    }

    [Fact]
    public void A_new_press_is_timed_from_its_own_start()
    {
        using var scene = new Scene();

        scene.Host.PointerDown(540, 960);
        scene.Host.RunFor(0.8f);
        scene.Host.PointerUp(540, 960);
        scene.Host.PointerDown(540, 960);
        // The two holds add up to 1.6 s, so a timer that kept the first press would already have
        // fired. The last 0.3 s brings the second press to 1.1 s.
        scene.Host.RunFor(0.8f);
        Assert.Equal(0, scene.Fired);
        scene.Host.RunFor(0.3f);
        Assert.Equal(1, scene.Fired);
    }

    [Fact]
    public void Only_the_left_button_presses()
    {
        using var scene = new Scene();

        scene.Host.PointerDown(540, 960, PointerButton.Right);
        scene.Host.RunFor(2f);

        Assert.Equal(0, scene.Fired);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a plain "less
    /// than zero" test would let it through. A refused value leaves the earlier 0.5 s in place.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_hold_time_that_is_no_duration_is_refused_with_a_log_line(float value)
    {
        using var scene = new Scene(validTime: 0.5f);
        using LogCapture log = Log.Capture();

        scene.LongClick.ValidTime = value;

        Assert.Equal(0.5f, scene.LongClick.ValidTime);
        Assert.Contains(log.Warnings, w => w.Contains("hold time", StringComparison.Ordinal));
    }
}
