using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Scanners;

/// <summary>Ping legs and their movers on the headless host's exact clock (1/64 s frames).</summary>
public sealed class PingLineTests : IDisposable
{
    const float Step = 1f / 64f;
    readonly Runtime _rt = new();
    readonly HeadlessHost _host;

    public PingLineTests()
    {
        _rt.Logger.SetHandlers(_ => { });
        _host = new HeadlessHost(_rt, Step);
    }

    public void Dispose() => _rt.Dispose();

    (LinePingSystem ping, LineRenderer line, Transform marker) Ping(LinePingSystem.RenderMode mode, bool curved, Action<LinePingSystem>? set = null)
    {
        var o = new SceneObject("Ping");
        var line = new SceneObject("Line", o.transform).AddComponent<LineRenderer>();
        var marker = new SceneObject("Marker", o.transform).transform;
        var ping = o.AddComponent<LinePingSystem>(p =>
        {
            p._renderMode = mode;
            p.curved = curved;
            p.lineRenderer = line;
            p.pointRenderer = marker;
            p.segDistance = 0.1f;
            p.radDistance = 0.1f;
            p._speed = 1;
            p._length = 4;
            p._speedf = 2f;
            p._pauseTime = 0.5f;
            set?.Invoke(p);
        });
        return (ping, line, marker);
    }

    [Theory]
    [InlineData(1.0f, 0.1f, 10, 0.9f)]   // the end point itself is left out: the points stop at 0.9
    [InlineData(1.05f, 0.1f, 11, 1.0f)]
    [InlineData(0.1f, 0.1f, 1, 0f)]      // no longer than one spacing: a single point
    [InlineData(0.0f, 0.1f, 0, 0f)]      // zero length: no points
    public void Straight_legs_are_spaced_points_from_the_start(float distance, float spacing, int count, float last)
    {
        var leg = new PingPoint(Vector3.Zero, new Vector3(distance, 0, 0), spacing);
        Assert.Equal(count, leg.points.Length);
        if (count > 0)
        {
            Assert.Equal(Vector3.Zero, leg.points[0]);
            Assert.Equal(last, leg.points[^1].X, 4);
        }
    }

    [Fact]
    public void Arc_legs_follow_the_great_circle_round_the_centre_and_close_a_length_difference()
    {
        var c = new Vector3(5, 0, 0);
        var leg = new PingPoint(new Vector3(10, 0, 0), new Vector3(0, 10, 0), c, 0.1f);
        // A quarter turn in steps of at most 0.1 rad, the end point last; every point on the circle.
        Assert.Equal((int)MathF.Ceiling(MathF.PI / 2 / 0.1f) + 1, leg.points.Length);
        Assert.All(leg.points, p => Assert.Equal(10f, (p - c).Length(), 3));
        Assert.Equal(c + new Vector3(0, 10, 0), leg.points[^1]);
        for (int i = 1; i < leg.points.Length; i++)
            Assert.True(Vector3Ex.Angle(leg.points[i - 1] - c, leg.points[i] - c) <= 0.1f * Mathf.Rad2Deg + 1e-3f);

        // From radius 10 to radius 14: the length changes by at most 1 per point.
        var longer = new PingPoint(new Vector3(10, 0, 0), new Vector3(0, 14, 0), Vector3.Zero, 0.5f);
        for (int i = 1; i < longer.points.Length; i++)
            Assert.True(longer.points[i].Length() - longer.points[i - 1].Length() <= 1.0001f);
        Assert.Equal(new Vector3(0, 14, 0), longer.points[^1]);

        // Equal ends: only the end point; opposite ends still end (in a bounded number of points).
        Assert.Single(new PingPoint(Vector3.UnitX, Vector3.UnitX, Vector3.Zero, 0.1f).points);
        Assert.True(new PingPoint(Vector3.UnitX, -Vector3.UnitX, Vector3.Zero, 0.1f).points.Length <= PingPoint.MaxArcPoints + 1);
    }

