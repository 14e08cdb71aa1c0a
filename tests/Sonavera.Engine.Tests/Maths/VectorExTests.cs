/*
 * Checks the vector helpers of Vector3Ex and Vector2Ex, with angles in degrees. Near is used where
 * rounding may enter, and exact equality where a helper must hand back a given value, such as the
 * target of a move that arrives. Numbers are chosen to be followed by hand, often the 3-4-5
 * triangle. Zero vectors, opposite directions and steps that are too long are mixed in with the
 * plain cases.
 */
using System.Numerics;
using Sonavera.Engine;
using static Sonavera.Engine.Tests.Maths.MathAssert;

namespace Sonavera.Engine.Tests.Maths;

public class VectorExTests
{
    static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    [Fact]
    public void MoveTowards_steps_along_the_line_and_stops_at_the_target()
    {
        // The distance is 5 and the direction (0.6, 0.8), so a step of 2 gives (1.2, 1.6).
        Near(new Vector3(1.2f, 1.6f, 0), Vector3Ex.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 2f));
        Assert.Equal(new Vector3(3, 4, 0), Vector3Ex.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 10f));
        // Start and target coincide, so there is no direction to divide out; the target must come
        // back, not NaN.
        Assert.Equal(new Vector3(3, 4, 0), Vector3Ex.MoveTowards(new Vector3(3, 4, 0), new Vector3(3, 4, 0), 1f));
        Near(new Vector2(1.2f, 1.6f), Vector2Ex.MoveTowards(Vector2.Zero, new Vector2(3, 4), 2f));
        Assert.Equal(new Vector2(3, 4), Vector2Ex.MoveTowards(Vector2.Zero, new Vector2(3, 4), 5f));
    }

    [Fact]
    public void Slerp_turns_the_direction_and_blends_the_length()
    {
        // Halfway from 2·x to 4·z: 45° round, length 3.
        float c = 3f * MathF.Sqrt(0.5f);
        Near(new Vector3(c, 0, c), Vector3Ex.Slerp(2 * X, 4 * Z, 0.5f));
        // A factor of 7 is clamped to 1 and gives the end, length included.
        Near(4 * Z, Vector3Ex.Slerp(2 * X, 4 * Z, 7f));
        // A third of the way from x to y: 30°.
        Near(new Vector3(MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6), 0), Vector3Ex.Slerp(X, Y, 1f / 3f));
        // Opposite directions: halfway is at right angles to both, length kept.
        var h = Vector3Ex.Slerp(X, -X, 0.5f);
        // Opposite directions leave the plane of the turn open, so the test checks the length and
        // the right angle but no particular direction.
        Assert.Equal(1f, h.Length(), 1e-4f);
        Assert.Equal(0f, Vector3.Dot(h, X), 1e-4f);
        // A zero end falls back to the straight blend.
        Near(new Vector3(0.5f, 0, 0), Vector3Ex.Slerp(Vector3.Zero, X, 0.5f));
    }

    [Fact]
    public void Lerp_clamps_and_NLerp_normalises()
    {
        Assert.Equal(X, Vector3Ex.Lerp(Vector3.Zero, X, 2f));
        // The plain blend (0.5, 0.5, 0) is stretched to length 1.
        Near(new Vector3(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0), Vector3Ex.NLerp(X, Y, 0.5f));
        // Halfway between opposite vectors the blend is zero, which cannot be normalised, so zero
        // is returned.
        Assert.Equal(Vector3.Zero, Vector3Ex.NLerp(X, -X, 0.5f));
        Assert.Equal(new Vector2(1, 0), Vector2Ex.Lerp(Vector2.Zero, new Vector2(1, 0), 3f));
    }

    /// <summary>
    /// The last row is an angle of 1e-4 radians. Its cosine rounds to 1 in a float, so an arccosine
    /// of the dot product would give 0 and fail. A zero vector gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 5f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 1e-4f, 0f, 0.0057296f)]
    public void Angle_is_unsigned_and_accurate_at_small_angles(float ax, float ay, float az, float bx, float by, float bz, float expected)
        => Assert.Equal(expected, Vector3Ex.Angle(new(ax, ay, az), new(bx, by, bz)), 1e-4f);

    /// <summary>
    /// Flipping the axis flips the sign, as the first and third rows show. In these rows both
    /// directions are at right angles to the axis, which the turn back at the end of the test
    /// relies on.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, -1f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 1f, 0f, 1f, 0f, -45f)]
    public void SignedAngle_matches_the_turn_about_the_axis(float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float expected)
    {
        var from = new Vector3(fx, fy, fz); var to = new Vector3(tx, ty, tz); var axis = new Vector3(ax, ay, az);
        float a = Vector3Ex.SignedAngle(from, to, axis);
        Assert.Equal(expected, a, 1e-3f);
        // Turning `from` by that angle about the axis points it along `to`.
        Assert.Equal(0f, Vector3Ex.Angle(Rotation.Rotate(Rotation.AngleAxis(a, axis), from), to), 1e-2f);
    }

    [Fact]
    public void Projections_and_magnitude_clamp()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 0, 3), Vector3Ex.ProjectOnPlane(v, Y));
        // The normal has length 2, so the helper must allow for its length: 4 / 4 · (0, 2, 0) is
        // taken away, leaving (1, 0, 3).
        Near(new Vector3(1, 0, 3), Vector3Ex.ProjectOnPlane(v, new Vector3(0, 2, 0)));
        Near(new Vector3(0, 2, 0), Vector3Ex.Project(v, new Vector3(0, 5, 0)));
        // Projecting onto a zero vector gives zero instead of dividing by its squared length.
        Assert.Equal(Vector3.Zero, Vector3Ex.Project(v, Vector3.Zero));
        // Length 5 is scaled by 2.5 / 5; the next line shows that a shorter vector is returned
        // unchanged.
        Near(new Vector3(1.5f, 2f, 0), Vector3Ex.ClampMagnitude(new Vector3(3, 4, 0), 2.5f));
        Assert.Equal(new Vector3(3, 4, 0), Vector3Ex.ClampMagnitude(new Vector3(3, 4, 0), 10f));
        Near(new Vector2(1.5f, 2f), Vector2Ex.ClampMagnitude(new Vector2(3, 4), 2.5f));
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step_and_moves_the_length()
    {
        float c = 2f * MathF.Sqrt(0.5f);
        // Half of the 90° is turned while the length moves from 1 towards 3 by 1, giving length 2
        // at 45°.
        Near(new Vector3(c, 0, c), Vector3Ex.RotateTowards(X, 3 * Z, 45f, 1f));
        // Both limits exceed what is left, 90° and 2 units, so the target is reached and not
        // passed.
        Near(3 * Z, Vector3Ex.RotateTowards(X, 3 * Z, 180f, 5f));
    }

    [Fact]
    public void Vector2_angles_are_counter_clockwise()
    {
        Assert.Equal(90f, Vector2Ex.SignedAngle(new(1, 0), new(0, 1)), 1e-4f);
        Assert.Equal(-90f, Vector2Ex.SignedAngle(new(0, 1), new(1, 0)), 1e-4f);
        // The signed angle here would be −135; Angle drops the sign.
        Assert.Equal(135f, Vector2Ex.Angle(new(1, 0), new(-1, -1)), 1e-4f);
        Assert.Equal(new Vector2(0, 1), Vector2Ex.Perpendicular(new(1, 0)));
    }

    [Fact]
    public void SmoothDamp_of_vectors_arrives()
    {
        var p = Vector3.Zero; var vel = Vector3.Zero;
        // The velocity passes from step to step by ref. 200 steps of 0.05 make 10 seconds, twenty
        // times the smoothing time.
        for (int i = 0; i < 200; i++) p = Vector3Ex.SmoothDamp(p, new Vector3(3, -4, 0), ref vel, 0.5f, Mathf.Infinity, 0.05f);
        Near(new Vector3(3, -4, 0), p, 1e-3f);
        var q = Vector2.Zero; var v2 = Vector2.Zero;
        for (int i = 0; i < 200; i++) q = Vector2Ex.SmoothDamp(q, new Vector2(1, 1), ref v2, 0.5f, Mathf.Infinity, 0.05f);
        Near(new Vector2(1, 1), q, 1e-3f);
    }
}
