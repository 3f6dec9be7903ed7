namespace Nexo.Rendering;

/// <summary>Whether live particles move with their node or stay where they were born in the world.</summary>
public enum SimulationSpace
{
    /// <summary>Particles are kept relative to the node and follow it.</summary>
    Local,

    /// <summary>Particles are kept in world space and trail behind a moving node.</summary>
    World,
}
