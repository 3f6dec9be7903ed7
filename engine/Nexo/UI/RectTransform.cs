namespace Nexo;

/// <summary>A UI rectangle: anchors, pivot and size relative to the parent rectangle.</summary>
public class RectTransform : Transform
{
    private Vec2 _sizeDelta = new(100f, 100f);

    public RectTransform(Node node)
        : base(node)
    {
    }

    /// <summary>Size added to the anchored area; with both anchors together this is the size.</summary>
    public Vec2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; MarkDirty(); }
    }

    /// <summary>Copies the rectangle's own layout values from another one.</summary>
    public virtual void CopyRectFrom(RectTransform other)
    {
        _sizeDelta = other._sizeDelta;
        MarkDirty();
    }
}
