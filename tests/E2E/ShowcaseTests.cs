using DQ.MZ.App.Showcase;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The real game in a real window on a virtual screen, looked at as a person would: what is
/// drawn, and what changes when the pointer presses, drags, turns the wheel and types.
/// </summary>
public class ShowcaseTests
{
    private const float TextThreshold = 140f;

    private readonly ITestOutputHelper _out;

    public ShowcaseTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void The_screenshot_mode_draws_the_showcase_with_every_language_line()
    {
        Tools.Require();
        (Shot shot, string log, int code) = GameSession.Screenshot(45, "--showcase");

        Assert.Equal(0, code);
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 2000, "the picture has only " + shot.DistinctColours() + " colours: it looks blank or flat");
        for (int i = 0; i < ShowcaseTexts.Languages.Count; i++)
        {
            int ink = shot.CountBright(ShowcaseLayout.LanguageLine(i), TextThreshold);
            Assert.True(ink > 120, ShowcaseTexts.Languages[i].Name + ": only " + ink + " text pixels in its line");
            Assert.True(shot.CountBright(ShowcaseLayout.LanguageName(i), 80f) > 40, ShowcaseTexts.Languages[i].Name + ": its name is not drawn");
        }
        // A missing glyph would show as a box; the text system says so in the log.
        Assert.DoesNotContain("No font has a glyph", log);
        Assert.DoesNotContain("[Error]", log);
    }

    [SkippableFact]
    public void Pressing_launch_changes_the_count_under_it()
    {
        Tools.Require();
        using GameSession game = GameSession.Start("--showcase");
        Shot before = game.CaptureSettled(ShowcaseLayout.Dropdown);

        game.Click(ShowcaseLayout.Button);
        game.Click(ShowcaseLayout.Button);
        Shot after = game.CaptureUntil(a => a.CountChanged(before, ShowcaseLayout.LaunchCount) > 30);

        Assert.True(after.CountChanged(before, ShowcaseLayout.LaunchCount) > 30, "the launch count did not change on screen");
        // The rest of the controls panel stayed as it was: the press hit the button and nothing else.
        Assert.True(after.CountChanged(before, ShowcaseLayout.Dropdown) < 20);

        // A click whose press and release arrive between two frames still counts.
        game.QuickClick(ShowcaseLayout.Button);
        Shot tapped = game.CaptureUntil(t => t.CountChanged(after, ShowcaseLayout.LaunchCount) > 10);
        Assert.True(tapped.CountChanged(after, ShowcaseLayout.LaunchCount) > 10, "a quick click was lost");
    }

    [SkippableFact]
    public void Dragging_the_slider_moves_its_fill_and_its_value()
    {
        Tools.Require();
        using GameSession game = GameSession.Start("--showcase");
        RefRect s = ShowcaseLayout.Slider;
        game.Click(s.X + s.W * 0.2f, s.CenterY);
        Shot low = game.Capture();

        game.Drag(new Vec2(s.X + s.W * 0.2f, s.CenterY), new Vec2(s.X + s.W * 0.85f, s.CenterY));
        // The fill now reaches far right: the track there is lit.
        var right = new RefRect(s.X + s.W * 0.6f, s.CenterY - 4f, s.W * 0.15f, 8f);
        Shot high = game.CaptureUntil(h => h.CountBright(right, 120f) > low.CountBright(right, 120f) + 20);

        Assert.True(high.CountChanged(low, s) > 200, "the slider looks the same after the drag");
        Assert.True(high.CountChanged(low, ShowcaseLayout.SliderValue) > 20, "the value next to the slider did not change");
        Assert.True(high.CountBright(right, 120f) > low.CountBright(right, 120f) + 20);
    }

    [SkippableFact]
    public void Bloom_makes_the_pixels_around_a_bright_shape_brighter()
    {
        Tools.Require();
        using GameSession game = GameSession.Start("--showcase");
        Vec2 ring = ShowcaseLayout.WorldToReference(ShowcaseLayout.RingCenter);
        float r = ShowcaseLayout.RingRadius * ShowcaseLayout.UnitsPerWorld;

        // The darkest of a few shots drops the ball and the sparks that happen to pass by. On a busy
        // machine a frame can lag behind the click, so the pair is measured again, up to three times.
        float Around() => Shot.Darkest(game.CaptureSeveral(3, 350)).MeanLuminanceInRing(ring, r * 1.08f, r * 1.35f);
        void Toggle() => game.Click(ShowcaseLayout.Toggle.X + ShowcaseLayout.Toggle.H * 0.5f, ShowcaseLayout.Toggle.CenterY);
        float on = 0f, off = 0f;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            on = Around();
            Toggle();
            Thread.Sleep(300);
            off = Around();
            _out.WriteLine("Mean brightness around the ring: " + on + " with bloom, " + off + " without.");
            if (on > off + 12f && on > off * 1.4f) break;
            Toggle();
            Thread.Sleep(500);
        }
        Assert.True(on > off + 12f && on > off * 1.4f, "around the ring: " + on + " with bloom, " + off + " without");
    }

    [SkippableFact]
    public void The_stage_list_scrolls_and_its_buttons_answer()
    {
        Tools.Require();
        using GameSession game = GameSession.Start("--showcase");
        RefRect list = ShowcaseLayout.StagesScroll;
        Shot top = game.Capture();

        game.Wheel(list.CenterX, list.CenterY, notches: 4, down: true);
        Shot scrolled = game.CaptureUntil(x => x.CountChanged(top, list) > 500);
        Assert.True(scrolled.CountChanged(top, list) > 500, "the stage list did not move under the wheel");

        game.Click(list.X + 80f, list.Y + 70f);
        Shot picked = game.CaptureUntil(x => x.CountChanged(scrolled, ShowcaseLayout.StagePicked) > 30);
        Assert.True(picked.CountChanged(scrolled, ShowcaseLayout.StagePicked) > 30, "picking a stage showed nothing");
    }

    [SkippableFact]
    public void Typing_into_the_name_field_shows_the_text_and_a_greeting()
    {
        Tools.Require();
        using GameSession game = GameSession.Start("--showcase");
        Shot empty = game.Capture();

        game.Click(ShowcaseLayout.InputField);
        game.Type("Ada");
        Shot typed = game.CaptureUntil(x => x.CountChanged(empty, ShowcaseLayout.InputField) > 60);
        Assert.True(typed.CountChanged(empty, ShowcaseLayout.InputField) > 60, "the typed name does not show in the field");

        game.Key("Return");
        Shot greeted = game.CaptureUntil(x => x.CountChanged(typed, ShowcaseLayout.StagePicked) > 30);
        Assert.True(greeted.CountChanged(typed, ShowcaseLayout.StagePicked) > 30, "ending the edit did not greet");
    }

    [SkippableFact]
    public void The_drop_down_opens_a_list_and_a_pick_closes_it()
    {
        Tools.Require();
        using GameSession game = GameSession.Start("--showcase");
        RefRect d = ShowcaseLayout.Dropdown;
        Shot closed = game.CaptureSettled(new RefRect(d.X, d.Y - 300f, d.W, 300f + d.H));

        game.Click(d);
        // The list opens above the drop-down (no room below) over the controls.
        var above = new RefRect(d.X, d.Y - 300f, d.W, 280f);
        Shot open = game.CaptureUntil(x => x.CountChanged(closed, above) > 2000);
        Assert.True(open.CountChanged(closed, above) > 2000, "no list appeared");

        game.Click(d.CenterX, d.Y - 100f);
        Shot chosen = game.CaptureUntil(x => x.CountChanged(closed, above) < 400 && x.CountChanged(closed, d) > 40);
        Assert.True(chosen.CountChanged(closed, above) < 400, "the list did not close after the pick");
        Assert.True(chosen.CountChanged(closed, d) > 40, "the caption did not change to the picked colour");
    }

    [SkippableFact]
    public void Full_screen_letterboxes_the_view_and_the_pointer_still_hits_its_controls()
    {
        Tools.Require();
        using GameSession game = GameSession.Start("--showcase");
        game.Key("F11");
        Thread.Sleep(800);
        game.ReadGeometry();
        Assert.Equal((1280, 1440), (game.WindowWidth, game.WindowHeight));

        Shot before = game.Capture();
        // A 9:16 view in a 1280 × 1440 screen: 810 pixels wide, dark bars left and right.
        Assert.Equal(new Nexo.Raylib.ViewRect(235, 0, 810, 1440), before.View);
        foreach (int x in new[] { 20, 200, 1080, 1260 })
        {
            Assert.True(Shot.Luminance(before.Pixel(x, 700)) < 12f, "the bar at x = " + x + " is not dark");
        }
        // The canvas follows the new size: the language lines sit where the layout says.
        Assert.True(before.CountBright(ShowcaseLayout.LanguageLine(0), TextThreshold) > 150, "the first language line is not where it belongs");

        game.Click(ShowcaseLayout.Button);
        Shot after = game.CaptureUntil(x => x.CountChanged(before, ShowcaseLayout.LaunchCount) > 30);
        Assert.True(after.CountChanged(before, ShowcaseLayout.LaunchCount) > 30, "the press in full screen did not reach the button");
    }
}
