/*
 * Checks the easing functions as pure maths: a time from 0 to 1 goes into EaseFunctions.Evaluate
 * and the result is compared with end values, known points or a range. One theory runs over the
 * whole Ease enum, so a new member is covered without editing the test. Only the default-ease test
 * builds a Runtime, because it creates real tweens.
 */
namespace Pitlane.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_stays_finite(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        for (var i = 1; i < 100; i++)
        {
            var v = EaseFunctions.Evaluate(ease, i / 100f);
            Assert.True(float.IsFinite(v) && v > -1.5f && v < 2.5f, $"{ease}({i / 100f}) = {v}");
        }
        // Near the ends the curves meet their end values (no jump at 0 or 1).
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 1e-4f), 1);
        // Precision 1 rounds to one decimal, so a curve may be up to about 0.05 away from its end
        // value here.
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f - 1e-4f), 1);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        // Worked by hand: InOutQuad at 0.25 is 2 × 0.25² = 0.125, and OutBounce first touches 1 at
        // t = 1/2.75, long before its end.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var rt = new Runtime();
        var tween = Tweens.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(Ease.Linear, Tweens.Sequence().Ease);
        // Keeps the runtime reachable until the tween calls above are done.
        GC.KeepAlive(rt);
    }

    [Theory]
    [InlineData(Ease.InBack, -0.09f)]
    [InlineData(Ease.InOutBack, -0.09f)]
    [InlineData(Ease.InElastic, -0.02f)]
    public void Back_and_elastic_curves_dip_below_zero(Ease ease, float below)
    {
        // Samples t from 0.001 to 0.999; the two ends are left out because they give 0 and 1.
        var min = Enumerable.Range(1, 999).Min(i => EaseFunctions.Evaluate(ease, i / 1000f));
        Assert.True(min < below, $"{ease} only dips to {min}");
    }

    [Fact]
    public void Flash_curves_swing_as_many_times_as_asked_and_still_end_on_1()
    {
        // Three swings split the time into thirds: up to 1, back to 0, up to 1 again.
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Flash, 1f / 3f, 3f), 4);
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.Flash, 2f / 3f, 3f), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.InOutFlash, 1f, 4f)); // even counts round up to odd
        Assert.Equal(0.5f, EaseFunctions.Evaluate(Ease.InOutFlash, 0.5f), 4); // one flash: a plain in-out swing
        Assert.True(EaseFunctions.Evaluate(Ease.InOutFlash, 0.25f) < 0.25f);
    }
}
