/*
 * Plays button histories through a filter frame by frame and compares what it shows with what is
 * expected. The filter joins two sources, the state read at the frame and the count of presses
 * since the last one, so a click too short for the state to catch still shows. It remembers
 * earlier frames, so each row starts with a new filter and feeds its frames in order.
 */
using Nexo.Raylib.Devices;

namespace Nexo.Raylib.Tests.Devices;

public class QuickPressFilterTests
{
    // Each row: the button's state read at the frame, presses counted since the frame before.
    [Theory]
    [InlineData("a click held over several frames", new[] { false, true, true, false }, new[] { 0, 1, 0, 0 }, new[] { false, true, true, false })]
    [InlineData("a click that began and ended between two frames", new[] { false, false, false }, new[] { 0, 1, 0 }, new[] { false, true, false })]
    [InlineData("two quick clicks in a row", new[] { false, false, false, false }, new[] { 1, 0, 1, 0 }, new[] { true, false, true, false })]
    [InlineData("a press seen first by the counter, then by the state", new[] { false, true, true, false }, new[] { 1, 0, 0, 0 }, new[] { true, true, true, false })]
    public void Quick_clicks_show_as_one_frame_presses_and_held_ones_pass_through(string why, bool[] states, int[] presses, bool[] shown)
    {
        // In the last row the counter reports the press at frame 0 and the state only at frame 1;
        // the shown press must run on without a gap, not become two clicks.
        var filter = new QuickPressFilter();
        for (int frame = 0; frame < states.Length; frame++)
        {
            Assert.True(shown[frame] == filter.Next(states[frame], presses[frame], pointerInside: true), why + ": frame " + frame);
        }
    }

    [Theory]
    [InlineData("a modifier let go shows held one frame more", new[] { true, true, false, false }, new[] { 1, 0, 0, 0 }, new[] { true, true, true, false })]
    [InlineData("a modifier tapped between two frames", new[] { false, false, false }, new[] { 0, 1, 0 }, new[] { false, true, false })]
    [InlineData("a modifier pressed again right after its late release", new[] { true, false, true, true }, new[] { 1, 0, 1, 0 }, new[] { true, true, true, true })]
    public void Modifiers_are_let_go_a_frame_late_so_a_quick_chord_keeps_them(string why, bool[] states, int[] presses, bool[] shown)
    {
        // With lingerRelease, states true, true, false show as true, true, true, and the release
        // follows a frame later. A tap known only from the counter is not stretched further: it
        // shows for one frame.
        var filter = new QuickPressFilter();
        for (int frame = 0; frame < states.Length; frame++)
        {
            Assert.True(shown[frame] == filter.Next(states[frame], presses[frame], pointerInside: true, lingerRelease: true), why + ": frame " + frame);
        }
    }

    [Fact]
    public void Presses_while_the_pointer_is_outside_the_window_are_not_ours()
    {
        var filter = new QuickPressFilter();
        Assert.False(filter.Next(false, 1, pointerInside: false));
        // The pointer is back inside with no new press: the one made outside must have been
        // dropped, not kept for later.
        Assert.False(filter.Next(false, 0, pointerInside: true));
    }
}
