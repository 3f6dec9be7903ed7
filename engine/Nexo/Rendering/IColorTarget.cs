namespace Nexo.Rendering;

/// <summary>Anything with a colour a tween can fade: renderers' materials, UI graphics.</summary>
public interface IColorTarget
{
    Rgba Color { get; set; }
}
