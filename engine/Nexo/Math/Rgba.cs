/*
 * Holds a colour as four floats and supports tinting, blending and hex parsing, with each
 * operation returning a new colour. Channels are never clamped, so products and extrapolated
 * blends can leave 0..1. Hex text runs through TryParseHex into FromBytes, and Hex wraps that path
 * for callers who prefer an exception to a false result.
 */
using System.Globalization;

namespace Nexo;

/// <summary>A colour with float channels in 0..1 (values above 1 are allowed for glow).</summary>
[Serializable]
public struct Rgba : IEquatable<Rgba>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Rgba(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Rgba White => new(1f, 1f, 1f, 1f);
    public static Rgba Black => new(0f, 0f, 0f, 1f);
    public static Rgba Clear => new(0f, 0f, 0f, 0f);
    public static Rgba Red => new(1f, 0f, 0f, 1f);
    public static Rgba Green => new(0f, 1f, 0f, 1f);
    public static Rgba Blue => new(0f, 0f, 1f, 1f);
    public static Rgba Yellow => new(1f, 0.92f, 0.016f, 1f);
    public static Rgba Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>From 8-bit channels.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHex(string? text, out Rgba color)
    {
        // Set first because an out parameter needs a value on every return; a failed parse
        // therefore yields White.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        // The # is optional: FF8000 parses like #FF8000.
        string s = text[0] == '#' ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) ||
            !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain an opaque alpha byte, so both lengths share one layout: FF8000 becomes
        // FF8000FF, then bytes 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Rgba Hex(string text) =>
        TryParseHex(text, out Rgba c) ? c : throw new FormatException("'" + text + "' is not a #RRGGBB or #RRGGBBAA colour.");

    public static Rgba Lerp(Rgba from, Rgba to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(from, to, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: a channel going from 0 to 1 gives 1.5 at t 1.5.
    /// </summary>
    public static Rgba LerpUnclamped(Rgba from, Rgba to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    public readonly Rgba WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Rgba operator *(Rgba x, Rgba y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is scaled too: White times 0.5 is also half transparent.
    /// </summary>
    public static Rgba operator *(Rgba x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    public static bool operator ==(Rgba x, Rgba y) => x.Equals(y);

    public static bool operator !=(Rgba x, Rgba y) => !x.Equals(y);

    /// <summary>
    /// Exact comparison without tolerance: byte 128 becomes about 0.502 and does not equal the 0.5
    /// of Gray.
    /// </summary>
    public readonly bool Equals(Rgba other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Rgba other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
