namespace Nexo.Raylib.Drawing;

/// <summary>
/// The part of a picture that changed since the last frame, as a few boxes that do not overlap.
/// Boxes that touch are joined, and when there are too many the two that waste least when joined
/// become one, so a frame redraws at most <see cref="MaxBoxes"/> boxes. A region can also be the
/// whole picture, which is what it falls back to when the boxes would cover most of it anyway.
/// </summary>
internal sealed class DamageRegion
{
    public const int MaxBoxes = 12;

    /// <summary>Past this share of the picture, drawing it whole is cheaper than box by box.</summary>
    public const double WholeShare = 0.6;

    private readonly PixelBox[] _boxes = new PixelBox[MaxBoxes + 1];
    private int _count;

    /// <summary>The picture the region lies in; boxes are clipped to it.</summary>
    public PixelBox Bounds { get; private set; }

    /// <summary>Whether the whole picture changed.</summary>
    public bool IsWhole { get; private set; }

    /// <summary>Whether nothing changed.</summary>
    public bool IsEmpty => !IsWhole && _count == 0;

    /// <summary>The boxes to redraw: the whole picture when <see cref="IsWhole"/>.</summary>
    public ReadOnlySpan<PixelBox> Boxes
    {
        get
        {
            if (IsWhole)
            {
                _boxes[0] = Bounds;
                return _boxes.AsSpan(0, Bounds.IsEmpty ? 0 : 1);
            }
            return _boxes.AsSpan(0, _count);
        }
    }

    /// <summary>Empties the region for a picture of that size.</summary>
    public void Reset(PixelBox bounds)
    {
        Bounds = bounds;
        IsWhole = false;
        _count = 0;
    }

    public void AddWhole()
    {
        IsWhole = true;
        _count = 0;
    }

    /// <summary>Copies another region (its boxes and bounds).</summary>
    public void CopyFrom(DamageRegion other)
    {
        Bounds = other.Bounds;
        IsWhole = other.IsWhole;
        _count = other._count;
        Array.Copy(other._boxes, _boxes, _count);
    }

    public void Add(PixelBox box)
    {
        if (IsWhole) return;
        box = box.Intersect(Bounds);
        if (box.IsEmpty) return;
        // Join with every box it touches, again and again, so the boxes never overlap.
        bool joined;
        do
        {
            joined = false;
            for (int i = 0; i < _count; i++)
            {
                if (!Touches(_boxes[i], box)) continue;
                box = box.Union(_boxes[i]);
                _boxes[i] = _boxes[--_count];
                joined = true;
                break;
            }
        }
        while (joined);
        _boxes[_count++] = box;
        if (_count > MaxBoxes) JoinCheapestPair();
        if (CoveredArea() > WholeShare * Bounds.Area) AddWhole();
    }

    /// <summary>Grows every box by <paramref name="by"/> pixels on each side, joining those that come to touch.</summary>
    public void Inflate(int by) => Inflate(by, by);

    /// <summary>Grows every box by <paramref name="dx"/> pixels left and right and <paramref name="dy"/> up and down.</summary>
    public void Inflate(int dx, int dy)
    {
        if (IsWhole || _count == 0 || (dx <= 0 && dy <= 0)) return;
        Span<PixelBox> grown = stackalloc PixelBox[_count];
        for (int i = 0; i < _count; i++) grown[i] = _boxes[i].Inflate(Math.Max(0, dx), Math.Max(0, dy));
        _count = 0;
        foreach (PixelBox b in grown) Add(b);
    }

    public long CoveredArea()
    {
        if (IsWhole) return Bounds.Area;
        long sum = 0;
        for (int i = 0; i < _count; i++) sum += _boxes[i].Area;
        return sum;
    }

    private static bool Touches(PixelBox a, PixelBox b) => a.X0 <= b.X1 && b.X0 <= a.X1 && a.Y0 <= b.Y1 && b.Y0 <= a.Y1;

    private void JoinCheapestPair()
    {
        int bestI = 0, bestJ = 1;
        long bestWaste = long.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            for (int j = i + 1; j < _count; j++)
            {
                long waste = _boxes[i].Union(_boxes[j]).Area - _boxes[i].Area - _boxes[j].Area;
                if (waste < bestWaste)
                {
                    bestWaste = waste;
                    bestI = i;
                    bestJ = j;
                }
            }
        }
        PixelBox joined = _boxes[bestI].Union(_boxes[bestJ]);
        _boxes[bestJ] = _boxes[--_count];
        _boxes[bestI] = _boxes[--_count];
        // The joined box may now touch others: add it like a new one.
        Add(joined);
    }
}
