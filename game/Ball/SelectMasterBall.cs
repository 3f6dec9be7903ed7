/*
 * Splits one emission budget, taken from the cleared stages, evenly over the particle systems
 * under this node, which the inherited OnSpawn collects through GetParticle.
 */
using DQ.MZ.Common;
using Nexo.Rendering;

namespace DQ.MZ.Ball;

/// <summary>The ball of the whole game beside the level balls: several particle systems share its emission.</summary>
public sealed class SelectMasterBall : SelectBall
{
    [Nexo.NonCopied] private ParticleSystem[]? _particles;

    public IReadOnlyList<ParticleSystem>? Particles => _particles;

    public override void GetParticle() => _particles = Node.GetAllInChildren<ParticleSystem>(includeInactive: true).ToArray();

    /// <summary>
    /// The base version is not called, so both orbit speeds stay 0 and OnTick keeps the ball still.
    /// </summary>
    public override void UpdateParticle(int stageIdx)
    {
        int n = PXSaveUtil.GetClearStageNum(stageIdx);
        // Whole groups of five count, up to the cap: 23 cleared stages give 20.
        int total = Math.Min(n / 5 * 5, PXSaveUtil.GM.MaxParticleNum);
        if (_particles == null) return;
        // The remainder is dropped, so 20 over 3 systems gives 6 each; Max prevents division by
        // zero.
        int each = total / Math.Max(_particles.Length, 1);
        foreach (ParticleSystem p in _particles) p.EmissionRate = each;
    }

    public override void SetActiveParicle(bool isActive)
    {
        if (_particles == null) return;
        foreach (ParticleSystem p in _particles)
        {
            if (isActive) p.Play();
            else p.Stop();
        }
    }
}
