/*
 * Checks the painted icon set from its pixels. Mask turns an icon into a flat row-major array of
 * coverage values, and the shape tests measure that array: how much is lit, whether the border
 * stays dark, how far two icons differ and whether paired ones mirror each other. The sharing test
 * goes through NeonIcons.Get instead and compares the sprites themselves.
 */
using DQ.MZ.Scenes.Ui;

namespace DQ.MZ.Tests.Widgets;

public class NeonIconsTests
{
    private static float[] Mask(NeonIcon icon)
    {
        // Paints the icon anew through Paint, so the numbers are bare coverage. Pixel (x, y) lands
        // at y * Size + x, the layout the tests rely on when they index with NeonIcons.Size.
        VectorPainter p = NeonIcons.Paint(icon);
        var m = new float[p.Size * p.Size];
        for (int y = 0; y < p.Size; y++)
        {
            for (int x = 0; x < p.Size; x++) m[y * p.Size + x] = p.CoverageAt(x, y);
        }
        return m;
    }

    public static TheoryData<NeonIcon> Icons()
    {
        var data = new TheoryData<NeonIcon>();
        foreach (NeonIcon icon in Enum.GetValues<NeonIcon>()) data.Add(icon);
        return data;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_is_a_real_shape_inside_its_square_with_room_for_the_halo(NeonIcon icon)
    {
        float[] m = Mask(icon);
        int size = NeonIcons.Size;
        float ink = m.Sum() / m.Length;
        // Not empty, not a filled square: between 4 % and 45 % of the square is lit.
        Assert.InRange(ink, 0.04f, 0.45f);
        // Nothing touches the outer tenth, where the halo goes.
        int margin = size / 10;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Skips the inner square so that only the border band is checked. A size of 64
                // would give a margin of 6, leaving columns and rows 6 to 57 out.
                if (x >= margin && x < size - margin && y >= margin && y < size - margin) continue;
                Assert.True(m[y * size + x] == 0f, icon + " reaches the border at (" + x + ", " + y + ")");
            }
        }
    }

    [Fact]
    public void No_two_icons_look_alike()
    {
        NeonIcon[] all = Enum.GetValues<NeonIcon>();
        float[][] masks = all.Select(Mask).ToArray();
        for (int i = 0; i < all.Length; i++)
        {
            for (int j = i + 1; j < all.Length; j++)
            {
                float differ = 0f;
                for (int k = 0; k < masks[i].Length; k++) differ += MathF.Abs(masks[i][k] - masks[j][k]);
                // Mean difference per pixel, so the limit does not depend on the icon size: over
                // 1000 pixels the summed differences must exceed 30.
                Assert.True(differ / masks[i].Length > 0.03f, all[i] + " and " + all[j] + " are nearly the same picture");
            }
        }
    }

    [Theory]
    [InlineData(NeonIcon.Back, NeonIcon.Forward)]
    [InlineData(NeonIcon.Undo, NeonIcon.Redo)]
    [InlineData(NeonIcon.TurnLeft, NeonIcon.TurnRight)]
    public void Paired_icons_are_mirror_images(NeonIcon left, NeonIcon right)
    {
        float[] a = Mask(left), b = Mask(right);
        int size = NeonIcons.Size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) Assert.Equal(a[y * size + x], b[y * size + size - 1 - x], 4);
        }
    }

    [Fact]
    public void An_icon_is_painted_once_and_shared()
    {
        Assert.Same(NeonIcons.Get(NeonIcon.Star), NeonIcons.Get(NeonIcon.Star));
        Assert.NotSame(NeonIcons.Get(NeonIcon.Star), NeonIcons.Get(NeonIcon.StarOutline));
        Assert.Equal(NeonIcons.Size, NeonIcons.Get(NeonIcon.Settings).Texture.Width);
    }
}
