/*
 * Checks the easing curves that turn a tween's linear progress into shaped progress. Two data
 * tables drive the theories: Values pins single points worked out from the Hermite formula, and
 * Curves feeds the check of end points, clamping and direction. The other tests cover Linear,
 * which is represented by null instead of a curve, and the named curves' shared instances, which
 * have to be copied before they can be edited.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Linear is left out because Easing.Get returns null for it, and the theory that reads this
    /// list calls Evaluate on the result.
    /// </summary>
    public static TheoryData<EaseType> Curves => new()
    {
        EaseType.EaseIn, EaseType.EaseOut, EaseType.EaseInOut,
        EaseType.StrongEaseInOut, EaseType.StrongEaseIn, EaseType.StrongEaseOut,
    };

    // At the middle of a segment (s = ½) the Hermite value is (v0 + v1)/2 + dt/8 · (out0 − in1).
    public static TheoryData<EaseType, float, float> Values => new()
    {
        { EaseType.EaseIn, 0.5f, 0.375f },          // 2s² − s³
        { EaseType.EaseIn, 0.25f, 0.109375f },
        { EaseType.EaseOut, 0.5f, 0.625f },         // s + s² − s³
        { EaseType.EaseOut, 0.25f, 0.296875f },
        { EaseType.EaseInOut, 0.25f, 0.15625f },    // 3s² − 2s³
        { EaseType.EaseInOut, 0.5f, 0.5f },
        { EaseType.StrongEaseInOut, 0.25f, 0.048302625f },   // 0.25 + 0.0625·(0.03 − 3.257158)
        { EaseType.StrongEaseInOut, 0.5f, 0.5f },
        { EaseType.StrongEaseInOut, 0.75f, 0.951697375f },
        { EaseType.StrongEaseIn, 0.225f, 0.003562502f },    // 0.015 + 0.05625·(0.03 − 0.2333333)
        { EaseType.StrongEaseIn, 0.575f, 0.063333332f },    // 0.08 + 0.03125·(0.2333333 − 0.7666667)
        { EaseType.StrongEaseIn, 0.7f, 0.13f },
        { EaseType.StrongEaseIn, 0.775f, 0.1875f },         // 0.215 + 0.01875·(0.7666667 − 2.233334)
        { EaseType.StrongEaseIn, 0.8875f, 0.4021875f },     // 0.425 + 0.009375·(2.233334 − 4.666665)
        { EaseType.StrongEaseIn, 0.9625f, 0.7625f },        // 0.775 + 0.009375·(4.666665 − 5.999996)
        { EaseType.StrongEaseOut, 0.023353925f, 0.24494717f },  // 0.19865635 + 0.0058385·(13.80198 − 5.873408)
        { EaseType.StrongEaseOut, 0.094444475f, 0.5944852f },   // 0.5520022 + 0.0119342·(5.873408 − 2.313627)
        { EaseType.StrongEaseOut, 0.2483539f, 0.8539293f },
        { EaseType.StrongEaseOut, 0.7375514f, 0.99241224f },    // 0.9770235 + 0.0656184·(0.264541 − 0.03)
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Named_curves_have_their_worked_values(EaseType type, float t, float expected)
        => Assert.Equal(expected, Easing.Get(type)!.Evaluate(t), 2e-6f);

    [Theory]
    [MemberData(nameof(Curves))]
    public void Named_curves_run_from_0_to_1_without_going_back(EaseType type)
    {
        var c = Easing.Get(type)!;
        Assert.Equal(0f, c.Evaluate(0f), 1e-6f);
        Assert.Equal(1f, c.Evaluate(1f), 1e-6f);
        // Progress outside 0 to 1 is held at the end values.
        Assert.Equal(0f, c.Evaluate(-0.5f), 1e-6f);
        Assert.Equal(1f, c.Evaluate(1.5f), 1e-6f);
        float last = 0f;
        // Takes 1001 samples, both ends included. A sample may not fall below the one before it or
        // rise above 1, with 1e-6 allowed for float rounding.
        for (int i = 0; i <= 1000; i++)
        {
            float v = c.Evaluate(i / 1000f);
            Assert.InRange(v, last - 1e-6f, 1f + 1e-6f);
            last = v;
        }
    }

    [Fact]
    public void Linear_is_no_curve_and_leaves_progress_unchanged()
    {
        Assert.Null(Easing.Linear);
        Assert.Null(Easing.Get(EaseType.Linear));
        // Null passes progress through untouched, while EaseIn at ½ gives 2·0.25 − 0.125 = 0.375.
        Assert.Equal(0.3f, Easing.Apply(null, 0.3f));
        Assert.Equal(0.375f, Easing.Apply(Easing.EaseIn, 0.5f), 1e-6f);
        Assert.Same(Easing.StrongEaseOut, Easing.Get(EaseType.StrongEaseOut));
    }

    [Fact]
    public void Named_curves_are_shared_and_read_only()
    {
        Assert.True(Easing.EaseOut.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => Easing.EaseOut.AddKey(0.5f, 0.9f));
        Assert.Throws<InvalidOperationException>(() => Easing.StrongEaseIn.keys = Array.Empty<Keyframe>());
        // A curve built from a read-only curve's keys can be edited. The new key lands at index 1,
        // between those at 0 and 1, and EaseOut still gives 0.625 at ½, so the edit does not reach
        // it.
        var mine = new AnimationCurve(Easing.EaseOut.keys);
        Assert.False(mine.IsReadOnly);
        Assert.Equal(1, mine.AddKey(0.5f, 0.9f));
        Assert.Equal(0.625f, Easing.EaseOut.Evaluate(0.5f), 1e-6f);
    }
}
