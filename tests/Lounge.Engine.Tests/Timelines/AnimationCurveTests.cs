using Lounge.Engine.Timelines;

namespace Lounge.Engine.Tests.Timelines;

public sealed class AnimationCurveTests
{
    // Keys (1, 2), (3, 6), (5, 4): a rise then a fall.
    private static AnimationCurve Curve(CurveInterpolation interpolation = CurveInterpolation.Linear, CurveWrapMode pre = CurveWrapMode.Clamp, CurveWrapMode post = CurveWrapMode.Clamp) =>
        new(new Keyframe(1f, 2f), new Keyframe(3f, 6f), new Keyframe(5f, 4f)) { Interpolation = interpolation, PreWrapMode = pre, PostWrapMode = post };

    [Theory]
    // Linear: straight between keys, on the keys exactly.
    [InlineData(CurveInterpolation.Linear, 1f, 2f)]
    [InlineData(CurveInterpolation.Linear, 2f, 4f)]
    [InlineData(CurveInterpolation.Linear, 3f, 6f)]
    [InlineData(CurveInterpolation.Linear, 4.5f, 4.5f)]
    // Constant: each key's value holds until the next key.
    [InlineData(CurveInterpolation.Constant, 2.99f, 2f)]
    [InlineData(CurveInterpolation.Constant, 3f, 6f)]
    [InlineData(CurveInterpolation.Constant, 4.99f, 6f)]
    [InlineData(CurveInterpolation.Constant, 5f, 4f)]
    // Smooth with flat keys: half way between two keys is their mean (the Hermite curve's symmetry).
    [InlineData(CurveInterpolation.Smooth, 2f, 4f)]
    [InlineData(CurveInterpolation.Smooth, 4f, 5f)]
    public void Interpolation_between_keys(CurveInterpolation interpolation, float time, float expected) =>
        Assert.Equal(expected, Curve(interpolation).Evaluate(time), 4);

    [Theory]
    // Clamp holds the end keys.
    [InlineData(CurveWrapMode.Clamp, -7f, 2f)]
    [InlineData(CurveWrapMode.Clamp, 40f, 4f)]
    // Loop repeats the span of 4 on both sides (times): 6 reads as 2, 9 as the first key, 0 as 4, -3 as the first key.
    [InlineData(CurveWrapMode.Loop, 6f, 4f)]
    [InlineData(CurveWrapMode.Loop, 9f, 2f)]
    [InlineData(CurveWrapMode.Loop, 0f, 5f)]
    [InlineData(CurveWrapMode.Loop, -3f, 2f)]
    // Ping-pong mirrors at each end (times): 6 reads as 4, 8 as 2, 9 as the first key, 10 as 2 again; -1 reads as 3.
    [InlineData(CurveWrapMode.PingPong, 6f, 5f)]
    [InlineData(CurveWrapMode.PingPong, 8f, 4f)]
    [InlineData(CurveWrapMode.PingPong, 9f, 2f)]
    [InlineData(CurveWrapMode.PingPong, 10f, 4f)]
    [InlineData(CurveWrapMode.PingPong, -1f, 6f)]
    public void Wrap_modes_outside_the_keys(CurveWrapMode mode, float time, float expected) =>
        Assert.Equal(expected, Curve(pre: mode, post: mode).Evaluate(time), 4);

    [Fact]
    public void Each_side_wraps_by_its_own_mode_and_odd_times_give_the_end_keys()
    {
        var curve = Curve(pre: CurveWrapMode.Loop, post: CurveWrapMode.Clamp);
        Assert.Equal((5f, 4f), (curve.Evaluate(0f), curve.Evaluate(6f)));
        var looping = Curve(pre: CurveWrapMode.Loop, post: CurveWrapMode.PingPong);
        Assert.Equal((2f, 2f, 4f), (looping.Evaluate(float.NaN), looping.Evaluate(float.NegativeInfinity), looping.Evaluate(float.PositiveInfinity)));
        var single = new AnimationCurve(new Keyframe(2f, 7f)) { PreWrapMode = CurveWrapMode.Loop, PostWrapMode = CurveWrapMode.PingPong };
        Assert.Equal((7f, 7f), (single.Evaluate(-5f), single.Evaluate(30f)));
    }
}
