/*
 * Checks the coverage painter that shapes are drawn with, by reading single pixels and summed
 * areas. Shapes are given in a square from -1 to 1 with y pointing up, while pixels count from the
 * top left, so the expected pixels come from converting between the two. Further tests cover the
 * export to a texture and the arc distance function.
 */
using DQ.MZ.Scenes.Ui;

namespace DQ.MZ.Tests.Widgets;

public class VectorPainterTests
{
    private static float Area(VectorPainter p)
    {
        float sum = 0f;
        for (int y = 0; y < p.Size; y++)
        {
            for (int x = 0; x < p.Size; x++) sum += p.CoverageAt(x, y);
        }
        return sum;
    }

    [Theory]
    [InlineData(64, 0.5f)]
    [InlineData(128, 0.8f)]
    [InlineData(33, 0.3f)]
    public void A_disc_covers_its_area_to_within_a_pixel_of_its_rim(int size, float radius)
    {
        var p = new VectorPainter(size).Disc(Vec2.Zero, radius);
        // Half the size is one unit: radius 0.5 at size 64 gives 16 pixels. The area must then be
        // about 804, give or take 10, which is a tenth of a pixel along the rim.
        float rpx = radius * size * 0.5f;

        Assert.InRange(Area(p), MathF.PI * rpx * rpx - 2f * MathF.PI * rpx * 0.1f, MathF.PI * rpx * rpx + 2f * MathF.PI * rpx * 0.1f);
        // The edge is smoothed, not stepped: some rim pixel is only partly covered.
        bool partial = false;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) partial |= p.CoverageAt(x, y) is > 0.05f and < 0.95f;
        }
        Assert.True(partial);
    }

    [Fact]
    public void A_cut_clears_its_inside_and_keeps_the_rest()
    {
        var p = new VectorPainter(64).Disc(Vec2.Zero, 0.8f).Cut(q => q.Length() - 0.4f);

        Assert.Equal(0f, p.CoverageAt(32, 32));
        // This pixel is 21.5 pixels above the centre, or 0.67 units, so it lies between the cut at
        // 0.4 and the rim at 0.8.
        Assert.Equal(1f, p.CoverageAt(32, 10));
    }

    [Fact]
    public void Mirroring_swaps_left_and_right()
    {
        var p = new VectorPainter(32).Disc(new Vec2(-0.6f, 0.6f), 0.2f).MirrorX();

        // Mirrored, the centre is at (0.6, 0.6), which is pixel x = 1.6 * 16 = 25.6 and y = 0.4 *
        // 16 = 6.4.
        Assert.True(p.CoverageAt(25, 6) > 0.9f, "the disc is now at the upper right");
        Assert.Equal(0f, p.CoverageAt(6, 6));
    }

    [Fact]
    public void A_texture_is_white_with_the_coverage_as_alpha_and_a_halo_only_outside()
    {
        var p = new VectorPainter(64).Disc(Vec2.Zero, 0.4f);

        Nexo.Rendering.Texture plain = p.ToTexture("plain");
        Nexo.Rendering.Texture glowing = p.ToTexture("glow", halo: 1f, haloRadiusPx: 4f);

        Assert.Equal(new Nexo.Rgba(1f, 1f, 1f, 1f), plain.GetPixel(32, 32));
        Assert.Equal(0f, plain.GetPixel(32, 4).a);
        // Just outside the rim the halo glows; far away it is still dark.
        Assert.Equal(0f, plain.GetPixel(32, 16).a);
        // The rim is 12.8 pixels from the centre and this pixel 15.5, so it is 2.7 outside and
        // within the halo's 4.
        Assert.True(glowing.GetPixel(32, 16).a > 0.05f);
        Assert.Equal(0f, glowing.GetPixel(2, 2).a);
        Assert.Equal(1f, glowing.GetPixel(32, 32).a);
    }

    /// <summary>
    /// The second case lies at 270 degrees, outside the sweep, so the nearer end (0.5, 0) counts.
    /// The last sweep runs from 300 past 360 to 60 and must still include angle 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0.35355f, 0.35355f, 0f)]
    [InlineData(0f, 90f, 0f, -0.5f, 0.7071f)]
    [InlineData(-45f, 90f, 1f, 0f, 0.5f)]
    [InlineData(300f, 120f, 0.8f, 0f, 0.3f)]
    public void Arc_distance_is_to_the_circle_inside_the_sweep_and_to_the_nearer_end_outside(float from, float sweep, float px, float py, float expected)
    {
        Assert.Equal(expected, VectorPainter.ArcDistance(new Vec2(px, py), 0.5f, from, sweep), 3);
    }
}
