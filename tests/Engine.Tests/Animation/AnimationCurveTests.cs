using Fletch.Engine.Animation;

namespace Fletch.Engine.Tests.Animation;

public class AnimationCurveTests
{
    // (0, 1) leaving with slope 2, (2, 3) arriving with slope −1 and leaving flat, (3, 0).
    static readonly AnimationCurve curve = new(
        new Keyframe(2f, 3f, -1f, 0f),
        new Keyframe(0f, 1f, 0f, 2f),
        new Keyframe(3f, 0f, 0f, 0f));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 3f)]
    [InlineData(3f, 0f)]
    // s = 0.25 of a 2 s span: h00 = 0.84375, h10 = 0.140625, h01 = 0.15625, h11 = −0.046875;
    // 0.84375·1 + 0.140625·2·2 + 0.15625·3 − 0.046875·2·(−1) = 1.96875
    [InlineData(0.5f, 1.96875f)]
    // the middle of (2, 3) → (3, 0) with flat tangents: halfway, 1.5
    [InlineData(2.5f, 1.5f)]
    // s = 0.25 of (2, 3, out 0) → (3, 0, in 0): 3·h00 + 0·h01 = 3·0.84375
    [InlineData(2.25f, 2.53125f)]
    // held flat outside the keys
    [InlineData(-5f, 1f)]
    [InlineData(10f, 0f)]
    public void Evaluates_cubic_hermite_segments_between_the_keys(float t, float expected) =>
        Assert.Equal(expected, curve.Evaluate(t), 5);

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        var step = new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void A_curve_without_keys_reads_zero_and_one_key_is_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(-1f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(3f));
    }
}
