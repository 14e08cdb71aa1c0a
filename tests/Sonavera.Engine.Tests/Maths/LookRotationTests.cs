/*
 * Checks the rotation that points +z along a forward vector and +y as near to up as it can.
 * Results are judged by where the rotated axes land or against Euler angles. The later tests cover
 * the inputs where forward and up do not settle a rotation: parallel vectors and a zero forward.
 */
using System.Numerics;
using Sonavera.Engine;
using static Sonavera.Engine.Tests.Maths.MathAssert;

namespace Sonavera.Engine.Tests.Maths;

public class LookRotationTests
{
    static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    /// <summary>
    /// The inputs need not be unit length or at right angles: the last row uses lengths 3 and 7,
    /// and (1, 0, 1) is a plain 45° turn.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Looks => new()
    {
        // forward, up, the Euler angles of the expected rotation
        { X, Y, new Vector3(0, 90, 0) },
        { Z, Y, Vector3.Zero },
        { -Z, Y, new Vector3(0, 180, 0) },
        { new Vector3(1, 0, 1), Y, new Vector3(0, 45, 0) },
        { new Vector3(0, -1, 1), Y, new Vector3(45, 0, 0) },   // pitched down
        { Z, X, new Vector3(0, 0, 270) },                      // rolled: +y goes to +x
        { new Vector3(-3, 0, 0), new Vector3(0, 7, 0), new Vector3(0, 270, 0) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Looks_along_forward_with_y_up(Vector3 forward, Vector3 up, Vector3 euler)
    {
        var q = LookRotation.From(forward, up);
        SameRotation(Rotation.Euler(euler), q);
        Near(Vector3.Normalize(forward), Rotation.Rotate(q, Z));
    }

    [Fact]
    public void Plus_x_turns_z_into_x_and_x_into_minus_z()
    {
        var q = LookRotation.From(X);
        Near(X, Rotation.Rotate(q, Z));
        Near(-Z, Rotation.Rotate(q, X));
        Near(Y, Rotation.Rotate(q, Y));
    }

    [Fact]
    public void Up_that_leans_is_straightened_against_forward()
    {
        // Taking the part along X out of (1, 1, 0) leaves (0, 1, 0), so +y must end up exactly on
        // Y.
        var q = LookRotation.From(X, new Vector3(1, 1, 0));
        Near(X, Rotation.Rotate(q, Z));
        Near(Y, Rotation.Rotate(q, Y));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 5f, 0f)]
    public void Looking_straight_along_up_keeps_x_as_the_right_side(float fx, float fy, float fz)
    {
        var f = new Vector3(fx, fy, fz);
        // Forward is parallel to the default up, so their cross product is zero and gives no right
        // side. X has to stand in for it.
        var q = LookRotation.From(f);
        Near(Vector3.Normalize(f), Rotation.Rotate(q, Z));
        Near(X, Rotation.Rotate(q, X));
    }

    [Fact]
    public void Zero_forward_is_no_turn()
    {
        Assert.Equal(Quaternion.Identity, LookRotation.From(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Y));
    }

    [Fact]
    public void Forward_and_up_of_any_rotation_give_it_back()
    {
        // Covers 5 · 6 · 4 = 120 rotations. The pitch stays within ±80°, short of straight up or
        // down.
        for (float x = -80; x <= 80; x += 40)
            for (float y = 0; y < 360; y += 60)
                for (float z = 0; z < 360; z += 90)
                {
                    var q = Rotation.Euler(x, y, z);
                    // The turned z and y axes fix a rotation completely, so From must rebuild it,
                    // roll included.
                    SameRotation(q, LookRotation.From(Rotation.Rotate(q, Z), Rotation.Rotate(q, Y)));
                }
    }
}
