/*
 * Checks AnimationCurve: evaluation at, between and outside keys, tangents, key editing, the
 * factory shortcuts and copying along with a node. Most expected values are worked by hand from
 * the cubic Hermite form, while the linear case is sampled with random end values, spans and
 * positions. CurveHolder exists for the last test, where a component field carries the curve
 * through Node.Copy.
 */
using CsCheck;
using Nexo.Curves;
using Nexo.Hosting;

namespace Nexo.Tests.Curves;

public class AnimationCurveTests
{
    private sealed class CurveHolder : VantaBehavior
    {
        public AnimationCurve Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    }

    public static TheoryData<float, float> ThreeKeyCases => new()
    {
        // keys (0, 0) (1, 10) (3, 4), flat tangents: values at keys, smoothstep between, held outside
        { -5f, 0f },
        { 0f, 0f },
        { 0.5f, 5f },
        { 0.25f, 1.5625f },
        { 1f, 10f },
        { 2f, 7f },
        { 3f, 4f },
        { 100f, 4f },
    };

    [Theory]
    [MemberData(nameof(ThreeKeyCases))]
    public void Evaluates_at_and_between_keys_and_holds_outside(float time, float expected)
    {
        // The keys are passed out of time order, so the constructor has to sort them. With flat
        // tangents a segment follows 3s² - 2s³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, times
        // 10 gives 1.5625. At time 2, halfway from 10 to 4, it gives 7.
        var curve = new AnimationCurve(new CurveKey(1f, 10f), new CurveKey(3f, 4f), new CurveKey(0f, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Tangents_shape_the_segment_as_a_cubic_hermite()
    {
        // Slope 2 at both ends of (0,0)-(1,2) is the straight line; slope 0 out and 6 in bends it.
        var straight = new AnimationCurve(new CurveKey(0f, 0f, 2f, 2f), new CurveKey(1f, 2f, 2f, 2f));
        // The third argument is the tangent arriving at the key and the fourth the one leaving it,
        // so the 6 bends this segment.
        var bent = new AnimationCurve(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 2f, 6f, 0f));
        Assert.Equal(0.6f, straight.Evaluate(0.3f), 5);
        // h01(0.5)*2 + h11(0.5)*6 = 0.5*2 - 0.125*6
        Assert.Equal(0.25f, bent.Evaluate(0.5f), 5);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        // The infinite value is the first key's outgoing tangent; the curve jumps to 5 exactly at
        // time 1, not before.
        var step = new AnimationCurve(new CurveKey(0f, 1f, 0f, float.PositiveInfinity), new CurveKey(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Empty_and_single_key_curves_and_the_shortcuts()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(0f, new AnimationCurve().EndTime);
        var single = new AnimationCurve(new CurveKey(2f, 7f));
        Assert.Equal(7f, single.Evaluate(-1f));
        Assert.Equal(7f, single.Evaluate(9f));
        Assert.Equal(2f, single.EndTime);

        var ease = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(1f), 5);
        // Time 0.2 is s = 0.1, where smoothstep gives 0.03 - 0.002 = 0.028; a straight line would
        // give 0.1.
        Assert.True(ease.Evaluate(0.2f) < 0.1f);
        Assert.Equal(2f, ease.EndTime);
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.4f));
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        var curve = new AnimationCurve();
        curve.AddKey(2f, 1f);
        curve.AddKey(0f, 3f);
        // AddKey returns the index of the key: time 1 falls between 0 and 2, so 1. The repeat
        // returns 1 again because it replaces that key.
        Assert.Equal(1, curve.AddKey(1f, 5f));
        Assert.Equal(1, curve.AddKey(1f, 6f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(6f, curve.Evaluate(1f));
        curve.RemoveKey(0);
        Assert.Equal(1f, curve.StartTime);
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
    }

    [Fact]
    public void A_linear_curve_is_the_straight_line_between_its_keys()
    {
        Gen.Select(Gen.Float[-100f, 100f], Gen.Float[-100f, 100f], Gen.Float[0.01f, 50f], Gen.Float[0f, 1f])
            .Sample((v0, v1, span, s) =>
            {
                var curve = AnimationCurve.Linear(1f, v0, 1f + span, v1);
                float expected = v0 + (v1 - v0) * s;
                // The tolerance grows with the end values because rounding does. Floats near 1 are
                // about 1e-7 apart, which over a span of 0.01 already shifts the position by about
                // 1e-5.
                return MathF.Abs(curve.Evaluate(1f + span * s) - expected) <= 1e-3f * (1f + MathF.Abs(v0) + MathF.Abs(v1));
            });
    }

    [Fact]
    public void A_node_copy_gets_a_curve_of_its_own()
    {
        using var host = new HeadlessHost();
        CurveHolder original = new Node("n").Add<CurveHolder>();
        CurveHolder copy = original.Node.Copy().Get<CurveHolder>()!;
        Assert.NotSame(original.Curve, copy.Curve);
        Assert.Equal(0.5f, copy.Curve.Evaluate(0.5f), 5);
        // A shared curve would now give 9 at 0.5 for the original as well.
        copy.Curve.AddKey(0.5f, 9f);
        Assert.Equal(0.5f, original.Curve.Evaluate(0.5f), 5);
    }
}
