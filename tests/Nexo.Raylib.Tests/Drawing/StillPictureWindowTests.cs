using Nexo.Raylib.Drawing;
using Nexo.Rendering;
using Color = Raylib_cs.Color;

namespace Nexo.Raylib.Tests.Drawing;

/// <summary>
/// A real window: the frame drawn from the kept still picture must show exactly what the same
/// frame drawn whole shows, glow included, while things move over the still part and after the
/// still part itself changes.
/// </summary>
public sealed class StillPictureWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lumaze-still").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Frames_from_the_still_picture_match_frames_drawn_whole()
    {
        using OwnDisplay display = OwnDisplay.Start();
        using DesktopHost host = DesktopHost.Open(new DesktopHostOptions { Width = 360, Height = 640, TargetFps = 0, FixedDelta = 1f / 60f, Audio = false });
        var scene = new Scene();

        // The ball moves every frame over tiles that stand still.
        WarmUp(host, scene);
        Assert.True(host.BloomAvailable, "the bloom targets were not made");
        Assert.Equal(scene.StillCount, host.LastStillItems);
        AssertSamePicture(host, "moving over the still part", () => scene.Move(1));

        // A change in the still part: the next frame shows it, not the old picture.
        scene.Recolour();
        AssertSamePicture(host, "after the still part changed", () => scene.Move(2));
        WarmUp(host, scene);
        Assert.Equal(scene.StillCount, host.LastStillItems);
        AssertSamePicture(host, "with the picture made again", () => scene.Move(3));
    }

    [Theory]
    [InlineData(360, 640, true)]
    [InlineData(360, 640, false)]
    // Wider and taller than the view: bars beside it, or above and below, and the picture in the middle.
    [InlineData(500, 640, true)]
    [InlineData(500, 640, false)]
    [InlineData(360, 820, false)]
    public void Pictures_copied_by_blit_match_pictures_copied_by_drawing(int width, int height, bool bloom)
    {
        using OwnDisplay display = OwnDisplay.Start();
        using DesktopHost host = DesktopHost.Open(new DesktopHostOptions { Width = width, Height = height, TargetFps = 0, FixedDelta = 1f / 60f, Audio = false });
        var scene = new Scene();
        host.World.Drawing.Bloom.Enabled = bloom;
        WarmUp(host, scene);
        Assert.True(host.BloomAvailable, "the bloom targets were not made");
        Assert.Equal(scene.StillCount, host.LastStillItems);
        try
        {
            scene.Move(1);
            Color[] blitted = Shoot(host, "blit");
            Gfx.BlitCopies = false;
            scene.Move(1);
            Color[] drawn = Shoot(host, "drawn");
            AssertSame(drawn, blitted, $"{width}x{height}, bloom {(bloom ? "on" : "off")}");
        }
        finally
        {
            Gfx.BlitCopies = true;
        }
    }

    private static void WarmUp(DesktopHost host, Scene scene)
    {
        for (int frame = 0; frame < 8; frame++)
        {
            scene.Move(frame % 4);
            host.Run(1);
        }
    }

    private void AssertSamePicture(DesktopHost host, string when, Action pose)
    {
        host.KeepStillPicture = true;
        // A frame first, so the one compared is built on a kept frame.
        host.Run(2);
        pose();
        Color[] kept = Shoot(host, "kept");
        host.KeepStillPicture = false;
        pose();
        Color[] whole = Shoot(host, "whole");
        host.KeepStillPicture = true;
        AssertSame(whole, kept, when);
    }

    private static void AssertSame(Color[] expected, Color[] actual, string when) => WindowPicture.AssertSame(expected, actual, when);

    private Color[] Shoot(DesktopHost host, string name) => WindowPicture.Shoot(host, _dir, name);

    /// <summary>A board of still tiles, some glowing and some additive, with a glowing ball moving over them.</summary>
    private sealed class Scene
    {
        private readonly Node _ball;
        private readonly ShapeRenderer? _tile;

        public Scene()
        {
            var tiles = new TileBoard();
            Material glow = tiles.Glow, add = tiles.Additive;
            _tile = tiles.Tile;
            StillCount = TileBoard.TileCount;
            _ball = new Node("Ball");
            var ball = _ball.Add<ShapeRenderer>();
            ball.Kind = ShapeKind.Circle;
            ball.Size = new Vec2(0.8f, 0.8f);
            ball.Material = glow;
            // In front of the tiles: drawn after them.
            _ball.Transform.LocalPosition = new Vec3(0f, 0f, -1f);
            // Then, as on the board, textured pieces through raylib's own batch, and shapes again after them.
            var mark = new Node("Mark");
            mark.Transform.LocalPosition = new Vec3(1f, 2f, -2f);
            var sprite = mark.Add<SpriteRenderer>();
            sprite.Sprite = Sprite.FromTexture(Texture.FromPixels(2, 2, [255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 255, 255, 255, 255]), 1f);
            sprite.Color = new Rgba(1f, 0.4f, 0.4f, 1f);
            for (int i = 0; i < 3; i++)
            {
                var n = new Node("Top " + i);
                n.Transform.LocalPosition = new Vec3(-2f + i * 2f, 4f, -3f);
                var s = n.Add<ShapeRenderer>();
                s.Size = new Vec2(0.6f, 0.6f);
                s.Material = i == 1 ? add : glow;
            }
        }

        public int StillCount { get; }

        public void Move(int pose) => _ball.Transform.LocalPosition = new Vec3(-3f + pose * 1.3f, -5f + pose * 2.1f, -1f);

        public void Recolour() => _tile!.Color = new Rgba(1f, 0.9f, 0.2f, 0.7f);
    }
}
