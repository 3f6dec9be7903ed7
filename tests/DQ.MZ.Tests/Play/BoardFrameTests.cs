/*
 * Checks the geometry of the play screen by measuring the built scene instead of comparing
 * pictures. The test enters a stage through MenuHarness, waits until its plates exist, then
 * compares world positions of plate units with the wall bars. After that it projects the pallet's
 * frame to the screen and compares it with the rectangles of the scroll buttons. WallHalf supplies
 * the half thickness that turns a wall's centre into its inner edge.
 */
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.Tests.Menus;
using DQ.MZ.Tests.TestSupport;
using Nexo;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.Tests.Play;

/// <summary>The board's frame at the default window: edge units clear of the glowing walls, the pallet's scroll buttons clear of its frame.</summary>
public sealed class BoardFrameTests : GameTest
{
    [Theory]
    [InlineData(0, 0)] // 3 × 3 plates of 3 units
    [InlineData(5, 49)] // 5 × 5 plates of 5 units, units on every edge
    public void Units_on_the_board_edge_stay_clear_of_the_walls_and_the_pallet_buttons_clear_of_its_frame(int level, int stage)
    {
        using var h = new MenuHarness(withPlay: false);
        GameScene play = h.Game.Play.Scene;
        PlayEntry.Enter(level, stage, cleanAll: true);
        // Plates have to be present before anything is measured, since the loop below reads their
        // units and the test needs at least one.
        h.Shell.Until(() => h.Shell.IsCurrent<GameScene>() && h.Settled && play.PlateHolder!.Plates.Count > 0, "the stage");
        for (int i = 0; i < 60; i++) h.Shell.Host.Step();

        // The inner edges of the walls.
        Node walls = play.WallHolder!.Node;
        float top = walls.FindChild("Top")!.Transform.Position.Y - WallHalf(walls, "Top", vertical: false);
        float bottom = walls.FindChild("Bottom")!.Transform.Position.Y + WallHalf(walls, "Bottom", vertical: false);
        float right = walls.FindChild("Right")!.Transform.Position.X - WallHalf(walls, "Right", vertical: true);
        float left = walls.FindChild("Left")!.Transform.Position.X + WallHalf(walls, "Left", vertical: true);
        // A cell of the board is split into PlateSeparateNum units a side, so this is the side of
        // one unit in world size.
        float unit = play.MainViewUnitSize.X / play.StageInfo.PlateSeparateNum;
        float gap = h.Game.Play.Board.Layout.WallGap;
        var edges = new List<float>();
        foreach (Plate plate in play.PlateHolder!.Plates.Where(p => p.IsOnBoard()))
        {
            foreach (PlateUnit u in plate.Units)
            {
                Vec3 p = u.Transform.Position;
                // A unit's clearance is the smallest of its distances to the four walls, measured
                // from its sides and not its centre. With top 10, centre 8 and unit 2 the upper
                // distance is 10 - 9 = 1; a unit reaching past a wall gives a negative number.
                edges.Add(MathF.Min(MathF.Min(top - (p.Y + unit / 2f), (p.Y - unit / 2f) - bottom), MathF.Min(right - (p.X + unit / 2f), (p.X - unit / 2f) - left)));
            }
        }
        Assert.NotEmpty(edges);
        // The tightest unit decides, with 5 % of the gap allowed as tolerance.
        Assert.True(edges.Min() >= gap * 0.95f, "a unit's cell comes within " + edges.Min() + " of a wall (gap " + gap + ")");

        // The pallet's frame on screen and the scroll buttons beside it.
        Node palletBack = play.PalletViewBaseManager!.Node.FindChild("PalletBack")!;
        ShapeRenderer frame = palletBack.Get<ShapeRenderer>()!;
        Camera camera = h.Game.Services.Camera;
        Vec3 c = palletBack.Transform.Position;
        // World Y runs up and screen Y runs down, so the upper left corner in the world becomes
        // the minimum of the screen rectangle.
        Vec3 a = camera.WorldToScreen(new Vec3(c.X - frame.Size.X / 2f, c.Y + frame.Size.Y / 2f, c.Z));
        Vec3 b = camera.WorldToScreen(new Vec3(c.X + frame.Size.X / 2f, c.Y - frame.Size.Y / 2f, c.Z));
        var frameRect = UiRect.FromMinMax(new Vec2(a.X, a.Y), new Vec2(b.X, b.Y));
        foreach (Button button in new[] { play._leftButton!, play._rightButton! })
        {
            UiRect r = button.Node.Rect!.GetScreenRect();
            Assert.False(r.Overlaps(frameRect), button.Node.Name + " at " + r + " overlaps the pallet frame " + frameRect);
            Assert.True(r.X >= 0f && r.XMax <= 720f, button.Node.Name + " leaves the window");
        }
    }

    /// <summary>
    /// A side wall is thin along X, the top and bottom walls along Y, so the flag picks the size
    /// that is the thickness.
    /// </summary>
    private static float WallHalf(Node walls, string name, bool vertical)
    {
        ShapeRenderer bar = walls.FindChild(name)!.Get<ShapeRenderer>()!;
        return (vertical ? bar.Size.X : bar.Size.Y) / 2f;
    }
}