    [Fact]
    public void The_line_goes_A_to_B_pauses_and_comes_back_with_a_segment_of_at_most_its_length()
    {
        var (ping, line, _) = Ping(LinePingSystem.RenderMode.Line, curved: false);
        ping.AddPoint(Vector3.Zero);
        _host.RunFrames(3);
        Assert.False(ping.IsRunning);                        // one point: nothing runs
        ping.AddPoint(new Vector3(1.05f, 0, 0));             // 11 path points per leg
        Assert.True(ping.IsRunning);

        var counts = new List<int>();
        var heads = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            _host.RunFrame();
            counts.Add(line.positionCount);
            if (line.positionCount > 0) heads.Add(line.GetPosition(line.positionCount - 1).X);
        }
        // Grows in (fewer than two points are never drawn), slides at one point a frame, shrinks out.
        Assert.Equal(new[] { 2, 3, 4, 4 }, counts.Take(4));
        Assert.True(counts.Max() <= 4);
        Assert.Equal(heads.OrderBy(h => h), heads);
        Assert.Equal(0, line.positionCount);
        Assert.Equal(1, ping._currentIndex);

        // The pause, then back from B to A.
        _host.RunSeconds(0.4f);
        Assert.Equal(0, line.positionCount);
        _host.RunSeconds(0.2f);
        Assert.True(line.positionCount >= 2);
        Assert.True(line.GetPosition(0).X > line.GetPosition(line.positionCount - 1).X, "the second leg runs from B to A");
    }

    [Theory]
    [InlineData(0, 1)]     // a speed of 0 or below is 1
    [InlineData(-3, 1)]
    [InlineData(3, 3)]
    public void The_segment_advances_by_its_speed_in_points_a_frame(int speed, int step)
    {
        var (ping, line, _) = Ping(LinePingSystem.RenderMode.Line, curved: false, p => { p._speed = speed; p._length = 30; });
        ping.AddPoint(Vector3.Zero);
        ping.AddPoint(new Vector3(10, 0, 0));
        _host.RunFrames(4);
        int a = line.positionCount;
        _host.RunFrame();
        Assert.Equal(step, line.positionCount - a);
    }

    [Fact]
    public void A_length_of_one_never_shows_a_segment_and_short_legs_are_skipped()
    {
        var (ping, line, _) = Ping(LinePingSystem.RenderMode.Line, curved: false, p => p._length = 1);
        ping.AddPoint(Vector3.Zero);
        ping.AddPoint(new Vector3(1, 0, 0));
        for (int i = 0; i < 200; i++) { _host.RunFrame(); Assert.Equal(0, line.positionCount); }

        // A zero-length leg and one no longer than a spacing are skipped, not travelled.
        var (short1, _, _) = Ping(LinePingSystem.RenderMode.Line, curved: false);
        short1.SetPoints(new[] { Vector3.Zero, Vector3.Zero, new Vector3(0.05f, 0, 0) });
        _host.RunFrames(10);
        Assert.True(short1.SkippedLegs >= 3);
    }

    [Fact]
    public void The_marker_glides_at_its_speed_and_loses_only_the_distance_travelled()
    {
        // Points far from the origin: a budget reduced by the position's length would stop at every path point.
        var far = new Vector3(100, 0, 0);
        var (ping, _, marker) = Ping(LinePingSystem.RenderMode.Point, curved: false, p => { p._speedf = 6.4f; p.segDistance = 0.05f; });
        ping.AddPoint(far);
        ping.AddPoint(far + new Vector3(2, 0, 0));
        _host.RunFrames(10);
        // 6.4 units per second for 10 frames of 1/64 s: 1 unit along.
        Assert.Equal(101f, marker.position.X, 2);
        _host.RunFrames(20);
        Assert.Equal(far.X + 1.95f, marker.position.X, 2);   // stays at the leg's last point
    }

    [Fact]
    public void Curved_in_Point_mode_moves_nothing_and_each_mode_hides_the_other_renderer()
    {
        var (ping, line, marker) = Ping(LinePingSystem.RenderMode.Point, curved: true);
        ping.AddPoint(new Vector3(10, 0, 0));
        ping.AddPoint(new Vector3(0, 10, 0));
        _host.RunFrames(30);
        Assert.False(ping.IsRunning);
        Assert.Equal(Vector3.Zero, marker.position);
        Assert.False(line.sceneObject.activeSelf);

        var (_, line2, marker2) = Ping(LinePingSystem.RenderMode.Line, curved: true);
        Assert.True(line2.sceneObject.activeSelf);
        Assert.False(marker2.sceneObject.activeSelf);
    }
}
