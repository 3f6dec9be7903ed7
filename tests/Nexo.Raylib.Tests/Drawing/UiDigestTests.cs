/*
 * Runs the UI drawer headless and reads what it prepared: a digest and a box per graphic, and the
 * damage between two frames. The usual path is to step the host so layout settles, call Prepare,
 * reset a DamageRegion to the view's bounds and let AddDamage fill it. Damage depends on the frame
 * prepared before, so the order and number of Prepare calls matter in each test. Sample builds the
 * canvas and applies named changes to it; it also serves the window tests, so altering its layout
 * affects both.
 */
using System.Numerics;
using Nexo.Hosting;
using Nexo.Raylib.Drawing;
using Nexo.Raylib.Tests.Text;
using Nexo.Raylib.Text;
using Nexo.Rendering;
using Nexo.UI;
using Image = Nexo.UI.Image;

namespace Nexo.Raylib.Tests.Drawing;

/// <summary>
/// The UI drawer's digests, without a window: whatever changes how a graphic draws changes its
/// digest (and only its own, where nothing else moved), and a frame prepared again as it was
/// gives the same digests and no damage.
/// </summary>
public sealed class UiDigestTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so a host exists by the time the sample builds its
    /// nodes.
    /// </summary>
    private readonly HeadlessHost _host = new(width: 720, height: 1280);
    /// <summary>
    /// Shared by both caches, so an image texture and a text texture never get the same number.
    /// </summary>
    private readonly CountingStore _store = new();
    private readonly GpuTextureCache _textures;
    private readonly TextTextureCache _text;
    private readonly UiDrawer _drawer;
    private readonly Sample _sample;
    private readonly ViewRect _view = new(0, 0, 720, 1280);

    public UiDigestTests()
    {
        _textures = new GpuTextureCache(_store);
        _text = new TextTextureCache(Fonts.Engine, _store);
        _drawer = new UiDrawer(_textures, _text, new BuiltinText());
        _sample = new Sample();
        // Lets the new nodes go through the host's steps before a test takes its first digests.
        _host.Step(2);
    }

    public void Dispose()
    {
        _text.Dispose();
        _textures.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The first string must match a case in Sample.Apply and the second a name in Sample.Named; a
    /// misspelt one throws.
    /// </summary>
    public static TheoryData<string, string, bool> Changes => new()
    {
        // What changes, whose digest must change, and whether every other graphic keeps its own.
        { "move", "icon", true },
        { "resize", "icon", true },
        { "rotate", "icon", true },
        { "recolour", "icon", true },
        { "tint", "icon", true },
        { "group alpha", "panel", true },
        { "sprite swapped", "icon", true },
        { "texture repainted", "icon", true },
        { "texture filter", "icon", true },
        { "image type", "icon", true },
        { "preserve aspect", "icon", true },
        { "slice border", "panel", true },
        { "border scale", "panel", true },
        { "fill centre", "panel", true },
        { "fill method", "dial", true },
        { "fill origin", "dial", true },
        { "fill amount", "dial", true },
        { "fill clockwise", "dial", true },
        { "label text", "title", true },
        { "label font", "title", true },
        { "label style", "title", true },
        { "label size", "title", true },
        { "label run colour", "title", true },
        { "label alignment", "title", true },
        { "label width", "title", true },
        { "mask resized", "row", false },
        { "mask resized", "row label", false },
        { "caret moved", "field text", true },
        { "caret hidden", "field text", true },
        { "field text", "field text", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_input_alone_changes_the_digest_of_what_it_draws(string change, string target, bool onlyTarget)
    {
        // Digests are copied out by graphic, since the next Prepare replaces what the drawer
        // holds. xUnit builds a new instance for each row, so each change starts from an untouched
        // sample.
        Dictionary<Graphic, ulong> before = Prepare();
        _sample.Apply(change);
        _host.Step();
        Dictionary<Graphic, ulong> after = Prepare();
        var region = new DamageRegion();
        region.Reset(new PixelBox(0, 0, _view.Width, _view.Height));
        _drawer.AddDamage(region);

        Graphic changed = _sample.Named(target);
        Assert.NotEqual(before[changed], after[changed]);
        Assert.False(region.IsEmpty, change + " left no damage");
        // A single changed graphic must stay cheap: falling back to whole damage would give a
        // correct picture but defeat the purpose of digests.
        Assert.False(region.IsWhole, change + " damaged the whole picture");
        if (onlyTarget)
        {
            foreach ((Graphic g, ulong digest) in after)
            {
                // Only graphics present in both frames are compared. The mask rows skip this
                // check, because one mask clips both the row and its label and both digests change
                // together.
                if (g != changed && before.TryGetValue(g, out ulong old)) Assert.True(old == digest, change + " changed the digest of " + g.Node.Name);
            }
        }
    }

    [Fact]
    public void The_same_frame_twice_gives_the_same_digests_and_no_damage()
    {
        Dictionary<Graphic, ulong> first = Prepare();
        // Time passes here, but the sample's caret has a blink rate of 0, so no graphic has a
        // reason to change.
        _host.Step(3);
        Dictionary<Graphic, ulong> second = Prepare();
        var region = new DamageRegion();
        region.Reset(new PixelBox(0, 0, _view.Width, _view.Height));
        _drawer.AddDamage(region);

        Assert.Equal(first, second);
        Assert.True(region.IsEmpty);
        // Every graphic of the sample draws something, so each has a box.
        for (int i = 0; i < _drawer.PreparedCount; i++) Assert.False(_drawer.PreparedBox(i).IsEmpty, _drawer.PreparedGraphic(i)!.Node.Name + " has no box");
    }

    [Fact]
    public void The_whole_picture_is_damaged_when_the_frame_before_is_not_known()
    {
        var region = new DamageRegion();
        PixelBox bounds = new(0, 0, _view.Width, _view.Height);
        // One full round of prepare, reset and collect. Each call also becomes the previous frame
        // of the next one, so the calls below form a sequence and cannot be reordered.
        bool Damage(ViewRect view)
        {
            _drawer.Prepare(view);
            region.Reset(bounds);
            _drawer.AddDamage(region);
            return region.IsWhole;
        }

        Assert.True(Damage(_view), "first frame");
        Assert.False(Damage(_view), "same frame again");
        // Shifting the view by 4 pixels moves the entire picture, so the previous frame is no
        // basis for comparison; the same shifted view a second time is.
        Assert.True(Damage(_view with { X = 4 }), "view moved");
        Assert.False(Damage(_view with { X = 4 }), "same moved view again");
        _drawer.ForgetPrevious();
        Assert.True(Damage(_view with { X = 4 }), "forgotten before preparing");
        // Done by hand rather than through Damage, because the forgetting has to fall between
        // Prepare and AddDamage.
        _drawer.Prepare(_view with { X = 4 });
        _drawer.ForgetPrevious();
        region.Reset(bounds);
        _drawer.AddDamage(region);
        Assert.True(region.IsWhole, "forgotten after preparing");

        // Returns to the unshifted view and settles there, so that whole damage in the next part
        // can only come from the unknown graphic.
        Assert.True(Damage(_view), "view back");
        Assert.False(Damage(_view), "settled again");

        // A graphic this drawer does not know: whole while it is there and in the frame after it left.
        Node odd = Node.CreateUI("odd", _sample.Canvas.Node);
        odd.Add<Sparkle>();
        _host.Step();
        Assert.True(Damage(_view), "unknown graphic shown");
        Assert.True(Damage(_view), "unknown graphic still there");
        odd.Destroy();
        _host.Step();
        // The graphic is gone, but the frame before still contained it and its extent is unknown,
        // so one more whole redraw is needed to erase it.
        Assert.True(Damage(_view), "unknown graphic just gone");
        Assert.False(Damage(_view), "unknown graphic gone a frame");
    }

    [Fact]
    public void Added_and_removed_graphics_damage_their_boxes()
    {
        Prepare();
        // Read before the node is destroyed: after the next Prepare the icon is no longer listed
        // and BoxOf would return the empty box.
        PixelBox iconBox = BoxOf(_sample.Named("icon"));
        _sample.Named("icon").Node.Destroy();
        _host.Step();
        Prepare();
        var region = new DamageRegion();
        region.Reset(new PixelBox(0, 0, _view.Width, _view.Height));
        _drawer.AddDamage(region);
        // Asks for a damage box that contains the icon's, not one equal to it, so a larger damage
        // box passes too.
        Assert.Contains(region.Boxes.ToArray(), b => b.Contains(iconBox));

        Image added = Node.CreateUI("added", _sample.Canvas.Node).Add<Image>();
        added.Rect!.SizeDelta = new Vec2(50f, 50f);
        // Measured from the canvas centre with y up, this is reference point (140, 1760) from the
        // top left. The image spans x 115 to 165, clear of the field, which starts at x 190, so
        // its damage cannot be owed to a neighbour.
        added.Rect.AnchoredPosition = new Vec2(-400f, -800f);
        _host.Step();
        Prepare();
        region.Reset(new PixelBox(0, 0, _view.Width, _view.Height));
        _drawer.AddDamage(region);
        PixelBox addedBox = BoxOf(added);
        // Needed for the next check to mean anything, as BoxOf also returns an empty box for a
        // graphic it cannot find.
        Assert.False(addedBox.IsEmpty);
        Assert.Contains(region.Boxes.ToArray(), b => b.Contains(addedBox));
    }

    [Fact]
    public void Preparing_a_settled_frame_allocates_nothing()
    {
        // The game's measurer: the headless one splits strings, and the caret is placed every frame,
        // here inside the text, after the text before it.
        _host.TextMeasurer = new SkiaTextMeasurer(Fonts.Engine);
        _sample.Field.CaretPosition = 1;
        _host.Step();
        // Two rounds before measuring: the first may fill caches for the new measurer and caret,
        // and the second gives the drawer an unchanged previous frame to compare with.
        _drawer.Prepare(_view);
        _drawer.Prepare(_view);
        var region = new DamageRegion();
        // Counts this thread only, so allocations on other threads do not disturb it. The region
        // is created before this point, but whatever it allocates in Reset or AddDamage does
        // count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            _drawer.Prepare(_view);
            region.Reset(new PixelBox(0, 0, _view.Width, _view.Height));
            _drawer.AddDamage(region);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Prepares a frame and returns its digests by graphic. It allocates a dictionary on each call,
    /// so the allocation test calls the drawer directly.
    /// </summary>
    private Dictionary<Graphic, ulong> Prepare()
    {
        _drawer.Prepare(_view);
        var digests = new Dictionary<Graphic, ulong>();
        for (int i = 0; i < _drawer.PreparedCount; i++) digests[_drawer.PreparedGraphic(i)!] = _drawer.PreparedDigest(i);
        return digests;
    }

    /// <summary>
    /// Looks the graphic up in the most recently prepared frame; one that is not in it yields the
    /// empty box.
    /// </summary>
    private PixelBox BoxOf(Graphic g)
    {
        for (int i = 0; i < _drawer.PreparedCount; i++)
        {
            if (_drawer.PreparedGraphic(i) == g) return _drawer.PreparedBox(i);
        }
        return PixelBox.Empty;
    }

    /// <summary>A graphic of a kind the drawer has never heard of.</summary>
    private sealed class Sparkle : Graphic
    {
    }

    /// <summary>Textures handed out by number, nothing uploaded.</summary>
    private sealed class CountingStore : ITextureStore
    {
        private uint _next;

        /// <summary>
        /// Incremented before use, so the first number is 1 and 0 is not handed out.
        /// </summary>
        public uint Upload(int width, int height, ReadOnlySpan<byte> rgba, bool smooth) => ++_next;

        /// <summary>
        /// Nothing to store: digests have to reflect new pixels without help from the id, which an
        /// update in place leaves alone.
        /// </summary>
        public void Update(uint id, int width, int height, ReadOnlySpan<byte> rgba)
        {
        }

        public void Release(uint id)
        {
        }
    }

    /// <summary>
    /// A small canvas with one of everything the drawer knows: a sliced panel in a canvas group, a
    /// sprite icon, a plain bar filled sideways, a radially filled dial, a label with a coloured
    /// run, a masked scroll area whose content sticks out of it, and a focused input field with
    /// its caret on. Placed in reference units (1080 × 1920) from the canvas centre.
    /// </summary>
    internal sealed class Sample
    {
        private readonly Dictionary<string, Graphic> _graphics = new();
        private readonly Sprite _checker;
        /// <summary>
        /// Used by the icon alone, so repainting it or changing its filter must leave the other
        /// graphics' digests as they were. At 8 × 2 it is also four times as wide as high, so
        /// keeping its aspect in the square icon makes a visible difference.
        /// </summary>
        private readonly Sprite _wide;

        public Sample()
        {
            Node root = Node.CreateUI("Canvas");
            Canvas = root.Add<Canvas>();
            root.World.FlushSpawns();
            _checker = Sprite.FromTexture(Checker(4, 4, new Rgba(1f, 0.8f, 0.2f, 1f), new Rgba(0.2f, 0.6f, 1f, 1f)));
            _wide = Sprite.FromTexture(Checker(8, 2, new Rgba(0.9f, 0.3f, 0.5f, 1f), new Rgba(0.3f, 1f, 0.4f, 1f)));
            var frame = Sprite.FromTexture(Frame(16, 16));

            Image panel = Add<Image>("panel", root, 300f, 300f, 400f, 240f);
            // The group holds just the panel, so fading it may change no other digest.
            panel.Node.Add<CanvasGroup>();
            panel.Sprite = frame;
            panel.Type = ImageType.Sliced;
            // Matches the 4 pixel rim that Frame paints, so the slices fall exactly on the colour
            // change.
            panel.SliceBorder = new Vector4(4f);
            panel.BorderScale = 3f;
            panel.Color = new Rgba(0.5f, 0.8f, 1f, 1f);

            Image icon = Add<Image>("icon", root, 760f, 300f, 160f, 160f);
            icon.Sprite = _wide;
            // Set explicitly so that the later switch to bilinear is a real change.
            _wide.Texture.Filter = TextureFilter.Point;

            Image bar = Add<Image>("bar", root, 540f, 600f, 800f, 60f);
            bar.Type = ImageType.Filled;
            bar.FillAmount = 0.5f;
            bar.Color = new Rgba(0.3f, 1f, 0.6f, 1f);

            Image dial = Add<Image>("dial", root, 300f, 920f, 300f, 300f);
            dial.Sprite = _checker;
            dial.Type = ImageType.Filled;
            dial.FillMethod = FillMethod.Radial360;
            dial.FillAmount = 0.3f;

            Label title = Add<Label>("title", root, 720f, 920f, 520f, 140f);
            title.Text = "Lumaze <color=#ff8040>12</color>";
            title.FontSize = 64;

            // The mask spans y 1150 to 1450. The row spans 1100 to 1300 and sticks out 50 at the
            // top; the label spans 1360 to 1480 and sticks out 30 at the bottom. It is made with
            // Box, as it has no graphic to register under a name.
            Node mask = Box("scroll", root, 540f, 1300f, 800f, 300f);
            mask.Add<RectMask>();
            Image row = Add<Image>("row", mask, 540f, 1200f, 700f, 200f);
            row.Color = new Rgba(1f, 0.4f, 0.3f, 1f);
            Label rowLabel = Add<Label>("row label", mask, 540f, 1420f, 700f, 120f);
            rowLabel.Text = "Row one, half hidden";
            rowLabel.FontSize = 56;

            Image back = Add<Image>("field", root, 540f, 1680f, 700f, 110f);
            back.Color = new Rgba(0.15f, 0.2f, 0.35f, 1f);
            Field = back.Node.Add<InputField>();
            Label text = Node.CreateUI("field text", back.Node).Add<Label>();
            // Stretched to its parent with a margin of 10 instead of being placed by centre and
            // size, which is why this label bypasses Add and is registered by hand.
            text.Rect!.Stretch(10f, 10f, 10f, 10f);
            text.FontSize = 60;
            _graphics["field text"] = text;
            Field.TextLabel = text;
            // A steady caret: blinking would change the field text's digest between otherwise
            // equal frames.
            Field.CaretBlinkRate = 0f;
            Field.Text = "abc";
            Field.Focus();
        }

        public Canvas Canvas { get; }

        public InputField Field { get; }

        public Graphic Named(string name) => _graphics[name];

        /// <summary>
        /// Makes exactly one change to the sample as built. The values are chosen to differ from
        /// those set in the constructor; if a starting value there is altered to match, the change
        /// does nothing and its test fails.
        /// </summary>
        public void Apply(string change)
        {
            Image icon = (Image)Named("icon"), panel = (Image)Named("panel"), dial = (Image)Named("dial");
            Label title = (Label)Named("title");
            switch (change)
            {
                case "move": icon.Rect!.AnchoredPosition += new Vec2(7f, -3f); break;
                case "resize": icon.Rect!.SizeDelta += new Vec2(10f, 0f); break;
                case "rotate": icon.Rect!.LocalEuler = new Vec3(0f, 0f, 10f); break;
                case "recolour": icon.Color = new Rgba(1f, 0.5f, 0.5f, 1f); break;
                case "tint": icon.Tint = new Rgba(0.8f, 0.8f, 0.8f, 1f); break;
                case "group alpha": panel.Node.Get<CanvasGroup>()!.Alpha = 0.5f; break;
                case "sprite swapped": icon.Sprite = _checker; break;
                case "texture repainted": _wide.Texture.SetPixel(0, 0, new Rgba(0f, 0f, 0f, 1f)); break;
                case "texture filter": _wide.Texture.Filter = TextureFilter.Bilinear; break;
                // With an amount of 1 the filled icon still shows in full, yet the switch of type
                // must give a new digest.
                case "image type": icon.Type = ImageType.Filled; icon.FillAmount = 1f; break;
                case "preserve aspect": icon.PreserveAspect = true; break;
                case "slice border": panel.SliceBorder = new Vector4(5f, 4f, 4f, 4f); break;
                case "border scale": panel.BorderScale = 2f; break;
                case "fill centre": panel.FillCenter = false; break;
                case "fill method": dial.FillMethod = FillMethod.Vertical; break;
                case "fill origin": dial.FillOrigin = 2; break;
                // A small step: 1 percent more of a full turn, from 108 to 111.6 degrees.
                case "fill amount": dial.FillAmount = 0.31f; break;
                case "fill clockwise": dial.FillClockwise = !dial.FillClockwise; break;
                case "label text": title.Text = "Lumaze <color=#ff8040>13</color>"; break;
                case "label font": title.Font = "Noto Serif"; break;
                case "label style": title.Style = FontStyle.Bold; break;
                case "label size": title.FontSize = 60; break;
                // The last colour digit goes from 0 to 1, a single step in blue, while the visible
                // letters stay the same.
                case "label run colour": title.Text = "Lumaze <color=#ff8041>12</color>"; break;
                case "label alignment": title.Alignment = TextAlign.Center; break;
                case "label width": title.Rect!.SizeDelta += new Vec2(-60f, 0f); break;
                // The row's parent is the mask node. Losing 40 in height leaves y 1170 to 1430,
                // which cuts further into both the row and its label.
                case "mask resized": Named("row").Node.Parent!.Rect!.SizeDelta += new Vec2(0f, -40f); break;
                case "caret moved": Field.CaretPosition = 1; break;
                case "caret hidden": Field.EndEdit(); break;
                // Same length as the text before it, so only the last letter differs.
                case "field text": Field.Text = "abd"; break;
                default: throw new ArgumentException("No change called " + change);
            }
        }

        private T Add<T>(string name, Node parent, float x, float y, float width, float height)
            where T : Graphic, new()
        {
            T g = Box(name, parent, x, y, width, height).Add<T>();
            _graphics[name] = g;
            return g;
        }

        /// <summary>A node centred on reference point (x, y), y down from the top, whatever its parent.</summary>
        private Node Box(string name, Node parent, float x, float y, float width, float height)
        {
            Node node = Node.CreateUI(name, parent);
            node.Rect!.SizeDelta = new Vec2(width, height);
            // Turns a point measured from the top left into an offset from the canvas centre with
            // y up: the panel's (300, 300) becomes (-240, 660).
            Vec2 centre = new(x - 540f, 960f - y);
            // Takes off the offsets of the ancestors below the canvas. The row's centre is (0,
            // -240) and its mask sits at (0, -340), leaving (0, 100). This holds only while those
            // ancestors are neither scaled nor turned, and needs Canvas to be assigned first.
            for (Node? p = parent; p != Canvas.Node && p != null; p = p.Parent) centre -= p.Rect!.AnchoredPosition;
            node.Rect.AnchoredPosition = centre;
            return node;
        }

        private static Texture Checker(int w, int h, Rgba a, Rgba b)
        {
            var t = new Texture(w, h, "checker");
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++) t.SetPixel(x, y, (x + y) % 2 == 0 ? a : b);
            }
            return t;
        }

        private static Texture Frame(int w, int h)
        {
            var t = new Texture(w, h, "frame");
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // For 16 × 16 the rim is columns and rows 0 to 3 and 12 to 15, around an 8 × 8
                    // centre. The centre has its own colour, so leaving it out when slicing can be
                    // seen.
                    bool edge = x < 4 || y < 4 || x >= w - 4 || y >= h - 4;
                    t.SetPixel(x, y, edge ? Rgba.White : new Rgba(0.3f, 0.3f, 0.5f, 0.8f));
                }
            }
            return t;
        }
    }
}
