using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Board;
using Nexo;
using Nexo.Rendering;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

/// <summary>
/// The board read at the default 720 × 1280 window on the hardest layout, 5 × 5 plates of 5 units:
/// every colour symbol wide enough to read, on the board and in the pallet, and the unit art kept
/// on its plate's tile.
/// </summary>
public sealed class ArtFitTests : GameTest
{
    private static readonly LightAttribute[] Colours = BoardPalette.Attributes;

    /// <summary>Plates full of every kind of unit in every colour, in edge and corner cells, fixed on the board and waiting in the pallet.</summary>
    private static StageInfo Master()
    {
        var units = new List<UnitInfo>();
        for (int i = 0; i < 5; i++)
        {
            LightAttribute c = Colours[i % Colours.Length];
            units.Add(Board(i, 0, 45f, BoardType.Reflection, c));
            units.Add(Obstacle(i, 4, Colours[(i + 2) % Colours.Length]));
        }
        units.Add(Goal(0, 2, Colours[3]));
        units.Add(Changer(4, 2, Colours[4]));
        units.Add(Launcher(2, 2, 0f, Colours[5 % Colours.Length]));
        units.Add(Board(1, 1, 0f, BoardType.AllReclect, Colours[6 % Colours.Length]));
        UnitInfo[] all = [.. units];
        return Stage(5, 5, [Fixed(0, 0, 0f, all), Fixed(4, 4, 90f, all)], [Pallet(all), Pallet(all)]);
    }

    private static IEnumerable<Node> Symbols(BoardHarness h) =>
        h.LivePlates.SelectMany(p => p.Node.GetAllInChildren<UnitSymbol>()).Select(s => s.Node);

    /// <summary>The symbol's side in window pixels, measured through the play camera.</summary>
    private static float SidePixels(BoardHarness h, Node symbol)
    {
        Vec3 s = symbol.Transform.LossyScale;
        Vec3 c = symbol.Transform.Position;
        float side = MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y));
        Vec2 a = h.OnScreen(c - new Vec3(side * 0.5f, 0f, 0f)), b = h.OnScreen(c + new Vec3(side * 0.5f, 0f, 0f));
        return Vec2.Distance(a, b);
    }

    [Fact]
    public void Every_symbol_on_a_master_board_and_its_pallet_shows_a_glyph_of_ten_pixels_or_more()
    {
        using var h = new BoardHarness(Master());
        h.Host.Step();
        List<Node> symbols = Symbols(h).ToList();
        Assert.True(symbols.Count >= 4 * 14, "the plates' symbols are missing");
        foreach (Node symbol in symbols)
            Assert.True(SidePixels(h, symbol) * BoardSymbols.MinGlyphShare >= UnitSymbol.MinGlyphPixels - 0.01f,
                symbol.Parent!.Name + ": a glyph " + SidePixels(h, symbol) * BoardSymbols.MinGlyphShare + " px across");

        // A pallet plate grows onto the board: its symbols are fitted again, not left at the pallet's size.
        h.Drag(h.Slot(0), h.Cell(2, 2));
        h.Settle();
        Plate moved = h.PlateOnCell(2, 2)!;
        foreach (UnitSymbol s in moved.Node.GetAllInChildren<UnitSymbol>())
            Assert.True(SidePixels(h, s.Node) * BoardSymbols.MinGlyphShare >= UnitSymbol.MinGlyphPixels - 0.01f, "a moved plate's symbol shrank below the readable size");
    }

    [Fact]
    public void On_a_board_with_big_cells_a_symbol_keeps_its_share_of_the_unit()
    {
        using var h = new BoardHarness(Stage(1, 1, [Fixed(0, 0, 0f, Obstacle(0, 0, LightAttribute.Green))], []));
        h.Host.Step();
        Node symbol = Symbols(h).Single();
        float cellPixels = Vec2.Distance(h.OnScreen(Vec3.Zero), h.OnScreen(new Vec3(h.Scene.MainViewUnitSize.X, 0f, 0f)));
        // The obstacle's symbol is 0.44 of its cell: far above the floor, so the floor leaves it alone.
        Assert.Equal(0.44f * cellPixels, SidePixels(h, symbol), 1f);
    }

    [Theory]
    [MemberData(nameof(AllColours))]
    public void Each_glyph_with_its_rim_stays_inside_its_picture_and_spans_most_of_it(LightAttribute colour)
    {
        // The rim is 3.5 of the picture's 64 pixels; past it, at the picture's border, nothing may be painted.
        const float rim = 3.5f * 2f / BoardSymbols.Size;
        for (int i = 0; i <= 200; i++)
        {
            float t = -1f + i / 100f;
            foreach (Vec2 p in new[] { new Vec2(t, 0.99f), new Vec2(t, -0.99f), new Vec2(0.99f, t), new Vec2(-0.99f, t) })
                Assert.True(BoardSymbols.Distance(colour, p) > rim, colour + " is cut at the picture's border near " + p);
        }
        Assert.InRange(BoardSymbols.GlyphShare(colour), 0.69f, 0.9f);
    }

    public static TheoryData<LightAttribute> AllColours()
    {
        var data = new TheoryData<LightAttribute>();
        foreach (LightAttribute c in Colours) data.Add(c);
        return data;
    }

    [Fact]
    public void Units_in_the_edge_cells_of_a_plate_stay_on_its_tile()
    {
        using var h = new BoardHarness(Master());
        h.Host.Step();
        foreach (Plate plate in h.LivePlates)
        {
            float half = plate.BaseCollider!.Bounds.Size.X * BoardTemplates.PlateTileShare * 0.5f;
            Vec3 centre = plate.Transform.Position;
            foreach (PlateUnit unit in plate.Units)
            {
                foreach (ShapeRenderer shape in unit.Node.GetAllInChildren<ShapeRenderer>())
                {
                    if (shape.Kind is not (ShapeKind.RoundedRect or ShapeKind.Ring)) continue;
                    // Square art: its corners, as the unit's transform places them.
                    Vec3 s = shape.Node.Transform.LossyScale;
                    float hx = MathF.Abs(s.X) * shape.Size.X * 0.5f, hy = MathF.Abs(s.Y) * shape.Size.Y * 0.5f;
                    Vec3 p = shape.Node.Transform.Position - centre;
                    Assert.True(MathF.Abs(p.X) + hx <= half + 1e-3f && MathF.Abs(p.Y) + hy <= half + 1e-3f,
                        unit.Node.Name + " at " + unit.SelfUnitInfo.Position + " hangs over its plate's tile");
                }
            }
        }
    }
}
