using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Nexo.Rendering;
using Nexo.UI;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// The pieces a UI graphic's digest is made of, on top of <see cref="DrawFingerprint"/>'s mixing:
/// texts by their characters (not by a 32-bit hash), matrices, rectangles, sprites and textures.
/// </summary>
internal static class UiDigest
{
    public const ulong Seed = 0xCBF29CE484222325UL;

    public static void Mix(ref ulong h, ulong v) => DrawFingerprint.Mix(ref h, v);

    public static void Mix(ref ulong h, int v) => DrawFingerprint.Mix(ref h, v);

    public static void Mix(ref ulong h, float v) => DrawFingerprint.Mix(ref h, v);

    public static void Mix(ref ulong h, bool v) => DrawFingerprint.Mix(ref h, v ? 1 : 0);

    public static void Mix(ref ulong h, Rgba c) => DrawFingerprint.Mix(ref h, c);

    public static void Mix(ref ulong h, Vec2 v)
    {
        Mix(ref h, v.X);
        Mix(ref h, v.Y);
    }

    public static void Mix(ref ulong h, UiRect r)
    {
        Mix(ref h, r.X);
        Mix(ref h, r.Y);
        Mix(ref h, r.Width);
        Mix(ref h, r.Height);
    }

    public static void Mix(ref ulong h, in Matrix3x2 m)
    {
        Mix(ref h, m.M11); Mix(ref h, m.M12);
        Mix(ref h, m.M21); Mix(ref h, m.M22);
        Mix(ref h, m.M31); Mix(ref h, m.M32);
    }

    /// <summary>The object itself, not its value: two equal sprites are still two graphics to redraw.</summary>
    public static void MixIdentity(ref ulong h, object? o) => Mix(ref h, o == null ? 0 : RuntimeHelpers.GetHashCode(o));

    /// <summary>Every character, four at a time, and the length, so "ab"+"c" and "a"+"bc" differ.</summary>
    public static void Mix(ref ulong h, string? s)
    {
        if (s == null)
        {
            Mix(ref h, -1);
            return;
        }
        Mix(ref h, s.Length);
        ReadOnlySpan<char> chars = s.AsSpan();
        ReadOnlySpan<ulong> blocks = MemoryMarshal.Cast<char, ulong>(chars);
        foreach (ulong b in blocks) Mix(ref h, b);
        for (int i = blocks.Length * 4; i < chars.Length; i++) Mix(ref h, chars[i]);
    }

    public static void Mix(ref ulong h, Texture? t)
    {
        MixIdentity(ref h, t);
        if (t == null) return;
        Mix(ref h, t.Version);
        Mix(ref h, (int)t.Filter);
        Mix(ref h, t.Width);
        Mix(ref h, t.Height);
    }

    public static void Mix(ref ulong h, Sprite? s)
    {
        MixIdentity(ref h, s);
        if (s == null) return;
        Mix(ref h, s.Texture);
        Mix(ref h, s.Rect.X);
        Mix(ref h, s.Rect.Y);
        Mix(ref h, s.Rect.Width);
        Mix(ref h, s.Rect.Height);
    }

    public static void Mix(ref ulong h, Vector4 v)
    {
        Mix(ref h, v.X);
        Mix(ref h, v.Y);
        Mix(ref h, v.Z);
        Mix(ref h, v.W);
    }
}
