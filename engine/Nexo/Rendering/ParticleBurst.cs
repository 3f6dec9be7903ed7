namespace Nexo.Rendering;

/// <summary><see cref="Count"/> particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
[Serializable]
public readonly record struct ParticleBurst(float Time, int Count);
