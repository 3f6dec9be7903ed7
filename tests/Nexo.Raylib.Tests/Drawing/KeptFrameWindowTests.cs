using Nexo.Rendering;
using Nexo.UI;
using Color = Raylib_cs.Color;

namespace Nexo.Raylib.Tests.Drawing;

/// <summary>
/// A real window: a frame put together from the picture kept from the frame before, with only
/// the boxes that changed drawn again (world, glow and canvases), shows exactly what the same
/// frame drawn whole shows, in windows with bars beside or above the view too. The window here
/// keeps its picture between frames, so the boxes are drawn straight into it, with the pixel its
/// check marks put back every frame; a window that is wiped at every swap is found out and sent
/// the whole kept picture instead.
/// </summary>
public sealed class KeptFrameWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lumaze-kept").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(360, 640, false)]
    [InlineData(500, 640, false)]
    [InlineData(360, 820, false)]
    [InlineData(500, 640, true)]
    public void Frames_redrawn_where_they_changed_match_frames_drawn_whole(int width, int height, bool windowForgets)
    {
        using OwnDisplay display = OwnDisplay.Start();
        using DesktopHost host = DesktopHost.Open(new DesktopHostOptions { Width = width, Height = height, TargetFps = 0, FixedDelta = 1f / 60f, Audio = false });
        host.WindowForgetsPicture = windowForgets;
        host.WindowChecksEvery = 1;
        var board = new Board();
        var ui = new UiDigestTests.Sample();
        var title = (Label)ui.Named("title");
        for (int i = 0; i < 8; i++) host.Run(1);
        Assert.True(host.BloomAvailable, "the bloom targets were not made");
        Assert.Equal(!windowForgets, host.WindowKeepsPicture);

        Step(host, "a ball moved", () => board.Ball.LocalPosition = new Vec3(1.4f, -2.2f, -1f));
        Step(host, "a ball moved across the board", () => board.Ball.LocalPosition = new Vec3(-2.5f, 4.5f, -1f));
        Step(host, "a label over the board changed", () => title.Text = "Lumaze 345");
        Step(host, "a piece in front went away", () => board.Top.Active = false);
        Step(host, "and came back elsewhere", () =>
        {
            board.Top.Active = true;
            board.Top.Transform.LocalPosition = new Vec3(-1f, -3f, -3f);
        });
        Step(host, "nothing changed", () => { }, expect: Redrawn.Nothing);
        Step(host, "the glow got stronger", () => host.World.Drawing.Bloom.Intensity *= 1.5f, expect: Redrawn.Whole);
        Step(host, "a tile under everything changed colour", () => board.Tile.Color = new Rgba(1f, 0.9f, 0.2f, 0.7f));
    }

    [Fact]
    public void A_resized_window_is_sent_whole_then_again_only_what_changed()
    {
        using OwnDisplay display = OwnDisplay.Start();
        using DesktopHost host = DesktopHost.Open(new DesktopHostOptions { Width = 360, Height = 640, TargetFps = 0, FixedDelta = 1f / 60f, Audio = false });
        var board = new Board();
        for (int i = 0; i < 8; i++) host.Run(1);
        Assert.True(host.WindowKeepsPicture);

        Raylib_cs.Raylib.SetWindowSize(420, 700);
        for (int i = 0; i < 30 && WindowSize() != (420, 700); i++)
        {
            Thread.Sleep(20);
            host.Run(1);
        }
        Assert.Equal((420, 700), WindowSize());
        host.Run(4);
        Assert.True(host.WindowKeepsPicture, "the window was no longer trusted after a resize");
        Step(host, "a ball moved in the resized window", () => board.Ball.LocalPosition = new Vec3(2f, 1f, -1f));
    }

    private static (int, int) WindowSize() => (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());

    private enum Redrawn
    {
        Part,
        Whole,
        Nothing,
    }

    /// <summary>One change, shown by a frame built on the one before and by a frame drawn whole.</summary>
    private void Step(DesktopHost host, string when, Action change, Redrawn expect = Redrawn.Part)
    {
        // The frame before, kept: the change is then drawn on top of it.
        host.KeepStillPicture = true;
        host.Run(2);
        change();
        Color[] kept = Shoot(host, "kept");
        (double share, _) = host.LastRedrawn;
        switch (expect)
        {
            case Redrawn.Part:
                Assert.True(share > 0 && share < 1, $"{when}: {share:P0} of the window was drawn again, not a part of it");
                break;
            case Redrawn.Whole:
                Assert.True(share == 1, $"{when}: only {share:P0} of the window was drawn again");
                break;
            default:
                Assert.True(share == 0, $"{when}: {share:P0} of the window was drawn again");
                break;
        }
        host.KeepStillPicture = false;
        Color[] whole = Shoot(host, "whole");
        host.KeepStillPicture = true;

        // A frame that changed all over is drawn straight into the window; where the window does
        // not keep its picture, the frame drawn whole to compare with is put together in the kept one.
        bool elsewhere = expect == Redrawn.Whole && !host.WindowKeepsPicture;
        WindowPicture.AssertSame(whole, kept, when, tolerance: elsewhere ? 1 : 0);
    }

    private Color[] Shoot(DesktopHost host, string name) => WindowPicture.Shoot(host, _dir, name);

    /// <summary>Still tiles, some glowing and some additive, a glowing ball over them, dust and pieces in front of it.</summary>
    private sealed class Board
    {
        public Board()
        {
            var tiles = new TileBoard();
            Material glow = tiles.Glow, add = tiles.Additive;
            Tile = tiles.Tile;
            var ball = new Node("Ball");
            var disc = ball.Add<ShapeRenderer>();
            disc.Kind = ShapeKind.Circle;
            disc.Size = new Vec2(0.8f, 0.8f);
            disc.Material = glow;
            ball.Transform.LocalPosition = new Vec3(0f, 0f, -1f);
            Ball = ball.Transform;
            // Motes that stand still around it and go where it goes.
            StillMotes(ball, 0.5f, new Rgba(0.4f, 0.9f, 1f, 0.8f), radius: 0f, count: 4);
            // Still dust spread over the board in front of the ball: the boxes of what changes cut
            // through it, so it is drawn again particle by particle where they do.
            var dust = new Node("Dust");
            dust.Transform.LocalPosition = new Vec3(0f, 0f, -2f);
            StillMotes(dust, 0.35f, new Rgba(1f, 0.8f, 0.5f, 0.7f), radius: 5f, count: 40);
            Top = new Node("Top");
            Top.Transform.LocalPosition = new Vec3(1f, 2f, -3f);
            var line = Top.Add<LineRenderer>();
            line.Width = 0.15f;
            line.Points = [new Vec3(0f, 0f, 0f), new Vec3(1.5f, 0.5f, 0f), new Vec3(2f, 2f, 0f)];
            line.Material = add;
            var mark = Top.Add<ShapeRenderer>();
            mark.Kind = ShapeKind.Arrow;
            mark.Size = new Vec2(1.2f, 0.6f);
            mark.OutlineWidth = 0.08f;
            mark.Material = glow;
        }

        private static void StillMotes(Node node, float size, Rgba color, float radius, int count)
        {
            var motes = node.Add<ParticleSystem>();
            motes.SimulationSpace = SimulationSpace.Local;
            motes.StartSpeed = 0f;
            motes.StartLifetime = 1000f;
            motes.StartSize = size;
            motes.StartColor = color;
            motes.ShapeRadius = radius;
            motes.Emit(count);
        }

        public ShapeRenderer Tile { get; }

        public Transform Ball { get; }

        public Node Top { get; }
    }
}
