/*
 * Checks how text requests become cache keys and how the texture cache makes, reuses and releases
 * pictures. The key tests compare requests directly: what draws alike must share a key, and what
 * draws differently must not. The cache tests pass a RecordingStore in place of real textures and
 * call Get for each text drawn, then EndFrame, which closes the frame and lets old or excess
 * pictures go. The last tests examine the rasterizer's pixels and its cropping without a cache.
 */
using Nexo.Raylib.Drawing;
using Nexo.Raylib.Text;
using Nexo.UI;

namespace Nexo.Raylib.Tests.Text;

public class TextCacheTests
{
    [Fact]
    public void Requests_that_draw_the_same_pixels_share_a_key()
    {
        // Sizes 30.02 and 29.99 must round to the same step, which cutting off the decimals would
        // not do. Box widths 199.2 and 199.9 share a key too, so they are not rounded to the
        // nearest pixel, and the spaces around the family name do not count.
        TextRequest a = TextRequest.Plain("Bloom", "Noto Sans", FontStyle.Bold, 30.02f, new Vec2(199.2f, 40.4f));
        TextRequest b = TextRequest.Plain("Bloom", " Noto Sans ", FontStyle.Bold, 29.99f, new Vec2(199.9f, 40.9f));

        Assert.Equal(a.Key, b.Key);
    }

    /// <summary>
    /// Each row differs from the plain "Bloom" request in one respect: text, style, family, size,
    /// box width, alignment, wrapping or run colour. A property missing from the key would make the
    /// cache return another request's picture.
    /// </summary>
    public static TheoryData<TextRequest> Variations => new()
    {
        TextRequest.Plain("Bloom!", "Noto Sans", FontStyle.Bold, 30f, new Vec2(200f, 40f)),
        TextRequest.Plain("Bloom", "Noto Sans", FontStyle.Italic, 30f, new Vec2(200f, 40f)),
        TextRequest.Plain("Bloom", "Noto Sans CJK JP", FontStyle.Bold, 30f, new Vec2(200f, 40f)),
        TextRequest.Plain("Bloom", "Noto Sans", FontStyle.Bold, 31f, new Vec2(200f, 40f)),
        TextRequest.Plain("Bloom", "Noto Sans", FontStyle.Bold, 30f, new Vec2(201f, 40f)),
        TextRequest.Plain("Bloom", "Noto Sans", FontStyle.Bold, 30f, new Vec2(200f, 40f), HorizontalAlign.Center),
        TextRequest.Plain("Bloom", "Noto Sans", FontStyle.Bold, 30f, new Vec2(200f, 40f), wrap: false),
        new(new[] { new RichRun("Bloom", FontStyle.Bold, new Rgba(1f, 0f, 0f)) }, "Noto Sans", 30f, new Vec2(200f, 40f)),
    };

    [Theory]
    [MemberData(nameof(Variations))]
    public void Anything_that_changes_the_picture_changes_the_key(TextRequest changed)
    {
        TextRequest original = TextRequest.Plain("Bloom", "Noto Sans", FontStyle.Bold, 30f, new Vec2(200f, 40f));
        Assert.NotEqual(original.Key, changed.Key);
    }

    [Fact]
    public void Text_cannot_imitate_the_separators_of_another_run_list()
    {
        // A plain join would read both as the same text with the same looks.
        var one = new TextRequest(new[] { new RichRun("a|0,,1:b") }, null, 20f);
        // The single run above holds the very characters a joined key could place between "a" and
        // "b", so the key has to mark where each text ends.
        var two = new TextRequest(new[] { new RichRun("a"), new RichRun("b") }, null, 20f);
        Assert.NotEqual(one.Key, two.Key);

        // The same trap for placed runs, whose imitation must also include size and position.
        var p1 = new PlacedTextRequest(new[] { new PlacedRun("x|0,20,0,0,,1:y", FontStyle.Normal, 20f, null, 0f, 0f) }, null, new Vec2(100f, 30f));
        var p2 = new PlacedTextRequest(new[] { new PlacedRun("x", FontStyle.Normal, 20f, null, 0f, 0f), new PlacedRun("y", FontStyle.Normal, 20f, null, 0f, 0f) }, null, new Vec2(100f, 30f));
        Assert.NotEqual(p1.Key, p2.Key);
    }

