/*
 * Checks the bookkeeping of changed screen areas: boxes are added to a region that clips them to
 * the picture, joins those that touch, and gives up on parts once they cover too much. A region is
 * used by calling Reset with the picture's bounds, then Add or Inflate, then reading Boxes. Fixed
 * cases pin the joining, a seeded random test checks the rules that must hold for any mix, and the
 * last two tests cover the rounding of PixelBox itself.
 */
using Nexo.Raylib.Drawing;

namespace Nexo.Raylib.Tests.Drawing;

public sealed class DamageRegionTests
{
    /// <summary>
    /// Left and top are inside the box, right and bottom just past it, so the last pixel is 719,
    /// 1279.
    /// </summary>
    private static readonly PixelBox Screen = new(0, 0, 720, 1280);

    /// <summary>
    /// Each four numbers are one box: left, top, right, bottom. In the row of three, the first two
    /// lie 80 pixels apart until the third, 10 to 110, reaches both, so one Add must be able to
    /// join more than one box.
    /// </summary>
    [Theory]
    // Overlapping and touching boxes become one; apart they stay two.
    [InlineData(new[] { 10, 10, 50, 50, 40, 40, 90, 90 }, new[] { 10, 10, 90, 90 })]
    [InlineData(new[] { 10, 10, 50, 50, 50, 10, 90, 50 }, new[] { 10, 10, 90, 50 })]
    [InlineData(new[] { 10, 10, 50, 50, 60, 60, 90, 90 }, new[] { 10, 10, 50, 50, 60, 60, 90, 90 })]
    // A box that joins two others joins all three.
    [InlineData(new[] { 0, 0, 20, 20, 100, 0, 120, 20, 10, 5, 110, 15 }, new[] { 0, 0, 120, 20 })]
    // Clipped to the picture; what lies outside it is nothing.
    [InlineData(new[] { -30, -30, 20, 20, 800, 10, 900, 40 }, new[] { 0, 0, 20, 20 })]
    public void Boxes_that_touch_are_joined_and_clipped(int[] added, int[] expected)
    {
        var region = new DamageRegion();
        region.Reset(Screen);
        for (int i = 0; i < added.Length; i += 4) region.Add(new PixelBox(added[i], added[i + 1], added[i + 2], added[i + 3]));
        var want = new List<PixelBox>();
        for (int i = 0; i < expected.Length; i += 4) want.Add(new PixelBox(expected[i], expected[i + 1], expected[i + 2], expected[i + 3]));
        // Both sides are sorted because the order of the boxes in the region does not matter.
        Assert.Equal(want.OrderBy(b => b.X0).ThenBy(b => b.Y0), region.Boxes.ToArray().OrderBy(b => b.X0).ThenBy(b => b.Y0));
    }

    [Fact]
    public void Many_scattered_boxes_stay_few_disjoint_and_cover_everything_added()
    {
        // A fixed seed, so that a failing round comes up again.
        var random = new Random(7);
        var region = new DamageRegion();
        for (int round = 0; round < 200; round++)
        {
            region.Reset(Screen);
            var added = new List<PixelBox>();
            int count = random.Next(1, 40);
            for (int i = 0; i < count && !region.IsWhole; i++)
            {
                int x = random.Next(-40, 720), y = random.Next(-40, 1280);
                var box = new PixelBox(x, y, x + random.Next(1, 90), y + random.Next(1, 90));
                // Kept clipped, since the region holds nothing outside the picture. Inflate may
                // grow the region afterwards, but what was added must still be covered.
                added.Add(box.Intersect(Screen));
                region.Add(box);
                // Growing can push separate boxes into each other, so the check for overlaps below
                // tests Inflate as well as Add.
                if (random.Next(8) == 0) region.Inflate(random.Next(1, 30));
            }
            if (region.IsWhole)
            {
                Assert.Equal([Screen], region.Boxes.ToArray());
                continue;
            }
            PixelBox[] boxes = region.Boxes.ToArray();
            Assert.InRange(boxes.Length, 1, DamageRegion.MaxBoxes);
            for (int i = 0; i < boxes.Length; i++)
            {
                Assert.True(Screen.Contains(boxes[i]));
                for (int j = i + 1; j < boxes.Length; j++) Assert.False(boxes[i].Intersects(boxes[j]), $"{boxes[i]} overlaps {boxes[j]}");
            }
            foreach (PixelBox a in added.Where(a => !a.IsEmpty))
            {
                // Every pixel added is in some box (checked on a coarse grid and the corners).
                for (int y = a.Y0; y < a.Y1; y += Math.Max(1, a.Height / 4))
                {
                    // The step is a quarter of the box but at least 1: a width of 3 would
                    // otherwise give a step of 0 and a loop without end.
                    for (int x = a.X0; x < a.X1; x += Math.Max(1, a.Width / 4)) Assert.Contains(boxes, b => b.Contains(new PixelBox(x, y, x + 1, y + 1)));
                }
                // The grid can step past the last pixel: at width 10 the step is 2 and x stops at
                // offset 8, leaving 9 unchecked.
                Assert.Contains(boxes, b => b.Contains(new PixelBox(a.X1 - 1, a.Y1 - 1, a.X1, a.Y1)));
            }
        }
    }

    [Fact]
    public void A_region_covering_most_of_the_picture_becomes_the_whole_of_it()
    {
        var region = new DamageRegion();
        region.Reset(Screen);
        // 600 of 1280 rows is 47% of the picture and stays a part. The next box leaves a gap of
        // 100 rows, so it does not touch this one, yet brings the sum to 900 rows, 70%, and the
        // region turns whole.
        region.Add(new PixelBox(0, 0, 720, 600));
        Assert.False(region.IsWhole);
        region.Add(new PixelBox(0, 700, 720, 1000));
        Assert.True(region.IsWhole);
        Assert.Equal([Screen], region.Boxes.ToArray());
        region.Reset(Screen);
        Assert.True(region.IsEmpty);
        Assert.Equal(0, region.Boxes.Length);
    }

    /// <summary>
    /// The low edge rounds down and the high edge up: -1.5 to 3.2 becomes -2 to 4, and a single
    /// point at 0.2 still takes one pixel. NaN or a minimum above its maximum gives the empty box.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, 0.2f, 0.2f, 0, 0, 1, 1)]
    [InlineData(-1.5f, 2.5f, 3.2f, 4f, -2, 2, 4, 4)]
    [InlineData(float.NaN, 0f, 1f, 1f, 0, 0, 0, 0)]
    [InlineData(5f, 0f, 1f, 1f, 0, 0, 0, 0)]
    public void Covering_takes_every_pixel_touched(float minX, float minY, float maxX, float maxY, int x0, int y0, int x1, int y1) =>
        Assert.Equal(new PixelBox(x0, y0, x1, y1), PixelBox.Covering(minX, minY, maxX, maxY));

    /// <summary>
    /// Low edges are divided rounding down, high edges rounding up: -3 by 2 gives -2 and 3 by 2
    /// gives 2. Plain integer division would give -1 and 1 and lose pixels at the border.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 7, 9, 2, 0, 0, 4, 5)]
    [InlineData(-3, -5, 3, 5, 2, -2, -3, 2, 3)]
    [InlineData(5, 5, 8, 8, 4, 1, 1, 2, 2)]
    public void Shrinking_rounds_outwards(int x0, int y0, int x1, int y1, int by, int ex0, int ey0, int ex1, int ey1) =>
        Assert.Equal(new PixelBox(ex0, ey0, ex1, ey1), new PixelBox(x0, y0, x1, y1).Shrink(by));
}
