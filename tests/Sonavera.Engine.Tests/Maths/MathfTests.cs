/*
 * Checks the scalar helpers of Mathf against values worked out by hand: clamping, blending,
 * wrapping, angles, damping, rounding and comparison. Most tests are tables in which a row gives
 * the arguments and the expected result, so a new edge case is a new row. Nothing is shared
 * between tests but the tolerance. The SmoothDamp tests differ in that they carry a velocity from
 * call to call through a ref argument.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Maths;

public class MathfTests
{
    /// <summary>
    /// Absolute slack for results of small size. Angle tests use 1e-4 instead, because neighbouring
    /// floats near 350 are already about 3e-5 apart.
    /// </summary>
    const float Tol = 1e-5f;

    [Theory]
    [InlineData(5f, 0f, 3f, 3f)]
    [InlineData(-1f, 0f, 3f, 0f)]
    [InlineData(2f, 0f, 3f, 2f)]
    public void Clamp_keeps_values_inside(float v, float min, float max, float expected)
        => Assert.Equal(expected, Mathf.Clamp(v, min, max));

    [Theory]
    [InlineData(2f, 6f, 0.25f, 3f, 3f)]
    [InlineData(2f, 6f, 1.5f, 6f, 8f)]
    [InlineData(2f, 6f, -1f, 2f, -2f)]
    public void Lerp_clamps_its_factor_and_LerpUnclamped_does_not(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Mathf.Lerp(a, b, t), Tol);
        Assert.Equal(unclamped, Mathf.LerpUnclamped(a, b, t), Tol);
    }

    /// <summary>
    /// The fraction is (v − a) / (b − a), so a falling range works too: (3 − 6) / (2 − 6) = 0.75.
    /// Equal ends give 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f, 3f, 0.25f)]
    [InlineData(2f, 6f, 10f, 1f)]
    [InlineData(6f, 2f, 3f, 0.75f)]
    [InlineData(3f, 3f, 5f, 0f)]
    public void InverseLerp_gives_the_fraction(float a, float b, float v, float expected)
        => Assert.Equal(expected, Mathf.InverseLerp(a, b, v), Tol);

    /// <summary>
    /// Unlike the % operator, which keeps the sign of t, −1 over 3 gives 2. Exact multiples give 0,
    /// not the length.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    public void Repeat_wraps_and_is_never_negative(float t, float length, float expected)
        => Assert.Equal(expected, Mathf.Repeat(t, length), 1e-4f);

    /// <summary>
    /// One full cycle is 4 long: 3 reads as 4 − 3 = 1, 5.5 wraps to 1.5 on the way up, and −1 wraps
    /// to 3, so 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5.5f, 1.5f)]
    [InlineData(-1f, 1f)]
    public void PingPong_goes_up_and_down_over_length_2(float t, float expected)
        => Assert.Equal(expected, Mathf.PingPong(t, 2f), Tol);

    /// <summary>
    /// 9 + 3 would pass 10, so the target is returned. A negative step moves away from the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(0f, -10f, 3f, -3f)]
    [InlineData(0f, 10f, -3f, -3f)]
    public void MoveTowards_steps_without_passing(float cur, float target, float step, float expected)
        => Assert.Equal(expected, Mathf.MoveTowards(cur, target, step), Tol);

    /// <summary>
    /// The difference is brought into −180..180: 350 − 10 = 340 becomes −20. An exact half turn
    /// from 0 to 180 stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(30f, -30f, -60f)]
    public void DeltaAngle_is_the_short_way_round(float a, float b, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(a, b), 1e-4f);

    /// <summary>
    /// From 350 to 10 the difference is +20, so a step of 5 gives 355. A step of 30 covers it and
    /// returns the target as given, 10 and not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_crosses_zero_the_short_way(float a, float b, float step, float expected)
        => Assert.Equal(expected, Mathf.MoveTowardsAngle(a, b, step), 1e-4f);

    /// <summary>
    /// The result is a + delta · t: 350 + 20 · 0.5 = 360, which is left unwrapped. The factor is
    /// clamped, so t = 2 ends at 90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_blends_the_short_way_and_does_not_wrap(float a, float b, float t, float expected)
        => Assert.Equal(expected, Mathf.LerpAngle(a, b, t), 1e-4f);

    /// <summary>
    /// The factor must be clamped before the cubic: t = 2 would otherwise give 3·4 − 2·8 = −4, far
    /// outside the range.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(0.25f, 1.5625f)]   // 3·0.25² − 2·0.25³ = 0.15625
    [InlineData(-1f, 0f)]
    [InlineData(2f, 10f)]
    public void SmoothStep_eases_between_the_ends(float t, float expected)
        => Assert.Equal(expected, Mathf.SmoothStep(0f, 10f, t), Tol);

    [Fact]
    public void SmoothDamp_first_step_matches_the_worked_value()
    {
        // omega = 2, x = 0.2, decay = 1 / (1 + 0.2 + 0.48·0.04 + 0.235·0.008) = 1 / 1.22108;
        // temp = (0 + 2·(−10))·0.1 = −2; v = 4·decay; result = 10 − 12·decay.
        float v = 0f;
        // An infinite speed cap leaves the distance of 10 unlimited, so the plain formula can be
        // compared.
        float r = Mathf.SmoothDamp(0f, 10f, ref v, 1f, Mathf.Infinity, 0.1f);
        float decay = 1f / 1.22108f;
        Assert.Equal(10f - 12f * decay, r, 1e-4f);
        Assert.Equal(4f * decay, v, 1e-4f);
    }

    [Fact]
    public void SmoothDamp_arrives_without_overshoot_and_respects_the_speed_cap()
    {
        float x = 0f, v = 0f, last = 0f;
        // 100 steps of 0.1 make ten times the smoothing time, enough to settle within 0.01.
        for (int i = 0; i < 100; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 1f, Mathf.Infinity, 0.1f);
            Assert.True(x <= 10f && x >= last, $"step {i}: {x}");
            last = x;
        }
        Assert.Equal(10f, x, 1e-2f);

        // The velocity is state kept by the caller, so a fresh run has to clear it together with
        // the position.
        x = 0f; v = 0f;
        for (int i = 0; i < 20; i++)
        {
            float before = x;
            x = Mathf.SmoothDamp(x, 100f, ref v, 0.5f, 2f, 0.1f);
            // A cap of 2 units a second allows 0.2 in a step of 0.1; the extra 1e-4 is for
            // rounding.
            Assert.True(x - before <= 2f * 0.1f + 1e-4f, $"step {i} moved {x - before}");
        }
        // Zero step: nothing moves.
        Assert.Equal(x, Mathf.SmoothDamp(x, 100f, ref v, 0.5f, 2f, 0f));
    }

    /// <summary>
    /// 1000000.06 is the next float after a million, so it counts as equal, while 1e-5 against 0
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(1000000f, 1000000.06f, true)]
    [InlineData(0f, 1e-5f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected)
        => Assert.Equal(expected, Mathf.Approximately(a, b));

    /// <summary>
    /// Halves round to the even neighbour (2.5 → 2, 3.5 → 4), and the sign of zero is 1, not 0.
    /// </summary>
    [Fact]
    public void Sign_rounding_and_angle_constants()
    {
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-2f));
        Assert.Equal(2, Mathf.RoundToInt(2.5f));
        Assert.Equal(4, Mathf.RoundToInt(3.5f));
        Assert.Equal(-2, Mathf.FloorToInt(-1.5f));
        Assert.Equal(-1, Mathf.CeilToInt(-1.5f));
        Assert.Equal(MathF.PI, 180f * Mathf.Deg2Rad, 1e-6f);
        Assert.Equal(57.29578f, Mathf.Rad2Deg, 1e-4f);
    }
}