    [Fact]
    public void Placed_runs_snap_to_quarter_pixels()
    {
        PlacedTextRequest Make(float x) => new(new[] { new PlacedRun("Lumaze", FontStyle.Normal, 24f, null, x, 10f) }, null, new Vec2(300f, 40f));

        // 10.01 and 9.99 both snap to 10, while 10.5 lies two quarter steps further. Snapping goes
        // to the nearest step; rounding down would put 9.99 at 9.75 and make a second picture.
        Assert.Equal(Make(10.01f).Key, Make(9.99f).Key);
        Assert.NotEqual(Make(10f).Key, Make(10.5f).Key);
    }

    public static TheoryData<PlacedRun> PlacedVariations => new()
    {
        new PlacedRun("Stage 8", FontStyle.Normal, 24f, null, 10f, 4f),
        new PlacedRun("Stage 7", FontStyle.Bold, 24f, null, 10f, 4f),
        new PlacedRun("Stage 7", FontStyle.Normal, 25f, null, 10f, 4f),
        new PlacedRun("Stage 7", FontStyle.Normal, 24f, null, 10.5f, 4f),
        new PlacedRun("Stage 7", FontStyle.Normal, 24f, null, 10f, 5f),
        new PlacedRun("Stage 7", FontStyle.Normal, 24f, new Rgba(1f, 1f, 1f), 10f, 4f),
    };

    [Theory]
    [MemberData(nameof(PlacedVariations))]
    public void Anything_that_changes_a_placed_picture_changes_its_key(PlacedRun changed)
    {
        var original = new PlacedTextRequest(new[] { new PlacedRun("Stage 7", FontStyle.Normal, 24f, null, 10f, 4f) }, null, new Vec2(300f, 40f));
        var other = new PlacedTextRequest(new[] { changed }, null, new Vec2(300f, 40f));
        Assert.NotEqual(original.Key, other.Key);
        // These two reuse the original's runs, so only the family or only the box width can make
        // the keys differ.
        Assert.NotEqual(original.Key, new PlacedTextRequest(original.Runs, "Noto Serif", original.Box).Key);
        Assert.NotEqual(original.Key, new PlacedTextRequest(original.Runs, null, new Vec2(301f, 40f)).Key);
    }

    [Fact]
    public void Run_colours_that_round_to_the_same_bytes_share_a_key()
    {
        PlacedTextRequest Make(float red) => new(new[] { new PlacedRun("7", FontStyle.Bold, 24f, new Rgba(red, 0.5f, 0f), 0f, 0f) }, null, new Vec2(40f, 40f));
        // As a byte, 0.8 gives 204 and 0.8001 gives 204.03, which rounds to 204 as well; 0.9 gives
        // about 229.5 and stays apart.
        Assert.Equal(Make(0.8f).Key, Make(0.8001f).Key);
        Assert.NotEqual(Make(0.8f).Key, Make(0.9f).Key);
    }

