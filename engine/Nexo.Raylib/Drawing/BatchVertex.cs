using System.Runtime.InteropServices;

namespace Nexo.Raylib.Drawing;

/// <summary>One corner of a batched triangle as the GPU reads it: window position, texture coordinate, colour bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct BatchVertex
{
    public const int Stride = 20;

    public float X, Y, U, V;

    /// <summary>Red, green, blue, alpha bytes in memory order.</summary>
    public uint Rgba;

    public BatchVertex(float x, float y, float u, float v, uint rgba)
    {
        X = x;
        Y = y;
        U = u;
        V = v;
        Rgba = rgba;
    }
}
