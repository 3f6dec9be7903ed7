namespace Nexo.Rendering;

/// <summary>Where particles are born and which way they set off, in the node's local xy plane.</summary>
public enum EmissionShape
{
    /// <summary>From the origin in every direction of the plane.</summary>
    Point,

    /// <summary>From anywhere inside a disc of the shape radius, outwards from its centre.</summary>
    Circle,

    /// <summary>Along local +y, spread by the cone angle, from a segment of the shape radius across x.</summary>
    Cone,
}
