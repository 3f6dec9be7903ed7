namespace Nexo.Raylib.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280)]      // exactly 9:16
    [InlineData(1280, 1280, 280, 0, 720, 1280)]   // wide: bars left and right
    [InlineData(720, 2000, 0, 360, 720, 1280)]    // tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]   // landscape monitor in full screen
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_view_is_the_largest_centred_portrait_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new ViewRect(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    public void A_collapsed_window_still_gets_a_drawable_view(int w, int h)
    {
        ViewRect v = Letterbox.Fit(w, h);
        Assert.True(v.Width >= 1 && v.Height >= 1);
    }

    [Fact]
    public void Window_points_map_into_the_view_and_back()
    {
        ViewRect view = Letterbox.Fit(1280, 1280);
        var p = new Vec2(400f, 300f);

        Assert.Equal(new Vec2(120f, 300f), Letterbox.ToView(view, p));
        Assert.Equal(p, Letterbox.ToWindow(view, Letterbox.ToView(view, p)));
        Assert.False(view.Contains(new Vec2(100f, 300f)));   // on the left bar
    }

    [Theory]
    [InlineData(2560, 1440, 720, 1280)]   // room enough: as asked
    [InlineData(1920, 1080, 546, 972)]    // a 1080p monitor: shrunk to 90 % of its height, same shape
    [InlineData(1280, 720, 364, 648)]
    [InlineData(300, 200, 180, 320)]      // never below the smallest usable window
    [InlineData(0, 0, 720, 1280)]         // unknown monitor: as asked
    public void The_window_shrinks_to_fit_the_monitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.FitWindow(720, 1280, mw, mh));
    }
}
