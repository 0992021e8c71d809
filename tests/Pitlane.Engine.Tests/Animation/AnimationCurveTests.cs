using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 10f)]   // before the first key: the first value
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 20f)]  // both ends flat: the middle is the middle value
    [InlineData(0.25f, 13.125f)]
    [InlineData(1f, 30f)]
    [InlineData(9f, 30f)]    // after the last key: the last value
    public void An_ease_in_out_curve_starts_and_arrives_flat_and_holds_its_end_values(float time, float value) =>
        Assert.Equal(value, AnimationCurve.EaseInOut(0f, 10f, 1f, 30f).Evaluate(time), 3);

    [Theory]
    [InlineData(0.25f, 15f)]
    [InlineData(0.75f, 25f)]
    public void A_linear_curve_is_a_straight_line(float time, float value) =>
        Assert.Equal(value, AnimationCurve.Linear(0f, 10f, 1f, 30f).Evaluate(time), 3);

    [Fact]
    public void Keys_are_read_in_time_order_whatever_order_they_were_given_in()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 0f), new Keyframe(0f, 4f), new Keyframe(1f, 8f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(8f, curve.Evaluate(1f), 3);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }
}
