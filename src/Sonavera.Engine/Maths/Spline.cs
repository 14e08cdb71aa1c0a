using System.Numerics;

namespace Sonavera.Engine;

/// <summary>Curve formulas shared by the path component and the figures that draw curves.</summary>
public static class Spline
{
    /// <summary>
    /// The uniform Catmull–Rom curve between <paramref name="p1"/> and <paramref name="p2"/> at
    /// <paramref name="t"/> (0 … 1), with <paramref name="p0"/> and <paramref name="p3"/> the
    /// neighbours before and after.
    /// </summary>
    public static Vector3 CatmullRom(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var a = 2f * p1;
        var b = p2 - p0;
        var c = 2f * p0 - 5f * p1 + 4f * p2 - p3;
        var d = -p0 + 3f * p1 - 3f * p2 + p3;
        return 0.5f * (a + b * t + c * (t * t) + d * (t * t * t));
    }
}

/// <summary>
/// A path through control points in the object's own space, smoothed as a Catmull–Rom curve
/// (or straight between points), open or closed. Points are found by a fraction of the path's
/// length, so equal steps of the fraction give evenly spaced points whatever the spacing of the
/// control points. The length table is built from the control points when the path is first
/// asked for a point and again on <see cref="RefreshLength"/>; change the points, then refresh.
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>Pieces each span between two control points is measured in.</summary>
    public const int PiecesPerSpan = 32;

    public Vector3[] points = Array.Empty<Vector3>();
    public bool closed = true;
    /// <summary>Off: straight lines between the control points.</summary>
    public bool smooth = true;

    Vector3[] _samples = Array.Empty<Vector3>();
    float[] _distances = Array.Empty<float>();
    bool _measured;

    /// <summary>The path's length in its object's own units, as of the last refresh.</summary>
    public float Length
    {
        get
        {
            if (!_measured) RefreshLength();
            return _distances.Length == 0 ? 0f : _distances[^1];
        }
    }

    /// <summary>A closed circle of <paramref name="count"/> control points in the local XZ plane.</summary>
    public static Vector3[] CirclePoints(float radius, int count)
    {
        count = Math.Max(3, count);
        var p = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            p[i] = new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        }
        return p;
    }

    /// <summary>Measures the path again from its control points.</summary>
    public void RefreshLength()
    {
        _measured = true;
        int n = points.Length;
        if (n == 0) { _samples = Array.Empty<Vector3>(); _distances = Array.Empty<float>(); return; }
        int spans = closed ? n : n - 1;
        if (spans <= 0) { _samples = new[] { points[0] }; _distances = new[] { 0f }; return; }
        int count = spans * PiecesPerSpan + 1;
        if (_samples.Length != count) { _samples = new Vector3[count]; _distances = new float[count]; }
        int k = 0;
        for (int s = 0; s < spans; s++)
            for (int j = 0; j < PiecesPerSpan; j++)
                _samples[k++] = SpanPoint(s, (float)j / PiecesPerSpan);
        _samples[k] = closed ? points[0] : points[n - 1];
        _distances[0] = 0f;
        for (int i = 1; i < count; i++) _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    Vector3 Point(int i)
    {
        int n = points.Length;
        if (closed) return points[((i % n) + n) % n];
        return points[Math.Clamp(i, 0, n - 1)];
    }

    Vector3 SpanPoint(int span, float t)
    {
        var p1 = Point(span);
        var p2 = Point(span + 1);
        if (!smooth) return Vector3.Lerp(p1, p2, t);
        return Spline.CatmullRom(t, Point(span - 1), p1, p2, Point(span + 2));
    }

    /// <summary>
    /// The point at <paramref name="fraction"/> of the path's length, in the object's own space.
    /// A closed path wraps a fraction outside 0 … 1 round; an open one holds it at its ends.
    /// </summary>
    public Vector3 EvaluateLocal(float fraction)
    {
        if (!_measured) RefreshLength();
        if (_samples.Length == 0) return Vector3.Zero;
        if (_samples.Length == 1 || !float.IsFinite(fraction)) return _samples[0];
        fraction = closed ? fraction - MathF.Floor(fraction) : Math.Clamp(fraction, 0f, 1f);
        float total = _distances[^1];
        if (total <= 0f) return _samples[0];
        float want = fraction * total;
        int lo = Array.BinarySearch(_distances, want);
        if (lo >= 0) return _samples[lo];
        lo = ~lo;
        if (lo >= _samples.Length) return _samples[^1];
        float d0 = _distances[lo - 1], d1 = _distances[lo];
        return Vector3.Lerp(_samples[lo - 1], _samples[lo], d1 > d0 ? (want - d0) / (d1 - d0) : 0f);
    }

    /// <summary>The point at <paramref name="fraction"/> of the path's length, in world space.</summary>
    public Vector3 EvaluatePosition(float fraction) => transform.TransformPoint(EvaluateLocal(fraction));
}
