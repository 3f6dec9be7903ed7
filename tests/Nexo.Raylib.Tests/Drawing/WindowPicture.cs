using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.Tests.Drawing;

/// <summary>The window's next frame as pixels, and pictures compared pixel for pixel.</summary>
internal static class WindowPicture
{
    public static Color[] Shoot(DesktopHost host, string folder, string name)
    {
        string path = Path.Combine(folder, name + ".png");
        host.ScreenshotNextFrame(path);
        host.Run(1);
        Assert.True(host.LastScreenshotSaved);
        Image image = RL.LoadImage(path);
        try
        {
            var colors = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++) colors[y * image.Width + x] = RL.GetImageColor(image, x, y);
            }
            return colors;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Every pixel the same, or off by no more than <paramref name="tolerance"/> (a picture drawn
    /// straight into the window may round the last bit otherwise than one drawn into a target).
    /// </summary>
    public static void AssertSame(Color[] expected, Color[] actual, string when, int tolerance = 0)
    {
        Assert.Equal(expected.Length, actual.Length);
        int differing = 0, worst = 0;
        for (int i = 0; i < actual.Length; i++)
        {
            int d = Math.Max(Math.Abs(actual[i].R - expected[i].R), Math.Max(Math.Abs(actual[i].G - expected[i].G), Math.Abs(actual[i].B - expected[i].B)));
            if (d > tolerance) differing++;
            worst = Math.Max(worst, d);
        }
        Assert.True(differing == 0, $"{when}: {differing} pixels differ, by up to {worst}");
    }
}
