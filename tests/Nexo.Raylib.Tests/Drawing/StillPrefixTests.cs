using Nexo.Hosting;
using Nexo.Raylib.Drawing;
using Nexo.Rendering;

namespace Nexo.Raylib.Tests.Drawing;

public class StillPrefixTests : IDisposable
{
    private const ulong Key = 42;
    private readonly HeadlessHost _host = new();
    private readonly Renderer[] _items;
    private readonly ulong[] _hashes;

    public StillPrefixTests()
    {
        _items = new Renderer[40];
        _hashes = new ulong[40];
        for (int i = 0; i < _items.Length; i++)
        {
            _items[i] = new Node("Item " + i).Add<ShapeRenderer>();
            _hashes[i] = (ulong)i * 1000;
        }
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_front_is_kept_once_it_stood_still_and_then_drawn_from_the_picture()
    {
        var still = new StillPrefix();
        var plans = new List<(int Count, bool Rebuild)>();
        for (int frame = 0; frame < 6; frame++)
        {
            Move(30, frame);
            plans.Add((Plan(still, out bool rebuild), rebuild));
        }
        // Nothing until the front has stood still for the settle frames; then one picture of the 30 still items, used from then on.
        Assert.Equal([(0, false), (0, false), (0, false), (30, true), (30, false), (30, false)], plans);
        Assert.Equal(30, still.KeptCount);
    }

    [Theory]
    [InlineData(3, 0, false)] // a change near the front: what stands before it is too little to keep
    [InlineData(10, 10, true)] // a change in the kept part: a new, shorter picture of what stood still before it
    [InlineData(29, 29, true)]
    [InlineData(30, 30, false)] // the first item after it: the picture holds
    [InlineData(39, 30, false)]
    public void A_change_in_the_kept_part_replaces_the_picture_and_one_after_it_does_not(int changed, int expectedCount, bool expectRebuild)
    {
        var still = new StillPrefix();
        Settle(still, moving: 30);
        int generation = still.Generation;
        _hashes[changed] ^= 0xABCDEF;
        int count = Plan(still, out bool rebuild);
        Assert.Equal(expectedCount, count);
        Assert.Equal(expectRebuild, rebuild);
        // Whenever the old picture is no longer used, the glow's picture must know it too.
        Assert.Equal(changed < 30, still.Generation != generation);
    }

    [Fact]
    public void A_renderer_swapped_for_another_with_the_same_digest_is_not_taken_for_it()
    {
        var still = new StillPrefix();
        Settle(still, moving: 30);
        _items[5] = new Node("Stranger").Add<ShapeRenderer>();
        Assert.Equal(0, Plan(still, out _));
    }

    [Fact]
    public void A_new_frame_key_means_nothing_kept_holds()
    {
        var still = new StillPrefix();
        Settle(still, moving: 30);
        Assert.Equal(0, still.Plan(_items, _hashes, Key + 1, out bool rebuild));
        Assert.False(rebuild);
        Assert.Equal(0, still.KeptCount);
    }

    [Fact]
    public void A_still_front_shorter_than_the_copy_is_worth_is_never_kept()
    {
        var still = new StillPrefix();
        for (int frame = 0; frame < 10; frame++)
        {
            Move(StillPrefix.MinItems - 1, frame);
            Assert.Equal(0, Plan(still, out bool rebuild));
            Assert.False(rebuild);
        }
    }

    [Fact]
    public void The_picture_grows_once_clearly_more_stands_still_and_not_for_every_item()
    {
        var still = new StillPrefix();
        Settle(still, moving: 10);
        Assert.Equal(10, still.KeptCount);
        // What moved at 10 comes to rest; the next mover is a few items on: not worth a new picture.
        for (int frame = 0; frame < 5; frame++)
        {
            Move(10 + StillPrefix.MinItems - 1, frame);
            Assert.Equal(10, Plan(still, out bool rebuild));
            Assert.False(rebuild);
        }
        // Now everything up to 30 rests: after the settle frames the picture is made again, longer.
        var plans = new List<(int, bool)>();
        for (int frame = 0; frame < StillPrefix.SettleFrames + 1; frame++)
        {
            Move(30, frame);
            plans.Add((Plan(still, out bool rebuild), rebuild));
        }
        Assert.Equal((30, true), plans[StillPrefix.SettleFrames - 1]);
        Assert.Equal((30, false), plans[^1]);
    }

    [Fact]
    public void Fewer_items_than_the_picture_holds_replace_it()
    {
        var still = new StillPrefix();
        Settle(still, moving: 30);
        Assert.Equal(20, still.Plan(_items.AsSpan(0, 20), _hashes.AsSpan(0, 20), Key, out bool rebuild));
        Assert.True(rebuild);
    }

    // Items from `first` on change every frame; those before it stand still.
    private void Move(int first, int frame)
    {
        for (int i = first; i < _items.Length; i++) _hashes[i] = (ulong)(i * 1000 + frame + 1);
    }

    private void Settle(StillPrefix still, int moving)
    {
        for (int frame = 0; frame < StillPrefix.SettleFrames + 1; frame++)
        {
            Move(moving, frame);
            Plan(still, out _);
        }
        Move(moving, 99);
    }

    private int Plan(StillPrefix still, out bool rebuild) => still.Plan(_items, _hashes, Key, out rebuild);
}
