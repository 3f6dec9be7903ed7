using DQ.MZ.Ball;
using DQ.MZ.Game;
using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.Tests.PlayBoard;

/// <summary>Where a ball was, frame by frame, against the world polyline of its simulated turning points.</summary>
internal sealed class BallTrace
{
    private readonly List<Vec2> _seen = new();

    public BallTrace(LightBall ball, LightBallResult result, BoardHarness h)
    {
        Ball = ball;
        Result = result;
        Vec3 min = h.CellBase(0, 0).SelfCollider!.Bounds.Min;
        float u = h.Scene.MainViewUnitSize.X / h.Scene.StageInfo.PlateSeparateNum;
        var origin = new Vec2(min.X + u / 2f, min.Y + u / 2f);
        Points = result.MoveInfos.Select(m => origin + new Vec2(m.UnitInfoSpacePosition.x * u, m.UnitInfoSpacePosition.y * u)).ToArray();
    }

    public LightBall Ball { get; }

    public LightBallResult Result { get; }

    /// <summary>The turning points in world units, launch point first.</summary>
    public Vec2[] Points { get; }

    public IReadOnlyList<Vec2> Seen => _seen;

    /// <summary>Notes where the ball is; a ball that went out is noted once more, where it went out.</summary>
    public void Record()
    {
        if (Ball.State == LightBall.LightBallState.STAY || _wentOut) return;
        if (!Ball.Node.ActiveInHierarchy) _wentOut = true;
        Vec3 p = Ball.Transform.Position;
        _seen.Add(new Vec2(p.X, p.Y));
    }

    private bool _wentOut;

    /// <summary>Distance along the path of the point of the path nearest to <paramref name="q"/>, and how far off the path q lies.</summary>
    public (float Along, float Off) Locate(Vec2 q)
    {
        float best = float.MaxValue, along = 0f, walked = 0f;
        for (int i = 0; i + 1 < Points.Length; i++)
        {
            Vec2 a = Points[i], b = Points[i + 1], ab = b - a;
            float len = ab.Length();
            float t = len > 0f ? Math.Clamp(Vec2.Dot(q - a, ab) / (len * len), 0f, 1f) : 0f;
            float d = Vec2.Distance(q, a + ab * t);
            if (d < best - 1e-4f)
            {
                best = d;
                along = walked + t * len;
            }
            walked += len;
        }
        return (along, best);
    }

    /// <summary>Every frame's position lay on the path, each one further along it than the one before.</summary>
    public void AssertFollowedInOrder(float tolerance = 1e-3f)
    {
        Assert.NotEmpty(_seen);
        float last = -1f;
        foreach (Vec2 q in _seen)
        {
            (float along, float off) = Locate(q);
            Assert.True(off < tolerance, "ball at " + q + " is " + off + " off its path");
            Assert.True(along >= last - tolerance, "ball went back along its path at " + q);
            last = along;
        }
    }
}
