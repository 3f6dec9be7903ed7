using Nexo;

namespace DQ.MZ.StageGenerate;

/// <summary>The eight steps of a ball and the angle arithmetic of its turns.</summary>
public static class Directions
{
    public static readonly Vec2i[] Axis = [new(1, 0), new(0, 1), new(-1, 0), new(0, -1)];

    public static readonly Vec2i[] Diagonal = [new(1, 1), new(-1, 1), new(-1, -1), new(1, -1)];

    /// <summary>The heading of a step in degrees, 0 … 315.</summary>
    public static int Angle(Vec2i step)
    {
        int a = (int)MathF.Round(MathF.Atan2(step.y, step.x) * 180f / MathF.PI);
        return (a % 360 + 360) % 360;
    }

    /// <summary>The step of a heading that is a multiple of 45°.</summary>
    public static Vec2i FromAngle(int degrees)
    {
        float rad = ((degrees % 360 + 360) % 360) * MathF.PI / 180f;
        return new Vec2i((int)MathF.Round(MathF.Cos(rad)), (int)MathF.Round(MathF.Sin(rad)));
    }

    /// <summary>The step a quarter turn counter-clockwise (left) or clockwise (right) from <paramref name="step"/>.</summary>
    public static Vec2i Turn(Vec2i step, bool left) => left ? new Vec2i(-step.y, step.x) : new Vec2i(step.y, -step.x);

    /// <summary>The line (0 … 135) of a mirror that sends a ball with step <paramref name="from"/> on with step <paramref name="to"/>.</summary>
    public static int MirrorLine(Vec2i from, Vec2i to)
    {
        // A mirror along h sends heading a to 2h − a, so h = (a + b) / 2, up to half a turn.
        return (Angle(from) + Angle(to)) / 2 % 180;
    }
}
