/*
 * Draws the stars and the rings as two additive meshes. Awake creates both parts, fills the star
 * mesh once through BuildStars and paints a first frame. From then on Update only turns the two
 * holders, while LateUpdate calls Paint, which recolours the unmoving star vertices and lays the
 * rings out afresh towards the eye. The star arrays share one order: star i owns _periods[i],
 * _phases[i] and the seven colours from index 7 * i.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A sky sphere: a far shell of softly twinkling stars around the scene, and at its centre an
/// armillary of three glowing great circles (equator, tilted ecliptic, meridian) round a small light.
/// Everything turns very slowly.
/// </summary>
public class SkySphere : Behaviour
{
    public int _starCount = 700;
    public float _skyRadius = 420f;
    public Color _starColor = Color.Hex("#EAF2FF");
    public float _starSize = 1.3f;
    /// <summary>Shortest and longest twinkle, seconds.</summary>
    public Vector2 _twinklePeriods = new(4f, 9f);
    public float _ringRadius = 34f;
    public Color[] _ringColors = { Color.Hex("#3FE0D0"), Color.Hex("#A877F0"), Color.Hex("#F2C94C") };
    public float _ringWidth = 0.6f;
    public float _tilt = 23.44f;
    public float _degreesPerSecond = 1.5f;
    public int _seed = 11;

    Transform? _sky;
    Transform? _armillary;
    Mesh? _stars;
    Mesh? _rings;
    Color[] _starBase = Array.Empty<Color>();
    Color[] _starPaint = Array.Empty<Color>();
    float[] _periods = Array.Empty<float>();
    float[] _phases = Array.Empty<float>();
    readonly GlowStrokes _strokes = new();
    /// <summary>
    /// Scratch points, refilled for each ring. They lie 2.25 degrees apart, and the last stops one
    /// step short of the first because the line is drawn closed.
    /// </summary>
    readonly Vector3[] _circle = new Vector3[160];

    protected override void Awake()
    {
        _sky = new SceneObject("Sky", transform).transform;
        FigureKit.MakePart(_sky, "Stars", ShaderKind.Additive, out var stars);
        _stars = stars;
        BuildStars();
        _armillary = new SceneObject("Armillary", transform).transform;
        FigureKit.MakePart(_armillary, "Rings", ShaderKind.Additive, out var rings);
        _rings = rings;
        Paint(0f);
    }

    void BuildStars()
    {
        // Each star takes five draws in a fixed order, so a seed repeats its sky and a larger
        // count keeps the earlier stars. An extra draw in the loop would shift all later ones.
        var rnd = FigureKit.Random(_seed);
        int n = Math.Clamp(_starCount, 0, 20000);
        var strokes = new GlowStrokes();
        _periods = new float[n];
        _phases = new float[n];
        var colors = new List<Color>();
        for (int i = 0; i < n; i++)
        {
            // Even over the sphere: z uniform, angle uniform.
            float z = (float)rnd.NextDouble() * 2 - 1, a = (float)rnd.NextDouble() * MathF.Tau, s = MathF.Sqrt(1 - z * z);
            var p = new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z) * _skyRadius;
            // Cubing favours faint stars: a draw of 0.5 gives 0.25 + 0.75 * 0.125 = 0.34, and then
            // a size of 1.3 * (0.6 + 1.4 * 0.34) = 1.4.
            float bright = 0.25f + 0.75f * MathF.Pow((float)rnd.NextDouble(), 3f);
            float size = _starSize * (0.6f + 1.4f * bright);
            // Stars face the centre of the sphere, where the eye stays.
            strokes.AddDot(p, size, FigureKit.Scale(_starColor, bright), Vector3.Zero, 6);
            float lo = FigureKit.SafePeriod(MathF.Min(_twinklePeriods.X, _twinklePeriods.Y)), hi = MathF.Max(lo, _twinklePeriods.Y);
            _periods[i] = lo + (hi - lo) * (float)rnd.NextDouble();
            _phases[i] = (float)rnd.NextDouble();
        }
        strokes.Apply(_stars!);
        // The untouched colours can be read only after Apply has filled the mesh. Paint scales
        // from these each time, so the dimming never builds up.
        _starBase = _stars!.colors;
        _starPaint = new Color[_starBase.Length];
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Multiplying on the left turns about the parent's Y axis, whatever the present pose. At
        // 1.5 degrees per second the armillary needs 240 s for a full turn, the sky 800 s.
        if (_sky != null) _sky.localRotation = Rotation.Euler(0, _degreesPerSecond * 0.3f * dt, 0) * _sky.localRotation;
        if (_armillary != null) _armillary.localRotation = Rotation.Euler(0, _degreesPerSecond * dt, 0) * _armillary.localRotation;
    }

    protected override void LateUpdate() => Paint(Time.time);

    void Paint(float time)
    {
        if (_stars is null || _rings is null || _armillary is null) return;
        // Seven vertices per star: the centre carries the colour.
        for (int i = 0, v = 0; i < _periods.Length; i++, v += 7)
        {
            float k = 0.55f + 0.45f * FigureKit.Breath(time, _periods[i], _phases[i]);
            _starPaint[v] = FigureKit.Scale(_starBase[v], k);
            for (int j = 1; j < 7; j++) _starPaint[v + j] = _starBase[v + j];
        }
        _stars.SetColors(_starPaint);

        // The rings are built in the armillary's own space, so the eye is needed there too; as the
        // armillary turns, this changes even for a still camera.
        var eye = FigureKit.EyeIn(_armillary);
        _strokes.Clear();
        var tilts = new[] { Rotation.Euler(90, 0, 0), Rotation.Euler(90 + _tilt, 0, 0), Rotation.Euler(0, 90, 0) };
        // Each ring is 4% of the base radius smaller than the one before: 34, 32.64 and 31.28.
        for (int r = 0; r < tilts.Length; r++)
        {
            for (int i = 0; i < _circle.Length; i++)
                _circle[i] = Vector3.Transform(FigureKit.OnCircle(_ringRadius * (1f - 0.04f * r), MathF.Tau * i / _circle.Length), tilts[r]);
            // Colours repeat when there are fewer than three, and an empty array gives white.
            var c = _ringColors.Length > 0 ? _ringColors[r % _ringColors.Length] : Color.white;
            _strokes.AddPolyline(_circle, FigureKit.Scale(c, 0.75f), true, _ringWidth, eye);
        }
        float glow = 0.6f + 0.4f * FigureKit.Breath(time, 8f);
        _strokes.AddDot(Vector3.Zero, _ringRadius * 0.12f, FigureKit.Scale(Color.Hex("#F4F1C9"), glow), eye, 20);
        _strokes.Apply(_rings);
    }
}
