using Nexo.Rendering;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// Decides how much of the front of a frame's draw list can come from a picture kept from an
/// earlier frame. Most of a board stands still while a few balls move over it: what is drawn
/// before the first thing that changed is drawn once into the picture, and each frame starts
/// from a copy of it. A draw item is a renderer with its digest (<see cref="DrawFingerprint"/>);
/// the frame key covers what every item depends on (view size, cameras, clear colour).
/// </summary>
internal sealed class StillPrefix
{
    /// <summary>Fewer items than this are cheaper to draw than the copy of a picture.</summary>
    public const int MinItems = 8;

    /// <summary>A front part is kept only once it has stood still for this many frames in a row.</summary>
    public const int SettleFrames = 3;

    private Renderer[] _prevItems = new Renderer[256];
    private ulong[] _prevHashes = new ulong[256];
    private int _prevCount;
    private ulong _prevKey;
    private readonly int[] _stableHistory = new int[SettleFrames];
    private int _historyFilled;

    private Renderer[] _keptItems = new Renderer[256];
    private ulong[] _keptHashes = new ulong[256];
    private ulong _keptKey;

    /// <summary>How many leading items the kept picture holds; 0 when there is none.</summary>
    public int KeptCount { get; private set; }

    /// <summary>Goes up each time the kept picture is made anew, so other pictures built from the same items know they are behind.</summary>
    public int Generation { get; private set; }

    /// <summary>Forgets the kept picture (its target was lost or remade).</summary>
    public void Invalidate()
    {
        KeptCount = 0;
        Generation++;
    }

    /// <summary>
    /// Plans a frame: returns how many leading items are drawn from the kept picture, and whether
    /// that picture must first be drawn anew (from those items).
    /// </summary>
    public int Plan(ReadOnlySpan<Renderer> items, ReadOnlySpan<ulong> hashes, ulong frameKey, out bool rebuild)
    {
        int stable = frameKey == _prevKey ? CommonPrefix(items, hashes, _prevItems, _prevHashes, _prevCount) : 0;
        if (frameKey != _prevKey) _historyFilled = 0;
        Array.Copy(_stableHistory, 0, _stableHistory, 1, SettleFrames - 1);
        _stableHistory[0] = stable;
        _historyFilled = Math.Min(SettleFrames, _historyFilled + 1);
        int settled = _historyFilled < SettleFrames ? 0 : Smallest(_stableHistory);
        Remember(items, hashes, ref _prevItems, ref _prevHashes);
        _prevCount = items.Length;
        _prevKey = frameKey;

        bool keptHolds = KeptCount > 0 && frameKey == _keptKey && KeptCount <= items.Length
                         && CommonPrefix(items, hashes, _keptItems, _keptHashes, KeptCount) >= KeptCount;
        rebuild = false;
        // A kept picture that still holds is used until a clearly longer still part is worth a new one.
        if (keptHolds && settled < KeptCount + MinItems) return KeptCount;
        if (settled >= MinItems)
        {
            Remember(items[..settled], hashes[..settled], ref _keptItems, ref _keptHashes);
            KeptCount = settled;
            _keptKey = frameKey;
            Generation++;
            rebuild = true;
            return settled;
        }
        if (KeptCount > 0) Invalidate();
        return 0;
    }

    private static int Smallest(int[] values)
    {
        int min = int.MaxValue;
        foreach (int v in values) min = Math.Min(min, v);
        return min;
    }

    private static int CommonPrefix(ReadOnlySpan<Renderer> items, ReadOnlySpan<ulong> hashes, Renderer[] otherItems, ulong[] otherHashes, int otherCount)
    {
        int n = Math.Min(items.Length, otherCount);
        int i = 0;
        while (i < n && hashes[i] == otherHashes[i] && ReferenceEquals(items[i], otherItems[i])) i++;
        return i;
    }

    private static void Remember(ReadOnlySpan<Renderer> items, ReadOnlySpan<ulong> hashes, ref Renderer[] intoItems, ref ulong[] intoHashes)
    {
        if (intoItems.Length < items.Length)
        {
            intoItems = new Renderer[Math.Max(items.Length, intoItems.Length * 2)];
            intoHashes = new ulong[intoItems.Length];
        }
        items.CopyTo(intoItems);
        hashes.CopyTo(intoHashes);
    }
}
