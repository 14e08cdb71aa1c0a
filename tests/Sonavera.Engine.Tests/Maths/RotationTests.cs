/*
 * Checks the quaternion helpers of Rotation, with angles in degrees throughout. Euler turns are
 * first tied to the axes they move, and later tests then use Rotation.Euler to build both inputs
 * and expected turns, so a fault there shows up in many tests at once. Results are compared
 * through the shared helpers: Near for rotated vectors, and SameRotation for turns, where q and −q
 * count as equal. Exact equality is kept for degenerate input that must give a fixed answer, such
 * as a zero axis.
 */
using System.Numerics;
using Sonavera.Engine;
using static Sonavera.Engine.Tests.Maths.MathAssert;

namespace Sonavera.Engine.Tests.Maths;

public class RotationTests
{
    static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    /// <summary>
    /// Columns are the x, y and z angles, a vector and where it must end up. The rows with a single
    /// angle fix the sign of a turn about that axis; the rows with two angles fix the order, since
    /// turns about different axes do not commute.
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3> EulerTurns => new()
    {
        { 90, 0, 0, Z, -Y },
        { 0, 90, 0, Z, X },
        { 0, 0, 90, X, Y },
        { 0, 90, 0, X, -Z },
        { 90, 0, 0, Y, Z },
        // z first, then x, then y, about fixed axes:
        { 90, 90, 0, X, -Z },   // x-turn leaves +x, y-turn takes it to −z (y then x would give +y)
        { 0, 90, 90, Y, Z },    // z: +y → −x; y: −x → +z
        { 90, 0, 90, X, Z },    // z: +x → +y; x: +y → +z
    };

    [Theory]
    [MemberData(nameof(EulerTurns))]
    public void Euler_turns_axes_as_the_scene_frame_says(float x, float y, float z, Vector3 v, Vector3 expected)
        => Near(expected, Rotation.Rotate(Rotation.Euler(x, y, z), v));

    /// <summary>
    /// The rows at ±89.9 and 89.95 lie close to gimbal lock but not in it, so y and z must still
    /// come back separately. A negative x comes back as 360 + x, for example −30 as 330.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> RoundTrips => new()
    {
        // angles in, angles expected out (each in 0..360, x in −90..90)
        { 0, 0, 0, 0, 0, 0 },
        { 30, 45, 60, 30, 45, 60 },
        { -30, 200, 10, 330, 200, 10 },
        { 10, 350, 359, 10, 350, 359 },
        { 0, 180, 0, 0, 180, 0 },
        { 45, 0, 180, 45, 0, 180 },
        { 60, -120, 75, 60, 240, 75 },
        { 89.9f, 30, 20, 89.9f, 30, 20 },
        { -89.9f, 30, 20, 270.1f, 30, 20 },
        { 89.95f, 123, 45, 89.95f, 123, 45 },
        { 0, 0, -0.001f, 0, 0, 359.999f },
        // x past 90 reads as the same turn with x folded back: (180 − x, y + 180, z + 180)
        { 120, 30, 40, 60, 210, 220 },
        { 180, 0, 0, 0, 180, 180 },
    };

