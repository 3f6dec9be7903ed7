namespace Nexo.UI;

/// <summary>
/// One graphic to draw, in canvas draw order, with what its ancestors add: the combined canvas
/// group alpha and the clip rectangle of the masks above it.
/// </summary>
public readonly struct UiDrawItem
{
    public UiDrawItem(Graphic graphic, float alpha, bool isClipped, UiRect clip)
    {
        Graphic = graphic;
        Alpha = alpha;
        IsClipped = isClipped;
        Clip = clip;
    }

    public Graphic Graphic { get; }

    /// <summary>Alpha of the canvas groups above (already in <see cref="Color"/>).</summary>
    public float Alpha { get; }

    /// <summary>Whether <see cref="Clip"/> applies.</summary>
    public bool IsClipped { get; }

    /// <summary>Window pixels (y down) outside which nothing of the graphic is drawn.</summary>
    public UiRect Clip { get; }

    /// <summary>The colour to draw with: colour × tint × group alpha.</summary>
    public Rgba Color
    {
        get
        {
            Rgba c = Graphic.Color * Graphic.Tint;
            c.a *= Alpha;
            return c;
        }
    }
}