    [Fact]
    public void A_reused_request_finds_its_pictures_again_and_the_cache_keeps_its_own_copy_of_the_runs()
    {
        // Request and run list are changed in place between the calls to Get. An entry that still
        // pointed at that list would change its text along with it, and "Launches: 3" could no
        // longer be found.
        var store = new RecordingStore();
        using var cache = new TextTextureCache(Fonts.Engine, store);
        var runs = new List<PlacedRun> { new("Launches: 3", FontStyle.Normal, 28f, null, 0f, 0f) };
        var request = new PlacedTextRequest();
        request.Set(runs, "Noto Sans", new Vec2(300f, 40f));
        TextPicture three = cache.Get(request);

        // The drawer's pattern: one request and one run list, refilled for every label.
        runs[0] = runs[0] with { Text = "Launches: 4" };
        // Set is called again after each change to the list, so that the request takes in the new
        // content before the next Get.
        request.Set(runs, "Noto Sans", new Vec2(300f, 40f));
        TextPicture four = cache.Get(request);
        runs[0] = runs[0] with { Text = "Launches: 3" };
        request.Set(runs, "Noto Sans", new Vec2(300f, 40f));

        Assert.NotSame(three, four);
        Assert.Same(three, cache.Get(request));
        // Three calls to Get make two misses: the final "Launches: 3" is served from the first
        // entry.
        Assert.Equal(2, cache.Misses);
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void A_picture_is_made_once_and_drawn_from_the_cache_after()
    {
        var store = new RecordingStore();
        using var cache = new TextTextureCache(Fonts.Engine, store, keepFrames: 3);
        TextRequest request = TextRequest.Plain("Launches: 3", "Noto Sans", FontStyle.Normal, 28f, new Vec2(300f, 40f));

        TextPicture first = cache.Get(request);
        cache.EndFrame();
        // A new but equal request is used on purpose: the lookup must go by content, not by
        // object.
        TextPicture again = cache.Get(TextRequest.Plain("Launches: 3", "Noto Sans", FontStyle.Normal, 28f, new Vec2(300f, 40f)));

        Assert.Same(first, again);
        Assert.Single(store.Uploaded);
        Assert.Equal(1, cache.Misses);
        // No run has a colour of its own, so the whole text lies in the tinted layer and the
        // coloured one is not made.
        Assert.NotNull(first.Tinted);
        Assert.Null(first.Colored);
    }

    [Fact]
    public void Coloured_runs_get_a_layer_of_their_own()
    {
        var store = new RecordingStore();
        using var cache = new TextTextureCache(Fonts.Engine, store);
        // "Stage " has no colour and goes to the tinted layer, while "7" brings its own and goes
        // to the coloured one, which makes two uploads for one picture.
        var request = new TextRequest(new[] { new RichRun("Stage "), new RichRun("7", FontStyle.Bold, new Rgba(1f, 0.8f, 0.2f)) }, "Noto Sans", 28f);

        TextPicture picture = cache.Get(request);

        Assert.NotNull(picture.Tinted);
        Assert.NotNull(picture.Colored);
        Assert.Equal(2, store.Uploaded.Count);
    }

    [Fact]
    public void Pictures_not_drawn_for_a_while_are_released()
    {
        var store = new RecordingStore();
        using var cache = new TextTextureCache(Fonts.Engine, store, keepFrames: 2);
        // "old" is fetched once, before the first frame ends, and then left through four frame
        // ends, beyond the two it may be kept. "kept" is fetched in each frame, which renews it.
        cache.Get(TextRequest.Plain("old", null, FontStyle.Normal, 20f));
        for (int frame = 0; frame < 4; frame++)
        {
            cache.Get(TextRequest.Plain("kept", null, FontStyle.Normal, 20f));
            cache.EndFrame();
        }

        Assert.Equal(1, cache.Count);
        Assert.Single(store.Released);
        // The first upload belongs to "old", so this shows that the right texture was released and
        // not just any.
        Assert.Equal(store.Uploaded[0], store.Released[0]);
    }

    [Fact]
    public void Over_budget_the_oldest_go_first_but_never_what_was_just_drawn()
    {
        var store = new RecordingStore();
        // A budget of one byte is exceeded by any picture, and 1000 frames rule out release by
        // age, so only the budget can remove something here.
        using var cache = new TextTextureCache(Fonts.Engine, store, keepFrames: 1000, byteBudget: 1);
        cache.Get(TextRequest.Plain("first", null, FontStyle.Normal, 20f));
        cache.EndFrame();
        cache.Get(TextRequest.Plain("second", null, FontStyle.Normal, 20f));
        cache.EndFrame();
        cache.Get(TextRequest.Plain("third", null, FontStyle.Normal, 20f));
        cache.EndFrame();

        // Over budget: everything older than the frame just drawn is gone, that one stays.
        Assert.Equal(1, cache.Count);
        // The store numbers uploads from 1, so 1 and 2 are "first" and "second". The ids are
        // sorted before comparing, which leaves the order of release unchecked.
        Assert.Equal(new uint[] { 1, 2 }, store.Released.OrderBy(x => x).ToArray());
    }

    [Fact]
    public void The_tinted_layer_is_white_with_coverage_in_alpha()
    {
        GlyphLayout layout = Fonts.Engine.Layout(TextRequest.Plain("Hg", "Noto Sans", FontStyle.Normal, 40f));
        TextBitmap bitmap = TextRasterizer.Rasterize(layout, Vec2.Zero, TextLayer.Tinted)!;

        Assert.True(bitmap.InkPixels() > 100);
        for (int i = 0; i < bitmap.Pixels.Length; i += 4)
        {
            // Pixels with almost no coverage are passed over, so their colour is not tested; the
            // others may miss full white by 5 for rounding.
            if (bitmap.Pixels[i + 3] < 8) continue;
            Assert.True(bitmap.Pixels[i] >= 250 && bitmap.Pixels[i + 1] >= 250 && bitmap.Pixels[i + 2] >= 250);
        }
        // "g" reaches below its line box and still lies inside the picture.
        Assert.True(bitmap.OffsetY + bitmap.Height > layout.Lines[0].Top + layout.Lines[0].Height * 0.8f);
        // The layout has no coloured run, so that layer has no ink and gives null instead of an
        // empty bitmap.
        Assert.Null(TextRasterizer.Rasterize(layout, Vec2.Zero, TextLayer.Colored));
    }

    [Fact]
    public void Pictures_are_cut_to_their_ink_and_keep_its_place()
    {
        const int w = 40, h = 30;
        var pixels = new byte[w * h * 4];
        // Four bytes per pixel with alpha last, so + 3 marks coverage and leaves the colour at
        // zero.
        void Ink(int x, int y) => pixels[(y * w + x) * 4 + 3] = 200;
        Ink(10, 5);
        Ink(25, 20);

        TextBitmap cropped = TextRasterizer.Crop(pixels, w, h, offsetX: -8, offsetY: -6)!;

        // One pixel of room on each side for the filter.
        Assert.Equal((18, 18), (cropped.Width, cropped.Height));
        // The ink spans 10 to 25 and 5 to 20, 16 pixels each way, and the border makes 18. The
        // crop therefore starts at (9, 4), which is added to the given offset so that the picture
        // stays in place on screen.
        Assert.Equal((-8 + 9, -6 + 4), (cropped.OffsetX, cropped.OffsetY));
        Assert.Equal(2, cropped.InkPixels());
        // The ink at (10, 5) moves by that start to (1, 1), and the ink at (25, 20) to (16, 16).
        Assert.Equal(200, cropped.AlphaAt(1, 1));
        Assert.Equal(200, cropped.AlphaAt(16, 16));
        Assert.Null(TextRasterizer.Crop(new byte[w * h * 4], w, h, 0, 0));
    }

    /// <summary>
    /// Keeps only the ids of uploads and releases, so the cache can be tested without a window or
    /// graphics context.
    /// </summary>
    private sealed class RecordingStore : ITextureStore
    {
        public List<uint> Uploaded { get; } = new();

        public List<uint> Released { get; } = new();

        public uint Upload(int width, int height, ReadOnlySpan<byte> rgba, bool smooth)
        {
            // Each upload in these tests also checks that the buffer holds exactly four bytes per
            // pixel.
            Assert.Equal(width * height * 4, rgba.Length);
            // Ids follow the number of uploads, which releases do not reduce, so no id is given
            // out twice.
            uint id = (uint)Uploaded.Count + 1;
            Uploaded.Add(id);
            return id;
        }

        public void Update(uint id, int width, int height, ReadOnlySpan<byte> rgba)
        {
        }

        public void Release(uint id) => Released.Add(id);
    }
}