    /// <summary>
    /// Many angle triples describe one turn, so the rebuilt rotation is compared first and then the
    /// triple itself, which pins down the one form that ToEuler returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ToEuler_reads_back_the_angles(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        SameRotation(q, Rotation.Euler(e));
        Assert.Equal(ex, e.X, 0.01f);
        Assert.Equal(ey, e.Y, 0.01f);
        Assert.Equal(ez, e.Z, 0.01f);
    }

    /// <summary>
    /// With z reported as 0, y takes the whole remainder: (90, 30, 10) gives 30 − 10 = 20, (90, 10,
    /// 30) gives −20, read as 340, and (−90, 30, 10) gives 30 + 10 = 40. An x of 270 is the same
    /// case as −90.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> GimbalLocks => new()
    {
        // x = +90: only y − z is defined; x = −90: only y + z.
        { 90, 30, 10, 90, 20, 0 },
        { 90, 0, 0, 90, 0, 0 },
        { 90, 10, 30, 90, 340, 0 },
        { -90, 30, 10, 270, 40, 0 },
        { 270, 0, 45, 270, 45, 0 },
    };

    [Theory]
    [MemberData(nameof(GimbalLocks))]
    public void ToEuler_puts_the_whole_turn_into_y_in_gimbal_lock(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        // The rebuilt turn and y are allowed 0.05°, more than the 0.01° given to x and z.
        SameRotation(q, Rotation.Euler(e), 0.05f);
        Assert.Equal(ex, e.X, 0.01f);
        Assert.Equal(ey, e.Y, 0.05f);
        Assert.Equal(ez, e.Z, 0.01f);
    }

    [Fact]
    public void ToEuler_of_a_sweep_always_reproduces_the_rotation()
    {
        // These steps are exact in binary, so the loops land precisely on ±90 and ±180 and the
        // sweep includes gimbal lock.
        for (float x = -180; x <= 180; x += 22.5f)
            for (float y = -180; y <= 180; y += 45f)
                for (float z = -180; z <= 180; z += 30f)
                {
                    var q = Rotation.Euler(x, y, z);
                    var e = Rotation.ToEuler(q);
                    Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
                    // Turns are compared, not angles, because the triple read back may differ from
                    // the one put in, for example when x is past 90.
                    Assert.True(Rotation.Angle(q, Rotation.Euler(e)) < 0.05f, $"({x}, {y}, {z}) → {e}");
                }
        // An unnormalised quaternion reads the same; a zero one reads as no turn.
        Assert.Equal(Rotation.ToEuler(Rotation.Euler(10, 20, 30)).X, Rotation.ToEuler(Quaternion.Multiply(Rotation.Euler(10, 20, 30), 3f)).X, 1e-3f);
        // The default quaternion has all four parts zero, unlike Quaternion.Identity, whose W is
        // 1, so it cannot be normalised.
        Assert.Equal(Vector3.Zero, Rotation.ToEuler(default));
    }

    [Fact]
    public void AngleAxis_and_ToAngleAxis()
    {
        Near(X, Rotation.Rotate(Rotation.AngleAxis(90, Y), Z));
        // An axis of length 5 must give the same turn as the unit axis.
        Near(X, Rotation.Rotate(Rotation.AngleAxis(90, new Vector3(0, 5, 0)), Z));
        // A zero axis has no direction, so the answer is exactly the identity.
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(90, Vector3.Zero));
        Rotation.ToAngleAxis(Rotation.Euler(0, 90, 0), out var deg, out var axis);
        Assert.Equal(90f, deg, 1e-3f);
        Near(Y, axis);
        // No turn has no particular axis, so the axis is ignored here and only the angle is
        // checked.
        Rotation.ToAngleAxis(Quaternion.Identity, out deg, out _);
        Assert.Equal(0f, deg);
    }

    /// <summary>
    /// The answer lies in 0..180: 10 and 350 are 20 apart, not 340, and a full turn of 360 counts
    /// as none.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 90)]
    [InlineData(10, 350, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 360, 0)]
    public void Angle_is_the_smallest_turn_between(float y0, float y1, float expected)
        => Assert.Equal(expected, Rotation.Angle(Rotation.Euler(0, y0, 0), Rotation.Euler(0, y1, 0)), 1e-2f);

    [Fact]
    public void Angle_treats_q_and_minus_q_as_the_same_turn()
    {
        var q = Rotation.Euler(20, 30, 40);
        // The dot product of q and −q is −1; without dropping its sign the angle would read as 360
        // instead of 0.
        Assert.Equal(0f, Rotation.Angle(q, -q), 1e-3f);
        Assert.Equal(0f, Rotation.Angle(q, q), 1e-3f);
    }

    [Fact]
    public void Slerp_takes_the_short_way_and_clamps()
    {
        SameRotation(Rotation.Euler(0, 45, 0), Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0, 90, 0), 0.5f));
        // The short way from 10 to 350 runs back through 0, so halfway is no turn; the long way
        // would give 180.
        SameRotation(Quaternion.Identity, Rotation.Slerp(Rotation.Euler(0, 10, 0), Rotation.Euler(0, 350, 0), 0.5f));
        // Slerp holds the factor 2 at 1 and stops at 90, while SlerpUnclamped below carries on
        // past its 45° end to 90.
        SameRotation(Rotation.Euler(0, 90, 0), Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0, 90, 0), 2f));
        SameRotation(Rotation.Euler(0, 90, 0), Rotation.SlerpUnclamped(Quaternion.Identity, Rotation.Euler(0, 45, 0), 2f));
        SameRotation(Rotation.Euler(0, 30, 0), Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0, 90, 0), 1f / 3f));
        // Nearly equal ends: no division by ~0.
        var a = Rotation.Euler(0, 0.001f, 0);
        // The ends are 0.001° apart, where the sine that slerp divides by is almost zero.
        var mid = Rotation.Slerp(Quaternion.Identity, a, 0.5f);
        Assert.False(float.IsNaN(mid.W));
        Assert.Equal(1f, mid.Length(), 1e-5f);
    }

    [Fact]
    public void Lerp_is_normalised_and_takes_the_short_way()
    {
        var r = Rotation.Lerp(Quaternion.Identity, Rotation.Euler(0, 90, 0), 0.5f);
        // A plain blend of these two quaternions would have length cos 22.5° ≈ 0.924, so a length
        // of 1 shows that the result was normalised.
        Assert.Equal(1f, r.Length(), 1e-5f);
        // At a factor of 0.5 the normalised blend gives the same turn as Slerp by symmetry; at
        // other factors inside the range the two would differ slightly.
        SameRotation(Rotation.Euler(0, 45, 0), r);
        // Negating an end leaves its turn unchanged, so the halfway turn must still be 0°.
        SameRotation(Quaternion.Identity, Rotation.Lerp(Rotation.Euler(0, 10, 0), -Rotation.Euler(0, 350, 0), 0.5f));
        SameRotation(Rotation.Euler(0, 90, 0), Rotation.Lerp(Quaternion.Identity, Rotation.Euler(0, 90, 0), 5f));
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step()
    {
        SameRotation(Rotation.Euler(0, 30, 0), Rotation.RotateTowards(Quaternion.Identity, Rotation.Euler(0, 90, 0), 30f));
        SameRotation(Rotation.Euler(0, 90, 0), Rotation.RotateTowards(Quaternion.Identity, Rotation.Euler(0, 90, 0), 200f));
        // From 0 to 300 the short way is −60, so a step of 5 goes down to 355, not up to 5.
        SameRotation(Rotation.Euler(0, 355, 0), Rotation.RotateTowards(Quaternion.Identity, Rotation.Euler(0, 300, 0), 5f));
    }

    /// <summary>
    /// Besides general and equal directions, the rows hold two opposite pairs, where the cross
    /// product vanishes and gives no axis, and one pair of unequal lengths, since length must not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(2f, 3f, -1f, -4f, 0.5f, 7f)]
    public void FromToRotation_turns_one_direction_into_the_other(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz); var to = new Vector3(tx, ty, tz);
        var q = Rotation.FromToRotation(from, to);
        Near(Vector3.Normalize(to), Rotation.Rotate(q, Vector3.Normalize(from)));
        // Other turns also carry one direction onto the other, with an added twist about the
        // target; an angle equal to that between the directions rules the twist out.
        Assert.Equal(Vector3Ex.Angle(from, to), Rotation.Angle(Quaternion.Identity, q), 0.01f);
    }

    [Fact]
    public void FromToRotation_special_cases()
    {
        SameRotation(Rotation.Euler(0, 90, 0), Rotation.FromToRotation(Z, X));
        // Half a turn of a horizontal direction goes about the vertical, so up stays up.
        Near(Y, Rotation.Rotate(Rotation.FromToRotation(Z, -Z), Y));
        // A zero vector points nowhere, so the answer is no turn.
        Assert.Equal(Quaternion.Identity, Rotation.FromToRotation(Vector3.Zero, X));
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        var q = Rotation.Euler(20, -70, 130);
        var v = new Vector3(1, 2, 3);
        Near(v, Rotation.Rotate(Rotation.Inverse(q), Rotation.Rotate(q, v)));
    }
}
