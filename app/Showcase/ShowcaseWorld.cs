using Nexo.Rendering;

namespace DQ.MZ.App.Showcase;

/// <summary>The parts of the showcase world that the controls and the benchmark reach.</summary>
internal sealed record ShowcaseWorld(Orbiter Ball, Material BallMaterial, ParticleSystem Trail, ParticleSystem Sparks, ParticleSystem Motes);
