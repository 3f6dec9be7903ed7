/*
 * Groups six optional material references that MaterialManager looks up by light colour and hands
 * out by reference, so writing a field changes it for every holder of that set.
 */
using Nexo.Rendering;

namespace DQ.MZ.Common;

/// <summary>The materials of one light colour: the ball, its trail and each unit kind.</summary>
[Serializable]
public sealed class MatSet
{
    public Material? BallMaterial;
    public Material? ParticleMaterial;
    public Material? BoardMaterial;
    public Material? ObstacleMaterial;
    public Material? GoalMaterial;
    public Material? LaunchMaskMaterial;

    /// <summary>
    /// Leaves all six materials null, which is what MaterialManager's dummy set gives for a colour
    /// without an entry.
    /// </summary>
    public MatSet()
    {
    }

    public MatSet(Material? ballMaterial, Material? particleMaterial, Material? boardMaterial, Material? obstacleMaterial,
        Material? goalMaterial, Material? launchMaskMaterial)
    {
        BallMaterial = ballMaterial;
        ParticleMaterial = particleMaterial;
        BoardMaterial = boardMaterial;
        ObstacleMaterial = obstacleMaterial;
        GoalMaterial = goalMaterial;
        LaunchMaskMaterial = launchMaskMaterial;
    }
}
