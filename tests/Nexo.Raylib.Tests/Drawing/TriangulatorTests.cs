/*
 * Checks the triangulator through its index lists, three indices into the outline per triangle: by
 * count, winding and total area for both windings and for concave shapes, then by refilling a
 * caller's list.
 */
using Nexo.Raylib.Drawing;

namespace Nexo.Raylib.Tests.Drawing;

public class TriangulatorTests
{
    public static TheoryData<Vec2[]> Polygons()
    {
        var arrow = new Vec2[7];
        WorldDrawer.ArrowOutline(2f, 1f, 0.4f, 0.35f, arrow);
        return new TheoryData<Vec2[]>
        {
            new[] { new Vec2(0, 0), new Vec2(1, 0), new Vec2(1, 1), new Vec2(0, 1) },
            new[] { new Vec2(0, 1), new Vec2(1, 1), new Vec2(1, 0), new Vec2(0, 0) },   // clockwise
            arrow,
            arrow.Reverse().ToArray(),
            // An L shape: concave with a reflex corner.
            new[] { new Vec2(0, 0), new Vec2(3, 0), new Vec2(3, 1), new Vec2(1, 1), new Vec2(1, 3), new Vec2(0, 3) },
        };
    }

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangles_cover_the_polygon_exactly_once(Vec2[] polygon)
    {
        List<int> tris = Triangulator.Triangulate(polygon);

        // A simple polygon of n corners splits into n - 2 triangles, so the seven-corner arrow
        // must give 15 indices.
        Assert.Equal((polygon.Length - 2) * 3, tris.Count);
        float area = 0f;
        for (int i = 0; i < tris.Count; i += 3)
        {
            float a = Triangulator.SignedArea(new[] { polygon[tris[i]], polygon[tris[i + 1]], polygon[tris[i + 2]] });
            // Required for clockwise outlines too, so the triangles' winding must not follow the
            // input's.
            Assert.True(a > 0f, "triangle " + (i / 3) + " is flipped or empty");
            area += a;
        }
        // One of the two windings has a negative signed area, hence the absolute value.
        Assert.Equal(MathF.Abs(Triangulator.SignedArea(polygon)), area, 4);
    }

    [Fact]
    public void A_kept_list_is_refilled_with_the_same_triangles()
    {
        // Starts with stale entries, which would show up in the comparison if the list were
        // appended to.
        var kept = new List<int> { 99, 98, 97 };
        foreach (Vec2[] polygon in Polygons())
        {
            Triangulator.Triangulate(polygon, kept);
            Assert.Equal(Triangulator.Triangulate(polygon), kept);
        }
        // Two points enclose nothing, and the triangles of the last polygon must be gone as well.
        Triangulator.Triangulate(new[] { Vec2.Zero, Vec2.One }, kept);
        Assert.Empty(kept);
    }

    [Fact]
    public void Degenerate_outlines_give_no_triangles()
    {
        Assert.Empty(Triangulator.Triangulate(new[] { new Vec2(0, 0), new Vec2(1, 1) }));
        Assert.Empty(Triangulator.Triangulate(new[] { new Vec2(0, 0), new Vec2(1, 1), new Vec2(2, 2) }));
    }
}
