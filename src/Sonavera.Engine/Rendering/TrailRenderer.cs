using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// A trail behind a moving object: the places it passed in the last <see cref="time"/> seconds,
/// drawn by the line on the same object (one is made when there is none), newest first, from
/// <see cref="startColor"/> and <see cref="startWidth"/> at the object to <see cref="endColor"/>
/// and <see cref="endWidth"/> at the oldest point. A point is added once the object has moved
/// <see cref="minVertexDistance"/> from the last one; points older than <see cref="time"/> drop off.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Most points a trail keeps, whatever its time and speed.</summary>
    public const int MaxPoints = 256;

    public float time = 1f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.2f, endWidth = 0f;
    public Color startColor = Color.white, endColor = new(1f, 1f, 1f, 0f);
    public bool emitting = true;
    public Material? material;

    readonly Vector3[] _points = new Vector3[MaxPoints];
    readonly float[] _times = new float[MaxPoints];
    readonly Vector3[] _drawn = new Vector3[MaxPoints + 1];
    int _head, _count;
    LineRenderer? _line;

    /// <summary>Points the trail holds now (besides the object's own place).</summary>
    public int positionCount => _count;

    public LineRenderer? Line => _line;

    protected override void Awake()
    {
        _line = GetComponent<LineRenderer>() ?? sceneObject.AddComponent<LineRenderer>();
        _line.useWorldSpace = true;
        _line.positionCount = 0;
        if (material != null) _line.sharedMaterial = material;
        else _line.sharedMaterial ??= new Material(ShaderKind.Additive) { name = "Trail" };
    }

    protected override void OnEnable() => Clear();

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _count = 0;
        if (_line != null) _line.positionCount = 0;
    }

    protected override void LateUpdate()
    {
        if (_line is null) return;
        float now = Time.time;
        var here = transform.position;
        // Drop what is older than the trail's time.
        while (_count > 0 && now - _times[(_head - _count + 1 + MaxPoints) % MaxPoints] > time) _count--;
        if (emitting)
        {
            bool far = _count == 0 || Vector3.DistanceSquared(_points[_head], here) >= minVertexDistance * minVertexDistance;
            if (far)
            {
                _head = (_head + 1) % MaxPoints;
                _points[_head] = here;
                _times[_head] = now;
                if (_count < MaxPoints) _count++;
            }
        }
        int n = 0;
        _drawn[n++] = here;
        for (int i = 0; i < _count; i++)
        {
            var p = _points[(_head - i + MaxPoints) % MaxPoints];
            if (i == 0 && p == here) continue;
            _drawn[n++] = p;
        }
        if (n < 2) { _line.positionCount = 0; return; }
        _line.startColor = startColor;
        _line.endColor = endColor;
        _line.startWidth = startWidth;
        _line.endWidth = endWidth;
        _line.widthMultiplier = 1f;
        _line.SetPositions(_drawn.AsSpan(0, n));
    }
}
