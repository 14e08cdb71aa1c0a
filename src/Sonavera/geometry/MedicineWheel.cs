using System.Globalization;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A medicine wheel: four coloured quadrant bands between an inner and an outer circle path, each
/// band outlined, and the two full circles. The circles are spline paths sampled by a fraction of
/// their length, so the bands follow whatever shape the paths have. North runs from 0.125 to
/// 0.375 of the paths, east to 0.625, south to 0.875 and west on to 1.125, wrapping through 0.
/// <para>
/// The paths, lines and band holders are scene data. When a scene leaves them unset, the wheel
/// makes its own on creation: two circles of <see cref="_innerRadius"/> and
/// <see cref="_outerRadius"/> in the object's XZ plane, glowing lines, and bands in
/// <see cref="_quadrantColors"/> (north, east, south, west); it then draws the two circles and
/// asks for the wheel on its first frame.
/// </para>
/// </summary>
public class MedicineWheel : Behaviour
{
    public const string GeneratingLog = "generating medecine wheel";

    public const float NorthFrom = 0.125f, EastFrom = 0.375f, SouthFrom = 0.625f, WestFrom = 0.875f, WestTo = 1.125f;

    public LineRenderer? _nQuadrant, _eQuadrant, _sQuadrant, _wQuadrant;
    public MeshFilter? _nQuadrantMesh, _eQuadrantMesh, _sQuadrantMesh, _wQuadrantMesh;
    public LineRenderer? _innerCircle, _outerCircle;
    public SplinePath? _innerCircleSpline, _outerCircleSpline;
    public int _innerResolution = 32;
    public int _outerResolution = 48;
    public int _doubleMeshResolution = 24;
    public bool _generateMedicineWheel;
    public LineRenderer? _fireLine, _waterLine, _earthLine, _airLine;
    public float _innerRadius = 30f, _outerRadius = 40f;

    /// <summary>Colours of the bands the wheel makes for itself: north, east, south, west.</summary>
    public Color[] _quadrantColors = { UIPalette.Luminescence, UIPalette.Gold, UIPalette.Ruby, UIPalette.GroupBlue };
    public Color _lineColor = UIPalette.Luminescence;
    public float _lineWidth = 0.5f;
    /// <summary>Strength of the bands and of the lines the wheel makes for itself, 0 … 1.</summary>
    public float _bandIntensity = 0.55f;
    public float _lineIntensity = 0.5f;

    readonly List<Vector3> _points = new();

    protected override void Awake()
    {
        if (_innerCircleSpline is null || _outerCircleSpline is null) MakeOwnParts();
    }

    protected override void Update()
    {
        if (!_generateMedicineWheel) return;
        Log.Info(GeneratingLog);
        _generateMedicineWheel = false;
        if (_innerCircleSpline is null || _outerCircleSpline is null) return;
        _innerCircleSpline.RefreshLength();
        _outerCircleSpline.RefreshLength();
        GenerateQuadrantLineRenderer(_nQuadrant, NorthFrom, EastFrom);
        GenerateQuadrantLineRenderer(_eQuadrant, EastFrom, SouthFrom);
        GenerateQuadrantLineRenderer(_sQuadrant, SouthFrom, WestFrom);
        GenerateQuadrantLineRenderer(_wQuadrant, WestFrom, WestTo);
        GenerateQuadrantMesh(_nQuadrantMesh, NorthFrom, EastFrom);
        GenerateQuadrantMesh(_eQuadrantMesh, EastFrom, SouthFrom);
        GenerateQuadrantMesh(_sQuadrantMesh, SouthFrom, WestFrom);
        GenerateQuadrantMesh(_wQuadrantMesh, WestFrom, WestTo);
    }

    /// <summary>A fraction of the circle paths with whole turns above 1 taken off.</summary>
    public static float Reduce(float f) => f > 1f ? f - 1f : f;

    /// <summary>The step i of n from f1 to f2; a single step stands at f1.</summary>
    static float Along(float f1, float f2, int i, int n) => n <= 1 ? f1 : f1 + (f2 - f1) * i / (n - 1);

    /// <summary>
    /// The point of <paramref name="spline"/> at <paramref name="fraction"/>, relative to the
    /// spline's object and in its frame, so lines and bands beside the paths line up with them
    /// however the wheel is turned.
    /// </summary>
    static Vector3 Relative(SplinePath spline, float fraction) => spline.EvaluateLocal(Reduce(fraction));

