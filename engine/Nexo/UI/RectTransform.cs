namespace Nexo;

/// <summary>A UI rectangle: anchors, pivot and size relative to the parent rectangle.</summary>
public class RectTransform : Transform
{
    public RectTransform(Node node)
        : base(node)
    {
    }

    /// <summary>Copies the rectangle's own layout values from another one.</summary>
    public virtual void CopyRectFrom(RectTransform other)
    {
    }
}
