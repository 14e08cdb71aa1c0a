using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A ping that travels around a closed list of points: a short bright segment sliding along the
/// path (<see cref="RenderMode.Line"/>) or a marker gliding along it (<see cref="RenderMode.Point"/>).
/// Legs are straight, or arcs about <see cref="centerV3"/> (great-circle arcs for points on a globe
/// round it). After each leg the ping pauses, then travels the next; after the last point it goes
/// back to the first.
/// </summary>
public class LinePingSystem : Behaviour
{
    public enum RenderMode
    {
        Line = 0,
        Point = 1,
    }

    public static LinePingSystem? _instance { get => Single<LinePingSystem>.Value; set => Single<LinePingSystem>.Value = value; }

    public List<Transform> _transformsToTurnIntoPoints = new();
    public List<Vector3> _pingPoints = new();
    public int _currentIndex;
    public float _speedf = 20f;
    public int _speed = 1;
    public int _length = 12;
    public RenderMode _renderMode = RenderMode.Line;
    public LineRenderer? lineRenderer;
    public Transform? pointRenderer;
    public float segDistance = 0.1f;
    public float radDistance = 0.1f;
    public float _testDist = 10f;
    public Vector3 centerV3;
    public bool curved;
    public float _pauseTime = 1f;

    /// <summary>How many legs were too short to travel and were skipped.</summary>
    public int SkippedLegs { get; private set; }

    RoutineHandle? _loop;

    /// <summary>Whether the leg loop runs.</summary>
    public bool IsRunning => _loop != null;

    protected override void Awake()
    {
        _instance = this;
        if (_renderMode == RenderMode.Point) lineRenderer?.sceneObject.SetActive(false);
        else pointRenderer?.sceneObject.SetActive(false);
        if (lineRenderer != null) lineRenderer.positionCount = 0;
        TurnTransformsIntoPoints(startLoop: false);
        if (_pingPoints.Count >= 2) StartLoop();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnDisable()
    {
        // A deactivated object's routines have stopped: a later point starts the loop again.
        _loop = null;
    }

    /// <summary>Appends a point; reaching two points starts the loop, later points join it at its next leg.</summary>
    public void AddPoint(Vector3 point)
    {
        _pingPoints.Add(point);
        if (_pingPoints.Count == 2 && _loop == null) StartLoop();
    }

    /// <summary>Replaces the points (the loop, if it runs, takes them up at its next leg; with two or more it starts).</summary>
    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        _pingPoints.Clear();
        for (int i = 0; i < points.Count; i++) _pingPoints.Add(points[i]);
        if (_pingPoints.Count >= 2 && _loop == null) StartLoop();
    }

    public void TurnTransformsIntoPoints() => TurnTransformsIntoPoints(startLoop: true);

    void TurnTransformsIntoPoints(bool startLoop)
    {
        foreach (var t in _transformsToTurnIntoPoints)
            if (t != null)
            {
                if (startLoop) AddPoint(t.position);
                else _pingPoints.Add(t.position);
            }
    }

    public void TestAddRandomPoint() => AddPoint(transform.position + RandomInsideUnitSphere() * _testDist);

    public void TestAddRandomPointOnSphere() => AddPoint(transform.position + Vector3Ex.Normalized(RandomInsideUnitSphere() + new Vector3(0, 0, 1e-4f)) * _testDist);