    /// <summary>The outline of one band: out along the inner arc from f1 to f2, back along the outer arc.</summary>
    public void GenerateQuadrantLineRenderer(LineRenderer? line, float f1, float f2)
    {
        if (line is null || _innerCircleSpline is null || _outerCircleSpline is null) return;
        _points.Clear();
        int ni = Math.Max(0, _innerResolution), no = Math.Max(0, _outerResolution);
        for (int i = 0; i < ni; i++) _points.Add(Relative(_innerCircleSpline, Along(f1, f2, i, ni)));
        for (int i = 0; i < no; i++) _points.Add(Relative(_outerCircleSpline, no <= 1 ? f2 : f1 + (f2 - f1) * (1f - (float)i / (no - 1))));
        line.positionCount = _points.Count;
        line.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points));
    }

    /// <summary>The filled band from f1 to f2: 2D quads between the outer and the inner path.</summary>
    public void GenerateQuadrantMesh(MeshFilter? holder, float f1, float f2)
    {
        if (holder is null || _innerCircleSpline is null || _outerCircleSpline is null) return;
        var mesh = holder.sharedMesh ?? (holder.sharedMesh = new Mesh("Quadrant"));
        int d = Math.Max(0, _doubleMeshResolution);
        var vertices = new Vector3[4 * d + 2];
        for (int c = 0; c <= 2 * d; c++)
        {
            float f = Reduce(d == 0 ? f1 : f1 + (f2 - f1) * c / (2 * d));
            var outer = Relative(_outerCircleSpline, f);
            var inner = Relative(_innerCircleSpline, f);
            vertices[2 * c] = outer;
            vertices[2 * c + 1] = inner;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{f} {Show(outer)} {Show(inner)}"));
        }
        var triangles = new int[12 * d];
        for (int s = 0, k = 0; s < d; s++)
        {
            int a = 4 * s;
            Log.Info((12 * s).ToString(CultureInfo.InvariantCulture));
            triangles[k++] = a + 2; triangles[k++] = a; triangles[k++] = a + 1;
            triangles[k++] = a + 1; triangles[k++] = a + 3; triangles[k++] = a + 2;
            triangles[k++] = a + 2; triangles[k++] = a + 3; triangles[k++] = a + 5;
            triangles[k++] = a + 2; triangles[k++] = a + 5; triangles[k++] = a + 4;
        }
        mesh.Clear();
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        // Bright at the rim, dim towards the centre; the band's material gives the colour.
        var colors = new Color[vertices.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = i % 2 == 0 ? Color.white : FigureKit.Scale(Color.white, 0.35f);
        mesh.colors = colors;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");

    public void GenerateInnerCircle() => GenerateCircle(_innerCircle, _innerCircleSpline, _innerResolution);

    public void GenerateOuterCircle() => GenerateCircle(_outerCircle, _outerCircleSpline, _outerResolution);

    static void GenerateCircle(LineRenderer? line, SplinePath? spline, int n)
    {
        if (line is null || spline is null) return;
        n = Math.Max(0, n);
        var points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = Relative(spline, (float)i / n);
        line.positionCount = n;
        line.SetPositions(points);
    }

    // ---- the wheel's own scene data ---------------------------------------------------------

    void MakeOwnParts()
    {
        _innerCircleSpline ??= Path("Inner Circle Path", _innerRadius);
        _outerCircleSpline ??= Path("Outer Circle Path", _outerRadius);
        float k = Math.Clamp(_lineIntensity, 0f, 1f);
        var circles = FigureKit.Scale(_lineColor, k);
        _innerCircle ??= Line("Inner Circle", true, circles);
        _outerCircle ??= Line("Outer Circle", true, circles);
        var lines = new[] { _nQuadrant, _eQuadrant, _sQuadrant, _wQuadrant };
        var bands = new[] { _nQuadrantMesh, _eQuadrantMesh, _sQuadrantMesh, _wQuadrantMesh };
        string[] names = { "North", "East", "South", "West" };
        for (int q = 0; q < 4; q++)
        {
            var c = _quadrantColors.Length > 0 ? _quadrantColors[q % _quadrantColors.Length] : Color.white;
            // The outlines lie over the circles, where the two add up.
            lines[q] ??= Line(names[q] + " Outline", true, FigureKit.Scale(Color.LerpUnclamped(c, _lineColor, 0.5f), k * 0.6f));
            bands[q] ??= Band(names[q] + " Band", FigureKit.Scale(c, Math.Clamp(_bandIntensity, 0f, 1f)));
        }
        (_nQuadrant, _eQuadrant, _sQuadrant, _wQuadrant) = (lines[0], lines[1], lines[2], lines[3]);
        (_nQuadrantMesh, _eQuadrantMesh, _sQuadrantMesh, _wQuadrantMesh) = (bands[0], bands[1], bands[2], bands[3]);
        GenerateInnerCircle();
        GenerateOuterCircle();
        _generateMedicineWheel = true;
    }

    SplinePath Path(string name, float radius)
    {
        var so = new SceneObject(name, transform);
        return so.AddComponent<SplinePath>(p => { p.points = SplinePath.CirclePoints(radius, 16); p.closed = true; });
    }

    LineRenderer Line(string name, bool loop, Color color)
    {
        var so = new SceneObject(name, transform);
        return so.AddComponent<LineRenderer>(l =>
        {
            l.sharedMaterial = new Material(ShaderKind.Additive) { name = name };
            l.useWorldSpace = false;
            l.loop = loop;
            l.startWidth = l.endWidth = _lineWidth;
            l.startColor = l.endColor = color;
        });
    }

    MeshFilter Band(string name, Color color)
    {
        var r = FigureKit.MakePart(transform, name, ShaderKind.Additive, out _, color);
        return r.GetComponent<MeshFilter>()!;
    }
}
