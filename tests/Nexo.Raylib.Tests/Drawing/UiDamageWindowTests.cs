/*
 * Compares real pixels read back from render targets. One test carries a picture through a chain
 * of changes: each step prepares the drawer, collects its damage, repaints only those boxes in the
 * kept target, and checks it against a second target painted from scratch. The other test shows
 * one graphic at a time on black and looks for lit pixels outside its reported box. Both use the
 * canvas from UiDigestTests.Sample and the drawers in Kit, and need a window open before anything
 * is drawn.
 */
using Nexo.Raylib.Drawing;
using Nexo.Raylib.Tests.Text;
using Nexo.Raylib.Text;
using Nexo.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Nexo.UI.Image;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.Tests.Drawing;

/// <summary>
/// A real window: a UI picture kept between frames, with only the damaged boxes put back to the
/// background and drawn again, equals the same frame drawn whole, pixel for pixel; and every
/// pixel a graphic lights lies inside the box the drawer gives it.
/// </summary>
public sealed class UiDamageWindowTests
{
    private static readonly Color Background = new(20, 30, 60, 255);

    [Fact]
    public void Pictures_redrawn_inside_the_damage_equal_pictures_drawn_whole()
    {
        using OwnDisplay display = OwnDisplay.Start();
        using DesktopHost host = DesktopHost.Open(new DesktopHostOptions { Width = 360, Height = 640, TargetFps = 0, FixedDelta = 1f / 60f, Audio = false });
        // Declared after the host, so it is disposed before it: using declarations unwind in
        // reverse order.
        using var kit = new Kit(text: true);
        var sample = new UiDigestTests.Sample();
        host.Run(2);
        // Off the window's corner, as a letterboxed view would be.
        ViewRect view = host.View with { X = 12, Y = 8 };
        // The margins are twice the view's offset (2 × 12 and 2 × 8), so there is picture on all
        // four sides of the view and a drawing that strays from it shows up in the comparison.
        RenderTexture2D kept = RL.LoadRenderTexture(view.Width + 24, view.Height + 16);
        RenderTexture2D fresh = RL.LoadRenderTexture(view.Width + 24, view.Height + 16);
        var region = new DamageRegion();
        try
        {
            // One step of the chain. The kept target still holds the result of the step before, so
            // the steps must run in this order, and an error left by one would surface in the
            // next. The region is declared outside so that a caller can inspect it afterwards.
            void Frame(string when, Action change, bool partial = true)
            {
                change();
                host.Run(1);
                kit.Drawer.Prepare(view);
                // The bounds are those of the whole target, margins included, not just of the
                // view.
                region.Reset(new PixelBox(0, 0, kept.Texture.Width, kept.Texture.Height));
                kit.Drawer.AddDamage(region);
                // Guards against a hollow pass: with whole damage the kept picture would simply be
                // redrawn, and with none nothing would be tested. The two steps where that is
                // expected switch this off and check the region themselves.
                if (partial) Assert.True(!region.IsWhole && !region.IsEmpty, when + ": the damage should be a part of the picture");

                RL.BeginTextureMode(kept);
                foreach (PixelBox box in region.Boxes)
                {
                    // The scissor confines the clear to the box; without it the clear would wipe
                    // the parts of the kept picture that are not drawn again.
                    RL.BeginScissorMode(box.X0, box.Y0, box.Width, box.Height);
                    RL.ClearBackground(Background);
                    RL.EndScissorMode();
                }
                kit.Drawer.Draw(view, region);
                RL.EndTextureMode();

                RL.BeginTextureMode(fresh);
                RL.ClearBackground(Background);
                // A separate drawer paints the reference, so the one under test keeps its own
                // record of the previous frame.
                kit.Whole.Draw(view);
                RL.EndTextureMode();

                AssertSame(Read(fresh), Read(kept), when);
            }

            Image icon = (Image)sample.Named("icon"), dial = (Image)sample.Named("dial");
            Label title = (Label)sample.Named("title");
            Frame("first frame", () => { }, partial: false);
            Assert.True(region.IsWhole);
            Frame("nothing changed", () => { }, partial: false);
            Assert.True(region.IsEmpty);
            Frame("icon moved", () => icon.Rect!.AnchoredPosition += new Vec2(37f, -21f));
            Frame("icon turned", () => icon.Rect!.LocalEuler = new Vec3(0f, 0f, 20f));
            Frame("title recoloured", () => title.Color = new Rgba(1f, 0.9f, 0.3f, 1f));
            Frame("title text", () => title.Text = "Lumaze <color=#40ff80>345</color>");
            Frame("dial filled further", () => dial.FillAmount = 0.8f);
            // The size delta goes from 400 × 240 to 310 × 280, so one side uncovers background
            // while the other covers new ground; the damage has to include both the old and the
            // new box.
            Frame("panel resized", () => sample.Named("panel").Rect!.SizeDelta += new Vec2(-90f, 40f));
            // Row and label move together while their mask stays put, as scrolled content does.
            Frame("scrolled", () =>
            {
                sample.Named("row").Rect!.AnchoredPosition += new Vec2(0f, 60f);
                sample.Named("row label").Rect!.AnchoredPosition += new Vec2(0f, 60f);
            });
            Frame("caret moved", () => sample.Field.CaretPosition = 1);
            // The sample starts with a rate of 0, which keeps the caret steady for the steps
            // above.
            sample.Field.CaretBlinkRate = 2f;
            Frame("caret blinked off", () =>
            {
                // The limit of 120 frames turns a caret that never blinks into a failed assertion
                // instead of an endless loop.
                for (int i = 0; i < 120 && sample.Field.IsCaretVisible; i++) host.Run(1);
                Assert.False(sample.Field.IsCaretVisible);
            });
            Frame("caret blinked on", () =>
            {
                for (int i = 0; i < 120 && !sample.Field.IsCaretVisible; i++) host.Run(1);
                Assert.True(sample.Field.IsCaretVisible);
            });
            Frame("image added", () =>
            {
                Image added = Node.CreateUI("added", sample.Canvas.Node).Add<Image>();
                added.Rect!.SizeDelta = new Vec2(120f, 90f);
                added.Rect.AnchoredPosition = new Vec2(250f, 200f);
                // Translucent on purpose: blended over pixels that were not put back to the
                // background first, it would come out in a different colour.
                added.Color = new Rgba(0.9f, 0.2f, 0.9f, 0.7f);
            });
            Frame("icon removed", () => icon.Node.Destroy());
            Frame("group faded", () => sample.Named("panel").Node.Get<CanvasGroup>()!.Alpha = 0.4f);
        }
        finally
        {
            RL.UnloadRenderTexture(kept);
            RL.UnloadRenderTexture(fresh);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_pixel_a_graphic_lights_lies_inside_its_box(bool text)
    {
        using OwnDisplay display = OwnDisplay.Start();
        using DesktopHost host = DesktopHost.Open(new DesktopHostOptions { Width = 360, Height = 640, TargetFps = 0, FixedDelta = 1f / 60f, Audio = false });
        using var kit = new Kit(text);
        ITextMeasurer measurer = host.TextMeasurer;
        // Without fonts the layout is measured by raylib's font too, as in the game.
        if (!text) host.TextMeasurer = kit.Builtin;
        // Built after the measurer is chosen, so its labels are measured with the one this run is
        // about.
        var sample = new UiDigestTests.Sample();
        // Turned and mirrored pieces too: the box must follow the mapping, not the rectangle.
        sample.Named("icon").Rect!.LocalEuler = new Vec3(0f, 0f, 30f);
        sample.Named("title").Rect!.LocalEuler = new Vec3(0f, 0f, text ? -15f : 0f);
        // A negative x scale mirrors the dial, so its partly filled side swaps over.
        sample.Named("dial").Rect!.LocalScale = new Vec3(-1f, 1f, 1f);
        host.Run(2);
        ViewRect view = host.View;
        RenderTexture2D target = RL.LoadRenderTexture(view.Width, view.Height);
        var graphics = new List<Graphic>();
        try
        {
            kit.Drawer.Prepare(view);
            // Copied up front, because the loop below disables graphics and prepares again, which
            // replaces the drawer's prepared list.
            for (int i = 0; i < kit.Drawer.PreparedCount; i++) graphics.Add(kit.Drawer.PreparedGraphic(i)!);
            Assert.NotEmpty(graphics);
            foreach (Graphic alone in graphics)
            {
                foreach (Graphic g in graphics) g.Enabled = g == alone;
                kit.Drawer.Prepare(view);
                Assert.Equal(1, kit.Drawer.PreparedCount);
                PixelBox box = kit.Drawer.PreparedBox(0);
                RL.BeginTextureMode(target);
                RL.ClearBackground(new Color(0, 0, 0, 255));
                // No region is passed, so no damage box can cut off the stray pixels this test
                // looks for.
                kit.Drawer.Draw(view, null);
                RL.EndTextureMode();

                Color[] pixels = Read(target);
                int lit = 0, outside = 0;
                for (int y = 0; y < view.Height; y++)
                {
                    for (int x = 0; x < view.Width; x++)
                    {
                        Color c = pixels[y * view.Width + x];
                        // The target was cleared to black, so a colour channel above zero means
                        // something was drawn there.
                        if (c.R == 0 && c.G == 0 && c.B == 0) continue;
                        lit++;
                        // The box is half open: with X0 = 10 and X1 = 12 it holds columns 10 and
                        // 11.
                        if (x < box.X0 || x >= box.X1 || y < box.Y0 || y >= box.Y1) outside++;
                    }
                }
                Assert.True(lit > 0, alone.Node.Name + " drew nothing, so the test shows nothing");
                Assert.True(outside == 0, $"{alone.Node.Name}: {outside} of {lit} lit pixels outside its box {box}");
            }
        }
        finally
        {
            host.TextMeasurer = measurer;
            RL.UnloadRenderTexture(target);
        }
    }

    private static void AssertSame(Color[] expected, Color[] actual, string when)
    {
        Assert.Equal(expected.Length, actual.Length);
        int differing = 0, worst = 0;
        for (int i = 0; i < actual.Length; i++)
        {
            Color a = actual[i], e = expected[i];
            // The largest difference over the four channels. Subtracting bytes gives an int in C#,
            // so 10 - 250 is -240 and does not wrap before Abs.
            int d = Math.Max(Math.Max(Math.Abs(a.R - e.R), Math.Abs(a.G - e.G)), Math.Max(Math.Abs(a.B - e.B), Math.Abs(a.A - e.A)));
            if (d > 0) differing++;
            worst = Math.Max(worst, d);
        }
        Assert.True(differing == 0, $"{when}: {differing} pixels differ, by up to {worst}");
    }

    /// <summary>The target's pixels, top row first (render targets are stored bottom up).</summary>
    private static Color[] Read(RenderTexture2D target)
    {
        // Copies the texture into main memory; the image belongs to this method and is unloaded in
        // the finally block.
        Raylib_cs.Image image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            int w = image.Width, h = image.Height;
            var colors = new Color[w * h];
            for (int y = 0; y < h; y++)
            {
                // Flips the rows: with h = 640, output row 0 comes from image row 639. This makes
                // y count down from the top, as the pixel boxes do.
                for (int x = 0; x < w; x++) colors[y * w + x] = RL.GetImageColor(image, x, h - 1 - y);
            }
            return colors;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Two drawers over one set of caches: one keeps its picture, the other draws every frame whole.</summary>
    private sealed class Kit : IDisposable
    {
        /// <summary>
        /// Both drawers take their textures from the same caches, so a difference between their
        /// pictures comes from what was redrawn and not from the textures.
        /// </summary>
        private readonly GpuTextureCache _textures = new(new GpuTextureStore());
        private readonly TextTextureCache? _text;

        public Kit(bool text)
        {
            // Without a text cache the drawers are left with only the built-in text to draw
            // labels.
            _text = text ? new TextTextureCache(Fonts.Engine, new GpuTextureStore()) : null;
            Drawer = new UiDrawer(_textures, _text, Builtin);
            Whole = new UiDrawer(_textures, _text, Builtin);
        }

        public BuiltinText Builtin { get; } = new();

        public UiDrawer Drawer { get; }

        public UiDrawer Whole { get; }

        public void Dispose()
        {
            _text?.Dispose();
            _textures.Dispose();
        }
    }
}