    static Vector3 RandomInsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(SharedRandom.Range(-1f, 1f), SharedRandom.Range(-1f, 1f), SharedRandom.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    void StartLoop()
    {
        if (!isActiveAndEnabled) return;
        if (curved && _renderMode == RenderMode.Point) return;
        _loop = StartRoutine(cLegLoop());
    }

    IEnumerator cLegLoop()
    {
        _currentIndex = 0;
        while (true)
        {
            int n = _pingPoints.Count;
            if (n < 2)
            {
                // Points were taken away: wait for more.
                HideSegment();
                yield return null;
                continue;
            }
            if (_currentIndex >= n) _currentIndex = 0;
            var s = _pingPoints[_currentIndex];
            var e = _pingPoints[(_currentIndex + 1) % n];
            var leg = Leg(_currentIndex, s, e);
            _currentIndex++;
            if (_currentIndex >= n) _currentIndex -= n;
            if (leg.points.Length < 2)
            {
                // A leg of zero length or shorter than one spacing has nothing to travel.
                SkippedLegs++;
                yield return null;
                continue;
            }
            if (_renderMode == RenderMode.Line) yield return LineMover(leg);
            else yield return MarkerMover(leg);
            float waited = 0f;
            while (waited < _pauseTime) { waited += Engine.Time.deltaTime; yield return null; }
        }
    }

    // Legs already built, by their start index: a loop round the same points builds nothing more.
    readonly List<PingPoint?> _legs = new();

    PingPoint Leg(int index, Vector3 s, Vector3 e)
    {
        while (_legs.Count <= index) _legs.Add(null);
        var leg = _legs[index];
        if (leg != null && leg.Matches(s, e, curved, curved ? centerV3 : Vector3.Zero, curved ? radDistance : segDistance)) return leg;
        leg = curved ? new PingPoint(s, e, centerV3, radDistance) : new PingPoint(s, e, segDistance);
        _legs[index] = leg;
        return leg;
    }

    void HideSegment()
    {
        if (lineRenderer != null && lineRenderer.positionCount != 0) lineRenderer.positionCount = 0;
    }

    /// <summary>The segment of at most <see cref="_length"/> points grows in from the leg's start, slides along and shrinks out at its end.</summary>
    IEnumerator LineMover(PingPoint leg)
    {
        int speed = Math.Max(1, _speed);
        int start = -_length, end = 0, n = leg.points.Length;
        while (start < n)
        {
            start += speed;
            end += speed;
            int a = Math.Max(start, 0), b = Math.Min(n, end);
            if (lineRenderer != null)
            {
                if (b - a < 2) HideSegment();
                else
                {
                    // The renderer's own position buffer takes the points (no array per frame).
                    lineRenderer.positionCount = b - a;
                    lineRenderer.SetPositions(new ReadOnlySpan<Vector3>(leg.points, a, b - a));
                }
            }
            yield return null;
        }
        HideSegment();
    }

    /// <summary>The marker glides along the leg at <see cref="_speedf"/> units per second and stays at its end.</summary>
    IEnumerator MarkerMover(PingPoint leg)
    {
        var pts = leg.points;
        int n = pts.Length, index = 0;
        var current = pts[0];
        var next = pts[1];
        while (index < n - 1)
        {
            float budget = Engine.Time.deltaTime * _speedf;
            while (budget > 0f)
            {
                float d = Vector3.Distance(current, next);
                if (d > budget)
                {
                    current = Vector3Ex.MoveTowards(current, next, budget);
                    break;
                }
                current = next;
                index++;
                if (index >= n - 1) break;
                next = pts[index + 1];
                // The budget loses the distance travelled to reach the point.
                budget -= d;
            }
            if (pointRenderer != null) pointRenderer.position = current;
            yield return null;
        }
    }
}

/// <summary>The ordered points of one leg of a ping: a straight line, or an arc about a centre.</summary>
public sealed class PingPoint
{
    /// <summary>Safety bound on an arc's points (an arc between opposite points or of huge length changes stops here).</summary>
    public const int MaxArcPoints = 100_000;

    public readonly Vector3[] points;
    readonly Vector3 _s, _e, _center;
    readonly float _spacing;
    readonly bool _curved;

    /// <summary>Whether this leg is the one these arguments build.</summary>
    public bool Matches(Vector3 s, Vector3 e, bool curved, Vector3 center, float spacing)
        => _s == s && _e == e && _curved == curved && _center == center && _spacing == spacing;

    /// <summary>A straight leg: ⌈distance / segDist⌉ points from <paramref name="sV3"/>, spaced <paramref name="segDist"/> towards <paramref name="eV3"/>.</summary>
    public PingPoint(Vector3 sV3, Vector3 eV3, float segDist)
    {
        (_s, _e, _spacing) = (sV3, eV3, segDist);
        float dist = Vector3.Distance(sV3, eV3);
        int n = segDist > 0f ? (int)MathF.Ceiling(dist / segDist) : 0;
        points = new Vector3[Math.Max(0, n)];
        if (n == 0) return;
        points[0] = sV3;
        for (int i = 1; i < n; i++) points[i] = Vector3Ex.MoveTowards(points[i - 1], eV3, segDist);
    }

    /// <summary>An arc leg about the origin, shifted by <paramref name="center"/>: steps of at most <paramref name="segDistance"/> radians, closing the length difference by at most 1 per point; the end point last.</summary>
    public PingPoint(Vector3 sV3, Vector3 eV3, Vector3 center, float segDistance)
    {
        (_s, _e, _center, _spacing, _curved) = (sV3, eV3, center, segDistance, true);
        var list = new List<Vector3>();
        var s = sV3;
        float degrees = segDistance * Mathf.Rad2Deg;
        while ((s - eV3).LengthSquared() >= 1e-10f && list.Count < MaxArcPoints && degrees > 0f)
        {
            list.Add(center + s);
            var turned = Vector3Ex.RotateTowards(s, eV3, degrees, 1f);
            if (float.IsNaN(turned.X) || turned == s) break;
            s = turned;
        }
        list.Add(center + eV3);
        points = list.ToArray();
    }
}
