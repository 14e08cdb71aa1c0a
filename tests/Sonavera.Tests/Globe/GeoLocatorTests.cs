using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Globe;

/// <summary>The two globe conversions, against values worked out independently in 64-bit arithmetic.</summary>
public class GeoLocatorTests
{
    readonly GeoLocator _geo = new();

    // Expected values computed outside .NET with the same constants (π and the near quarter turn,
    // both as single-precision numbers), rounded to 32 bits. The small terms (≈5.5e-7) are the
    // quarter turn's offset from π/2; exact trigonometry would give 0 there.
    public static TheoryData<float, double, double, float, float, float> Points => new()
    {
        { 1f, 0, 0, -5.52335052361741e-07f, 5.52335052361741e-07f, 1f },
        { 1f, 90, 0, -2.8093068778385633e-13f, -1f, 5.086236569695757e-07f },
        { 1f, 0, 90, 1f, 5.52335052361741e-07f, 5.086236569695757e-07f },
        { 1f, -90, 0, 3.2921733915391993e-13f, 1f, -5.960464477539062e-07f },
        { 1f, 0, -90, -1f, 5.52335052361741e-07f, -5.960464477539062e-07f },
        { 1f, 0, 180, 4.649122899991198e-07f, 5.52335052361741e-07f, -1f },
        { 1f, 88.2, 0, -1.734954402365929e-08f, -0.9995065331459045f, 0.031411267817020416f },
        { 40f, 51.5, -0.12, -0.05216541513800621f, -31.30431365966797f, 24.90054702758789f },
        { 40.16f, -33.9, 151.2, 16.05844497680664f, 22.399063110351562f, -29.210168838500977f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_latitude_and_longitude_land_on_the_worked_point(float r, double lat, double lon, float x, float y, float z)
    {
        var p = _geo.getVectorFromLatLong(r, lat, lon);
        float tol = 2e-7f * MathF.Max(1f, r);
        Assert.True(MathF.Abs(p.X - x) <= tol && MathF.Abs(p.Y - y) <= tol && MathF.Abs(p.Z - z) <= tol,
            $"({lat}, {lon}) r {r}: got {p.X:R}, {p.Y:R}, {p.Z:R}; expected {x:R}, {y:R}, {z:R}");
    }

    [Fact]
    public void The_quarter_turn_offset_shows_in_the_sixth_decimal()
    {
        var p = _geo.getVectorFromLatLong(1f, 0, 0);
        // About (0, 0, 1), but not exactly: a plain π/2 would give y = 0.
        Assert.InRange(p.Y, 5e-7f, 6e-7f);
        Assert.Equal(1f, p.Z);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(-90f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(0f, 180f)]
    [InlineData(29.9792f, 31.1342f)]
    [InlineData(-13.16f, -72.54f)]
    [InlineData(64.1f, -150f)]
    public void The_rig_rotation_carries_its_axes_where_the_formulas_say(float lat, float lon)
    {
        var q = _geo.PolarToCartesianQuaternion(new Vector2(lat, lon));
        float p = lat * MathF.PI / 180f, l = lon * MathF.PI / 180f;
        AssertNear(new Vector3(MathF.Cos(p) * MathF.Sin(l), MathF.Sin(p), -MathF.Cos(p) * MathF.Cos(l)), Rotation.Rotate(q, Vector3.UnitZ));
        AssertNear(new Vector3(MathF.Cos(l), 0, MathF.Sin(l)), Rotation.Rotate(q, Vector3.UnitX));
        AssertNear(new Vector3(MathF.Sin(p) * MathF.Sin(l), -MathF.Cos(p), -MathF.Sin(p) * MathF.Cos(l)), Rotation.Rotate(q, Vector3.UnitY));

        // A point placed under a parent turned half a turn about x lies on the rig's +z after the flight.
        var placed = Rotation.Rotate(Rotation.Euler(180f, 0f, 0f), _geo.getVectorFromLatLong(1f, lat, lon));
        AssertNear(placed, Rotation.Rotate(q, Vector3.UnitZ));
    }

    [Fact]
    public void The_engine_euler_turns_match_the_check_values()
    {
        AssertNear(-Vector3.UnitY, Rotation.Rotate(Rotation.Euler(90, 0, 0), Vector3.UnitZ));
        AssertNear(Vector3.UnitX, Rotation.Rotate(Rotation.Euler(0, 90, 0), Vector3.UnitZ));
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 2e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
