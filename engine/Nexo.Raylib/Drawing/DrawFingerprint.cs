/*
 * Folds a renderer's drawable state, field by field, into one 64-bit number that can be compared
 * from frame to frame. Of starts from a fixed seed, mixes in what all renderers share, then
 * switches on the concrete type for the rest. The typed Mix overloads reduce their values to raw
 * bits and end in the ulong one, which does the hashing. The order of the calls is part of the
 * result, and object identity goes in too, so digests are comparable only within one run of the
 * program.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Nexo.Rendering;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// A 64-bit digest of everything that decides how a renderer looks when drawn: its place, colour,
/// material, shape and points. Two frames that give a renderer the same digest draw it to the
/// same pixels, so a still picture of it can be kept. Drawing a renderer reads nothing that is
/// not taken in here.
/// </summary>
internal static class DrawFingerprint
{
    /// <summary>
    /// Must not be zero: mixing 0 into a zero state gives 0 again, so leading zeros would leave no
    /// trace.
    /// </summary>
    private const ulong Seed = 0xCBF29CE484222325UL;
    /// <summary>
    /// Shared by all calls and raised for each unknown renderer, so two digests of the same one
    /// take in different numbers.
    /// </summary>
    private static long _unknownDraws;

    public static ulong Of(Renderer r)
    {
        ulong h = Seed;
        // Identity, not content: a digest belongs to this object even if another renderer has
        // equal fields.
        Mix(ref h, RuntimeHelpers.GetHashCode(r));
        Mix(ref h, r.Transform.LocalToWorld);
        Mix(ref h, r.DrawColor);
        Mix(ref h, r.Material);
        // A value that affects drawing but is left out of its case could change without changing
        // the digest, and a kept picture would go stale.
        switch (r)
        {
            case ShapeRenderer s:
                Mix(ref h, (int)s.Kind);
                Mix(ref h, s.Size.X);
                Mix(ref h, s.Size.Y);
                Mix(ref h, s.CornerRadius);
                Mix(ref h, s.EffectiveCornerRadius);
                Mix(ref h, s.Thickness);
                Mix(ref h, s.Filled ? 1 : 0);
                Mix(ref h, s.OutlineWidth);
                Mix(ref h, s.OutlineColor);
                Mix(ref h, s.ArrowHeadLength);
                Mix(ref h, s.ArrowShaftWidth);
                // The count goes in before the points, so adding or removing one alters the digest
                // from here on.
                Mix(ref h, s.Points.Count);
                foreach (Vec2 p in s.Points)
                {
                    Mix(ref h, p.X);
                    Mix(ref h, p.Y);
                }
                break;
            case SpriteRenderer sp:
                Mix(ref h, (sp.FlipX ? 1 : 0) | (sp.FlipY ? 2 : 0));
                Mix(ref h, sp.DrawSize.X);
                Mix(ref h, sp.DrawSize.Y);
                if (sp.Sprite is Sprite sprite)
                {
                    Mix(ref h, sprite.Texture);
                    Mix(ref h, sprite.Rect.X);
                    Mix(ref h, sprite.Rect.Y);
                    Mix(ref h, sprite.Rect.Width);
                    Mix(ref h, sprite.Rect.Height);
                    Mix(ref h, sprite.Pivot.X);
                    Mix(ref h, sprite.Pivot.Y);
                }
                break;
            case LineRenderer l:
                Mix(ref h, l.Width);
                // Two flags share one number: world space alone gives 1, loop alone 2, both 3.
                Mix(ref h, (l.UseWorldSpace ? 1 : 0) | (l.Loop ? 2 : 0));
                Mix(ref h, l.StartColor);
                Mix(ref h, l.EndColor);
                Mix(ref h, l.Points.Count);
                foreach (Vec3 p in l.Points)
                {
                    Mix(ref h, p.X);
                    Mix(ref h, p.Y);
                    Mix(ref h, p.Z);
                }
                break;
            case ParticleSystem ps:
                Mix(ref h, (int)ps.SimulationSpace);
                ReadOnlySpan<Particle> particles = ps.Particles;
                Mix(ref h, particles.Length);
                foreach (ref readonly Particle p in particles)
                {
                    Mix(ref h, p.Position.X);
                    Mix(ref h, p.Position.Y);
                    Mix(ref h, p.Position.Z);
                    Mix(ref h, p.Size);
                    Mix(ref h, p.Color);
                }
                break;
            default:
                // A kind of renderer not known here may look different every frame.
                Mix(ref h, (ulong)++_unknownDraws);
                break;
        }
        return h;
    }

    public static void Mix(ref ulong h, ulong v)
    {
        // For a given h, different v always give different results, since each of the three steps
        // can be undone. The multiply carries bits only upwards; the shift brings high bits back
        // down.
        h ^= v;
        h *= 0x9E3779B97F4A7C15UL;
        h ^= h >> 29;
    }

    /// <summary>
    /// Through uint, so a negative is not sign-extended: -1 goes in as 0xFFFFFFFF.
    /// </summary>
    public static void Mix(ref ulong h, int v) => Mix(ref h, (ulong)(uint)v);

    // Bits, not values: -0 and 0 or two NaNs may draw the same, but a difference here only costs a redraw.
    public static void Mix(ref ulong h, float v) => Mix(ref h, (ulong)BitConverter.SingleToUInt32Bits(v));

    public static void Mix(ref ulong h, Rgba c)
    {
        // Two channels per round, red in the high half: red 1 and green 0 give 0x3F80000000000000.
        Mix(ref h, ((ulong)BitConverter.SingleToUInt32Bits(c.r) << 32) | BitConverter.SingleToUInt32Bits(c.g));
        Mix(ref h, ((ulong)BitConverter.SingleToUInt32Bits(c.b) << 32) | BitConverter.SingleToUInt32Bits(c.a));
    }

    public static void Mix(ref ulong h, in Matrix4x4 m)
    {
        Mix(ref h, m.M11); Mix(ref h, m.M12); Mix(ref h, m.M13); Mix(ref h, m.M14);
        Mix(ref h, m.M21); Mix(ref h, m.M22); Mix(ref h, m.M23); Mix(ref h, m.M24);
        Mix(ref h, m.M31); Mix(ref h, m.M32); Mix(ref h, m.M33); Mix(ref h, m.M34);
        Mix(ref h, m.M41); Mix(ref h, m.M42); Mix(ref h, m.M43); Mix(ref h, m.M44);
    }

    private static void Mix(ref ulong h, Material? m)
    {
        if (m == null)
        {
            Mix(ref h, 0);
            return;
        }
        Mix(ref h, RuntimeHelpers.GetHashCode(m));
        Mix(ref h, (int)m.Blend);
        Mix(ref h, m.HasEmission ? 1 : 0);
        Mix(ref h, m.Emission);
        Mix(ref h, m.Texture);
    }

    private static void Mix(ref ulong h, Texture? t)
    {
        if (t == null)
        {
            Mix(ref h, 0);
            return;
        }
        // The pixels are not read, so a change to them in place shows only if Version changes.
        Mix(ref h, RuntimeHelpers.GetHashCode(t));
        Mix(ref h, t.Version);
        Mix(ref h, (int)t.Filter);
    }
}
