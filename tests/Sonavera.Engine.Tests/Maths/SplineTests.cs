/*
 * Checks the Catmull-Rom formula on its own and then SplinePath, which turns a fraction of its
 * length into a point. Tests of a path open an EngineFixture first and build the path on a new
 * scene object through the Path helper. Fractions run along the measured length, which is kept
 * until RefreshLength is called, so changing the points alone does not change it.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Maths;

public class SplineTests
{
    [Fact]
    public void Catmull_Rom_passes_through_its_inner_points_and_follows_the_cubic_between()
    {
        // The outer points p0 and p3 shape the curve but are not reached; it runs from p1 at t = 0
        // to p2 at t = 1.
        Vector3 p0 = new(0, 0, 0), p1 = new(1, 0, 0), p2 = new(2, 1, 0), p3 = new(4, 1, 0);
        Assert.Equal(p1, Spline.CatmullRom(0f, p0, p1, p2, p3));
        Assert.Equal(p2, Spline.CatmullRom(1f, p0, p1, p2, p3));
        // t = 0.5: 0.5·(2p1 + 0.5(p2 − p0) + 0.25(2p0 − 5p1 + 4p2 − p3) + 0.125(−p0 + 3p1 − 3p2 + p3))
        var mid = Spline.CatmullRom(0.5f, p0, p1, p2, p3);
        // For x: 0.5·(2 + 0.5·2 + 0.25·(−1) + 0.125·1) = 1.4375.
        Assert.Equal(1.4375f, mid.X, 1e-5f);
        Assert.Equal(0.5f, mid.Y, 1e-5f);
    }

    /// <summary>
    /// The fields are set in the AddComponent callback. Smooth is on by default, so a test that
    /// needs straight stretches must pass false.
    /// </summary>
    static SplinePath Path(EngineFixture f, Vector3[] points, bool closed, bool smooth = true)
        => new SceneObject("Path").AddComponent<SplinePath>(p => { p.points = points; p.closed = closed; p.smooth = smooth; });

    [Fact]
    public void Fractions_are_of_length_not_of_control_points()
    {
        using var f = new EngineFixture();
        // Uneven spacing: 1 unit, then 9 units. Half the length lies inside the long stretch.
        var p = Path(f, [new(0, 0, 0), new(1, 0, 0), new(10, 0, 0)], closed: false, smooth: false);
        Assert.Equal(10f, p.Length, 1e-4f);
        // Half of 10 units is x = 5; halfway by control points would be the middle point at x = 1,
        // which is really at fraction 0.1.
        Assert.Equal(new Vector3(5, 0, 0), p.EvaluateLocal(0.5f));
        Assert.Equal(new Vector3(1, 0, 0), p.EvaluateLocal(0.1f));
        // An open path holds a fraction at its ends.
        Assert.Equal(new Vector3(10, 0, 0), p.EvaluateLocal(1.7f));
        Assert.Equal(new Vector3(0, 0, 0), p.EvaluateLocal(-0.2f));
    }

    [Fact]
    public void A_closed_circle_is_sampled_evenly_wraps_round_and_moves_with_its_object()
    {
        using var f = new EngineFixture();
        var p = Path(f, SplinePath.CirclePoints(10f, 16), closed: true);
        // Straight chords between the 16 points would add up to about 62.43, 0.4 short of 62.83,
        // so this also shows that the curve is rounded.
        Assert.Equal(MathF.Tau * 10f, p.Length, 0.05f);
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            var q = p.EvaluateLocal(i / 8f);
            Assert.True(Vector3.Distance(new Vector3(10 * MathF.Cos(a), 0, 10 * MathF.Sin(a)), q) < 0.05f, $"{i}: {q}");
        }
        // A closed path wraps the fraction: 1.25 reads as 0.25 and −0.25 as 0.75.
        Assert.True(Vector3.Distance(p.EvaluateLocal(0.25f), p.EvaluateLocal(1.25f)) < 1e-3f);
        Assert.True(Vector3.Distance(p.EvaluateLocal(0.75f), p.EvaluateLocal(-0.25f)) < 1e-3f);

        // EvaluatePosition includes the object's transform, so fraction 0, at (10, 0, 0) locally,
        // rises by 5.
        p.transform.position = new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(new Vector3(10, 5, 0), p.EvaluatePosition(0f)) < 1e-3f);
    }

    [Fact]
    public void The_length_follows_new_points_only_after_a_refresh()
    {
        using var f = new EngineFixture();
        var p = Path(f, SplinePath.CirclePoints(10f, 16), closed: true);
        float before = p.Length;
        p.points = SplinePath.CirclePoints(20f, 16);
        // The old length is still returned, exactly, until the refresh.
        Assert.Equal(before, p.Length);
        p.RefreshLength();
        Assert.Equal(before * 2f, p.Length, 0.01f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), p.EvaluateLocal(0.25f)) < 0.05f);
    }

    [Fact]
    public void Paths_of_no_or_one_point_give_the_origin_or_that_point()
    {
        using var f = new EngineFixture();
        Assert.Equal(Vector3.Zero, Path(f, [], closed: true).EvaluateLocal(0.3f));
        var one = Path(f, [new(2, 3, 4)], closed: true);
        // One point has zero length, so a fraction of it cannot be looked up by dividing; even NaN
        // must give the point.
        Assert.Equal(0f, one.Length);
        Assert.Equal(new Vector3(2, 3, 4), one.EvaluateLocal(0.6f));
        Assert.Equal(new Vector3(2, 3, 4), one.EvaluateLocal(float.NaN));
    }
}
