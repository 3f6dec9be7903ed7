namespace Nexo.Rendering;

/// <summary>
/// Base of every component that describes something to draw in the world. The backend reads
/// renderers; drawing never changes them.
/// </summary>
/// <remarks>
/// Draw order: farther first by world z (the camera looks along +z, so a larger z is farther),
/// then by <see cref="SortingOrder"/>, then by creation. The final colour is the material's
/// colour times <see cref="Color"/>. A renderer is listed in <see cref="DrawModel.Renderers"/>
/// from its creation hook to its destruction hook; subclasses that override those hooks call
/// the base.
/// </remarks>
public abstract class Renderer : VantaBehavior, IColorTarget
{
    [NonCopied]
    internal int RegistryIndex = -1;

    public Material? Material { get; set; }

    /// <summary>Breaks ties between renderers at the same depth: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Hides the renderer without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Tint multiplied with the material's colour; what colour tweens fade.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Material colour times tint: the colour the backend draws with.</summary>
    public Rgba DrawColor => (Material?.Color ?? Rgba.White) * Color;

    /// <summary>Whether the backend draws it this frame.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled && !IsDestroyPending;

    /// <summary>World z of the node: what orders renderers back to front.</summary>
    public float Depth => Transform.Position.Z;

    protected override void OnSpawn() => World.Drawing.Register(this);

    protected override void OnDespawn() => World.Drawing.Unregister(this);
}
