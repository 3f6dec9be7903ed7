namespace Nexo.Raylib.Drawing;

/// <summary>Consecutive vertices of a batch drawn with one texture and one blend: one draw call.</summary>
internal readonly record struct BatchRun(uint Texture, BlendKind Blend, int Start, int Count);
