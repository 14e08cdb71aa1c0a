using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// A polyline drawn as a camera-facing band. Width and colour run from the start values at the
/// first point to the end values at the last (times <see cref="widthMultiplier"/> and the
/// material's "_Color"); <see cref="widthCurve"/>, when set, replaces the start-to-end width
/// blend. Points are world positions, or local to the object when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] _positions = Array.Empty<Vector3>();
    int _count;
    // Whose point array _positions is. A settings copy (ComponentUtils.GetCopyOf) takes the
    // template's array and owner but not its identity, so the copy makes its own array before
    // its first write and never changes the template's points.
    readonly object _self = new();
    object? _positionsOwner;

    public LineRenderer() { _positionsOwner = _self; }

    void OwnPositions()
    {
        if (ReferenceEquals(_positionsOwner, _self)) return;
        _positions = (Vector3[])_positions.Clone();
        _positionsOwner = _self;
    }

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    /// <summary>Width over 0..1 of the line (first to last point); null = start to end width.</summary>
    public FloatRamp? widthCurve;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;
    /// <summary>
    /// Parts of the line nearer the camera than this many world units fade out, to nothing at a
    /// quarter of it (0 = no fade). A long band that passes close by the camera would otherwise
    /// cover the screen; the drawing divides each segment into <see cref="FadeSteps"/> pieces so the
    /// fade runs smoothly along it.
    /// </summary>
    public float fadeNearCamera;
    public const int FadeSteps = 48;
    /// <summary>
    /// An opaque ball drawn anyway (a globe the line lies on) round this transform's place, of
    /// <see cref="occluderRadius"/> in its units: the segments wholly hidden behind it from the
    /// camera are left out of the drawing (they would not show). None when null.
    /// </summary>
    public Transform? occluder;
    public float occluderRadius;

    /// <summary>How much of the line shows (0..1) at <paramref name="distance"/> world units from the camera.</summary>
    public float CameraFade(float distance)
    {
        if (fadeNearCamera <= 0) return 1f;
        float t = Math.Clamp((distance - 0.25f * fadeNearCamera) / (0.75f * fadeNearCamera), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A line cannot have a negative number of points.");
            OwnPositions();
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {_count} points; index {index} is outside.");
        OwnPositions();
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {_count} points; index {index} is outside.");
        return _positions[index];
    }

    /// <summary>Sets the number of points to the array's length and copies them.</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        positionCount = positions.Length;
        Array.Copy(positions, _positions, positions.Length);
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies the points into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, _count);
        Array.Copy(_positions, into, n);
        return n;
    }

    internal ReadOnlySpan<Vector3> Points => new(_positions, 0, _count);

    /// <summary>The width at fraction <paramref name="t"/> (0 = first point, 1 = last) of the line.</summary>
    public float WidthAt(float t) => (widthCurve?.Evaluate(t) ?? startWidth + (endWidth - startWidth) * t) * widthMultiplier;

    public Color ColorAt(float t) => Color.LerpUnclamped(startColor, endColor, t);

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? _positions[index] : Vector3.Transform(_positions[index], LocalToWorld);

    /// <summary>Copies the points in world space into <paramref name="into"/> (at least <see cref="positionCount"/> long).</summary>
    public void GetWorldPoints(Span<Vector3> into)
    {
        if (useWorldSpace) { Points.CopyTo(into); return; }
        var m = LocalToWorld;
        for (int i = 0; i < _count; i++) into[i] = Vector3.Transform(_positions[i], m);
    }

    // The object's matrix, recomputed only when its transform (or a parent's) has changed.
    Matrix4x4 _toWorld;
    int _toWorldVersion = -1;
    Transform? _toWorldOf;

    Matrix4x4 LocalToWorld
    {
        get
        {
            var t = transform;
            if (!ReferenceEquals(t, _toWorldOf) || t.Version != _toWorldVersion)
            {
                _toWorld = t.localToWorldMatrix;
                _toWorldVersion = t.Version;
                _toWorldOf = t;
            }
            return _toWorld;
        }
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(WorldPoint(0), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(WorldPoint(i));
            b.Expand(MathF.Max(startWidth, endWidth) * widthMultiplier);
            return b;
        }
    }

    internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        var o = (LineRenderer)original;
        _positions = (Vector3[])o._positions.Clone();
        _positionsOwner = _self;
        _count = o._count;
        _toWorldOf = null;
    }
}
