/*
 * Plays one stage from drag to clear and judges it by three screenshots: the bare board, the plate
 * placed and turned, and the ball in its goal. Target points come from the sandbox's log in
 * reference units, and InShot turns them into window pixels before the helpers read around them.
 * Changed compares two pictures, while Brightest and MeanInRing sample one. These helpers skip
 * pixels outside the picture, so a point near the edge gives fewer samples and no exception.
 */
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The sandbox in a real window, played with the real pointer: a plate dragged from the pallet to
/// its answer cell, turned, launched, and the ball seen in its goal.
/// </summary>
public class SandboxTests
{
    private readonly ITestOutputHelper _out;

    public SandboxTests(ITestOutputHelper output) => _out = output;

    /// <summary>Screenshots are kept here for a person to look at.</summary>
    private static string ShotFolder
    {
        get
        {
            // The folder sits beside the test binaries, not in the temporary folder, and stays
            // after the run. Creating a folder that exists already does nothing, so the getter can
            // be read repeatedly.
            string dir = Path.Combine(AppContext.BaseDirectory, "sandbox-shots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    [SkippableFact]
    public void A_plate_dragged_to_its_cell_and_turned_sends_the_ball_into_its_goal()
    {
        Tools.Require();
        using SandboxSession game = SandboxSession.Start(SandboxSession.Stage("turn_3x3.json"));
        // A name the sandbox did not log throws here, before any input is sent.
        Vec2 slot = game.Point("slot 0"), target = game.Point("cell 2 1"), goalCell = game.Point("cell 2 2");
        // Has to be taken before the drag, as the comparison for both the target cell and the
        // slot.
        Shot empty = game.Capture();

        game.Drag(slot, target);
        // The two clicks turn the plate on its cell. The pause after them lets the turn end, so
        // that the picture shows the plate at rest.
        game.Click(target);
        game.Click(target);
        Thread.Sleep(400);
        Shot placed = game.Capture();
        Save(placed, "1-placed-and-turned.png");

        // The plate's blue tile now covers the cell that was bare board before.
        Assert.True(Changed(empty, placed, game.InShot(target), 40) > 400, "nothing arrived on cell (2, 1)");
        // The pallet slot holds its refill again.
        Assert.True(Changed(empty, placed, game.InShot(slot), 40) < 300, "the pallet slot was left empty");

        game.Click(game.Point("launch"));
        Assert.True(game.WaitForLog("Cleared: 3 stars", 15f), "the stage was not cleared:\n" + game.Output);
        // The log line can come before the ball and its halo are fully drawn, so the picture waits
        // a little longer.
        Thread.Sleep(700);
        Shot cleared = game.Capture();
        Save(cleared, "2-ball-in-goal.png");

        // A bright ball sits in the goal at the centre of cell (2, 2), in a blue halo.
        (int gx, int gy) = game.InShot(goalCell);
        (int r, int g, int b) = Brightest(cleared, gx, gy, 12);
        // Written before the assertion, so the measured value is in the test output when the check
        // fails.
        _out.WriteLine("goal centre brightest pixel: " + (r, g, b));
        Assert.True(Shot.Luminance((r, g, b)) > 200f, "the goal is dark: no ball in it");
        // Ring sizes are given in reference units and multiplied by this to get picture pixels. At
        // a scale of 0.5 the halo is measured from 20 to 28 pixels.
        float scale = cleared.Scale;
        (float hr, float hg, float hb) = MeanInRing(cleared, gx, gy, 40f * scale, 56f * scale);
        _out.WriteLine("halo round the goal: " + (hr, hg, hb));
        // Compares blue with red in the same ring, so a light that is merely bright or white does
        // not pass.
        Assert.True(hb > hr + 30f, "the light round the goal is not the blue of the ball");
        (float br, float bg, float bb) = MeanInRing(placed, gx, gy, 0f, 24f * scale);
        (float ar, float ag, float ab) = MeanInRing(cleared, gx, gy, 0f, 24f * scale);
        _out.WriteLine("goal core before " + (br, bg, bb) + ", after " + (ar, ag, ab));
        // The same disc is measured before and after the launch, so a goal that is bright by
        // itself is not taken for a ball. The averages lose their fractions in the cast, which is
        // nothing beside the margin of 60.
        Assert.True(Shot.Luminance(((int)ar, (int)ag, (int)ab)) > Shot.Luminance(((int)br, (int)bg, (int)bb)) + 60f, "the goal was as bright before the launch");
        Assert.DoesNotContain("[Error]", game.Output);
    }

    /// <summary>
    /// Counts pixels whose three channel differences add up to more than 40: a change of 14 in each
    /// channel counts (42), one of 13 does not (39). Half is in picture pixels, so 40 covers 81 by
    /// 81, or 6561 pixels. Both pictures must have the same size, as the bounds come from the
    /// first.
    /// </summary>
    private static int Changed(Shot a, Shot b, (int X, int Y) centre, int half)
    {
        int n = 0;
        for (int y = centre.Y - half; y <= centre.Y + half; y++)
        {
            for (int x = centre.X - half; x <= centre.X + half; x++)
            {
                if (x < 0 || y < 0 || x >= a.Width || y >= a.Height) continue;
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Averages the pixels whose distance from the centre lies between inner and outer, both
    /// included. An inner radius of 0 makes it a full disc. For a ring from 20 to 28, an offset of
    /// (15, 20) is at distance 25 and counts, while (10, 10) at 14.1 does not.
    /// </summary>
    private static (float R, float G, float B) MeanInRing(Shot s, int cx, int cy, float inner, float outer)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(cy - outer); y <= (int)(cy + outer); y++)
        {
            for (int x = (int)(cx - outer); x <= (int)(cx + outer); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d < inner || d > outer || x < 0 || y < 0 || x >= s.Width || y >= s.Height) continue;
                var p = s.Pixel(x, y);
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        // With no pixel in the ring the result is black, which avoids dividing by zero.
        return n == 0 ? (0f, 0f, 0f) : ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>
    /// Searches a square of 2 * half + 1 pixels a side, so 25 by 25 for a half of 12. This finds
    /// the ball even if it is a few pixels off the centre. Black is returned if nothing brighter is
    /// found.
    /// </summary>
    private static (int R, int G, int B) Brightest(Shot s, int cx, int cy, int half)
    {
        (int R, int G, int B) best = (0, 0, 0);
        for (int y = cy - half; y <= cy + half; y++)
        {
            for (int x = cx - half; x <= cx + half; x++)
            {
                if (x < 0 || y < 0 || x >= s.Width || y >= s.Height) continue;
                var p = s.Pixel(x, y);
                if (Shot.Luminance(p) > Shot.Luminance(best)) best = p;
            }
        }
        return best;
    }

    private void Save(Shot shot, string name)
    {
        string path = Path.Combine(ShotFolder, name);
        using var bitmap = new SkiaSharp.SKBitmap(shot.Width, shot.Height);
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                var (r, g, b) = shot.Pixel(x, y);
                bitmap.SetPixel(x, y, new SkiaSharp.SKColor((byte)r, (byte)g, (byte)b));
            }
        }
        // The inner using closes the file before its path is reported, so the picture is complete
        // by then.
        using (FileStream file = File.Create(path)) bitmap.Encode(file, SkiaSharp.SKEncodedImageFormat.Png, 100);
        _out.WriteLine("screenshot: " + path);
    }
}
