/*
 * Checks curve evaluation against cubic Hermite values worked out by hand, and the editing of
 * keys. The four-argument Keyframe takes time, value, arriving slope and leaving slope; the
 * two-argument one has flat slopes. Keys are often given out of order, because the curve has to
 * keep them sorted by time for evaluation and for the indices it returns.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Maths;

public class AnimationCurveTests
{
    // (0, 1) leaving at slope 2, (2, 5) arriving at slope −1: dt = 2.
    static AnimationCurve Bent() => new(new Keyframe(0, 1, 0, 2), new Keyframe(2, 5, -1, 0));

    [Theory]
    // s = 0.25: h00 = 0.84375, h10 = 0.140625, h01 = 0.15625, h11 = −0.046875
    //   → 0.84375·1 + 0.140625·2·2 + 0.15625·5 + (−0.046875)·2·(−1) = 2.28125
    [InlineData(0.5f, 2.28125f)]
    // s = 0.5: 0.5·1 + 0.125·2·2 + 0.5·5 − 0.125·2·(−1) = 3.75
    [InlineData(1f, 3.75f)]
    [InlineData(0f, 1f)]
    [InlineData(2f, 5f)]
    [InlineData(-1f, 1f)]   // before the first key: its value
    [InlineData(3f, 5f)]    // after the last: its value
    public void Evaluate_is_the_cubic_Hermite_of_the_neighbouring_keys(float t, float expected)
        => Assert.Equal(expected, Bent().Evaluate(t), 1e-5f);

    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(2f, 4f)]      // middle of the second segment, flat tangents: mean of 10 and −2
    [InlineData(1f, 10f)]
    [InlineData(2.5f, -0.125f)] // s = 0.75: 10·h00 − 2·h01 = 10·0.15625 − 2·0.84375
    public void Evaluate_finds_the_segment_among_several_keys(float t, float expected)
    {
        // Passed in the order 3, 0, 1; the constructor must sort them, or the segment search would
        // pick the wrong neighbours.
        var c = new AnimationCurve(new Keyframe(3, -2), new Keyframe(0, 0), new Keyframe(1, 10));
        Assert.Equal(expected, c.Evaluate(t), 1e-5f);
        Assert.Equal(new float[] { 0, 1, 3 }, c.keys.Select(k => k.time));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(40)]
    public void Keys_on_a_cubic_with_its_slopes_reproduce_it_exactly(int keyCount)
    {
        // Cubic Hermite interpolation is exact for cubics: f(t) = t³ − t, f'(t) = 3t² − 1 on [−1, 2].
        static float F(float t) => t * t * t - t;
        static float D(float t) => 3 * t * t - 1;
        var c = new AnimationCurve();
        for (int i = keyCount - 1; i >= 0; i--)   // added out of order on purpose
        {
            // Spreads the keys evenly over [−1, 2]: three keys fall at −1, 0.5 and 2.
            float t = -1f + 3f * i / (keyCount - 1);
            c.AddKey(new Keyframe(t, F(t), D(t), D(t)));
        }
        for (float t = -1f; t <= 2f; t += 0.01f)
            Assert.Equal(F(t), c.Evaluate(t), 2e-4f);
    }

    [Fact]
    public void Empty_single_and_stepped_curves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        var one = new AnimationCurve(new Keyframe(1, 7));
        Assert.Equal(7f, one.Evaluate(-5f));
        Assert.Equal(7f, one.Evaluate(5f));
        // An infinite leaving slope makes the segment a step: it holds 1 right up to the next key,
        // then jumps to 3.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 3));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));
        // NaN must give the first key's value, 1, and not spread into the result.
        Assert.Equal(0f, Bent().Evaluate(float.NaN) - 1f);
    }

    [Fact]
    public void Linear_and_EaseInOut_factories()
    {
        var lin = AnimationCurve.Linear(0, 2, 4, 10);
        // The slope is (10 − 2) / (4 − 0) = 2, so time 1 gives 2 + 2 = 4.
        Assert.Equal(4f, lin.Evaluate(1), 1e-5f);
        Assert.Equal(8f, lin.Evaluate(3), 1e-5f);
        var ease = AnimationCurve.EaseInOut(1, 10, 3, 20);
        Assert.Equal(15f, ease.Evaluate(2), 1e-5f);
        Assert.Equal(11.5625f, ease.Evaluate(1.5f), 1e-5f);   // 10 + 10·(3·0.25² − 2·0.25³)
        Assert.Equal(3f, AnimationCurve.Constant(0, 1, 3).Evaluate(0.4f));
    }

    [Fact]
    public void Keys_are_added_in_time_order_and_copied_out()
    {
        var c = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 2));
        // AddKey returns the index of the new key, or −1 when that time is already taken. In that
        // case the old value 5 stays.
        Assert.Equal(1, c.AddKey(1, 5));
        Assert.Equal(-1, c.AddKey(1, 6));
        Assert.Equal(3, c.length);
        Assert.Equal(5f, c.Evaluate(1));
        // Moving the key from time 0 to 3 puts it last, so its index changes from 0 to 2. Indices
        // held from before the move are then out of date.
        Assert.Equal(2, c.MoveKey(0, new Keyframe(3, 9)));
        Assert.Equal(new float[] { 1, 2, 3 }, c.keys.Select(k => k.time));
        c.RemoveKey(0);
        Assert.Equal(2f, c[0].value);
        var copy = c.keys;
        // Writing to the returned array must leave the curve as it was.
        copy[0].value = 100;
        Assert.Equal(2f, c[0].value);
        Assert.Throws<ArgumentOutOfRangeException>(() => c[5]);
    }
}
