using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A four-dimensional cube seen in three dimensions. Its sixteen corners (±1 on every axis,
/// stretched by the per-axis scales) turn in the XY, XZ, YZ, ZW and YW planes, each angle advancing
/// by its increment in degrees per second, and are projected from 4-D to 3-D in perspective: a
/// corner at w is seen from <see cref="projectionDistance"/> along the fourth axis, so it is drawn
/// at (x, y, z) · d / (d − w) · <see cref="scale"/>. The 24 square faces are line loops that read
/// <see cref="projectedPoints"/> by index. The intro animates <see cref="scale"/>.
/// </summary>
public class Tesseract : Behaviour
{
    public const int PointCount = 16;
    public const int FaceCount = 24;
    /// <summary>Nearest the eye may come to a corner along the fourth axis, in projection units.</summary>
    const float MinDepth = 0.05f;

    public Vector4[] points = Array.Empty<Vector4>();
    public List<Vector3> projectedPoints = new();
    /// <summary>The fourth coordinate of each corner after the turn: how far "out" it is (−1 inner … +1 outer for unit scales).</summary>
    public List<float> projectedDepths = new();
    public List<TesseractLineLoop> tesseractLineLoops = new();

    public float lastProjectionDistance, projectionDistance = 3f;
    public float lastScale, scale = 50f;
    public float angleXY, angleXZ, angleYZ, angleZW, angleYW;
    /// <summary>Degrees per second added to each plane's angle.</summary>
    public float angleIncXY, angleIncXZ = 2f, angleIncYZ, angleIncZW = 9f, angleIncYW = 5f;
    public float scaleX = 1f, scaleY = 1f, scaleZ = 1f, scaleW = 1f;

    /// <summary>The line every face loop is copied from (scene data); a plain glowing line when unset.</summary>
    public LineRenderer? lineTemplate;
    /// <summary>The edge effect copied onto every face loop (scene data); none when unset.</summary>
    public TesseractLineFizzle? fizzleTemplate;
    /// <summary>Colours of the inner and outer corners; each edge is drawn by three faces, so they stay faint.</summary>
    public Color innerColor = UIPalette.Amethyst.WithAlpha(0.11f);
    public Color outerColor = UIPalette.Accent.WithAlpha(0.11f);
    /// <summary>Width of the face lines in units of <see cref="scale"/>, so the figure keeps its look as it grows.</summary>
    public float lineWidth = 0.009f;

    float[,] _turn = MatrixMaths.Identity();
    // Scratch for the turn each frame (a plane's rotation, the product so far), so a frame makes no garbage.
    float[,] _plane = new float[4, 4], _product = new float[4, 4];
    bool _built;

    protected override void Start()
    {
        GeneratePoints();
        BuildLoops();
        UpdateTesseract();
    }

    protected override void Update()
    {
        float dt = Motion.SpinScale * Time.deltaTime;
        angleXY += angleIncXY * dt;
        angleXZ += angleIncXZ * dt;
        angleYZ += angleIncYZ * dt;
        angleZW += angleIncZW * dt;
        angleYW += angleIncYW * dt;
        UpdateTesseract();
    }

    /// <summary>The corners of the 4-cube: corner i has +1 on axis k where bit k of i is set, −1 elsewhere, times the axis scales.</summary>
    public void GeneratePoints()
    {
        if (points.Length != PointCount) points = new Vector4[PointCount];
        for (int i = 0; i < PointCount; i++)
            points[i] = new Vector4(
                ((i & 1) != 0 ? 1 : -1) * scaleX,
                ((i & 2) != 0 ? 1 : -1) * scaleY,
                ((i & 4) != 0 ? 1 : -1) * scaleZ,
                ((i & 8) != 0 ? 1 : -1) * scaleW);
        _built = true;
    }

    /// <summary>Turns the corners by the current plane angles and projects them into <see cref="projectedPoints"/>.</summary>
    public void UpdateTesseract()
    {
        if (!_built) GeneratePoints();
        TurnInto(angleXY, angleXZ, angleYZ, angleZW, angleYW);
        ProjectInto(projectedPoints);
        lastProjectionDistance = projectionDistance;
        lastScale = scale;
    }

    /// <summary>The combined turn of the five planes (degrees), XY first.</summary>
    public static float[,] Turn(float xy, float xz, float yz, float zw, float yw)
    {
        const float r = MathF.PI / 180f;
        var m = MatrixMaths.PlaneRotation(0, 1, xy * r);
        m = MatrixMaths.MatMul(MatrixMaths.PlaneRotation(0, 2, xz * r), m)!;
        m = MatrixMaths.MatMul(MatrixMaths.PlaneRotation(1, 2, yz * r), m)!;
        m = MatrixMaths.MatMul(MatrixMaths.PlaneRotation(2, 3, zw * r), m)!;
        m = MatrixMaths.MatMul(MatrixMaths.PlaneRotation(1, 3, yw * r), m)!;
        return m;
    }

    /// <summary>
    /// <see cref="Turn"/> into the figure's own matrices: the same products in the same order
    /// (each plane's rotation times the product so far), the result in <c>_turn</c>.
    /// </summary>
    void TurnInto(float xy, float xz, float yz, float zw, float yw)
    {
        const float r = MathF.PI / 180f;
        MatrixMaths.PlaneRotationInto(0, 1, xy * r, _turn);
        Step(0, 2, xz * r);
        Step(1, 2, yz * r);
        Step(2, 3, zw * r);
        Step(1, 3, yw * r);

        void Step(int a, int b, float radians)
        {
            MatrixMaths.PlaneRotationInto(a, b, radians, _plane);
            MatrixMaths.MatMulInto(_plane, _turn, _product);
            (_turn, _product) = (_product, _turn);
        }
    }

    /// <summary>The turned corners seen in perspective from the fourth axis, as a new list.</summary>
    public List<Vector3> Project()
    {
        var list = new List<Vector3>(points.Length);
        ProjectInto(list);
        return list;
    }

    /// <summary>The turned corners seen in perspective from the fourth axis, in place of what <paramref name="list"/> held.</summary>
    void ProjectInto(List<Vector3> list)
    {
        list.Clear();
        projectedDepths.Clear();
        float d = projectionDistance;
        foreach (var p in points)
        {
            var q = MatrixMaths.Transform(_turn, p);
            float depth = d - q.W;
            // A corner at or behind the eye's place on the fourth axis would fly off to infinity.
            if (MathF.Abs(depth) < MinDepth) depth = depth < 0 ? -MinDepth : MinDepth;
            float k = d / depth * scale;
            list.Add(new Vector3(q.X * k, q.Y * k, q.Z * k));
            projectedDepths.Add(q.W);
        }
    }

    /// <summary>The corners of the 24 square faces, each in order round its square.</summary>
    public static int[][] FaceIndices()
    {
        var faces = new List<int[]>(FaceCount);
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
            {
                int ba = 1 << a, bb = 1 << b;
                // The two other axes are held at −1 or +1: four faces in this plane.
                for (int rest = 0; rest < 16; rest++)
                {
                    if ((rest & (ba | bb)) != 0) continue;
                    faces.Add([rest, rest | ba, rest | ba | bb, rest | bb]);
                }
            }
        return faces.ToArray();
    }

    void BuildLoops()
    {
        if (tesseractLineLoops.Count > 0) return;
        var template = lineTemplate ?? DefaultLine(transform);
        foreach (var face in FaceIndices())
        {
            var line = Instantiate(template.sceneObject, transform);
            line.name = "Face " + string.Join("", face.Select(i => i.ToString("X")));
            line.SetActive(true);
            var loop = line.AddComponent<TesseractLineLoop>(l => l.lr = line.GetComponent<LineRenderer>());
            if (fizzleTemplate != null)
            {
                var fizzle = Instantiate(fizzleTemplate.sceneObject, line.transform);
                fizzle.SetActive(true);
                loop.lineFizzle = [fizzle.GetComponent<TesseractLineFizzle>()!];
            }
            loop.UpdatePoints(this, face);
            tesseractLineLoops.Add(loop);
        }
        if (lineTemplate is null) Destroy(template.sceneObject);
    }

    static LineRenderer DefaultLine(Transform parent)
    {
        var so = new SceneObject("Tesseract Line", parent);
        so.SetActive(false);
        return so.AddComponent<LineRenderer>(l =>
        {
            l.sharedMaterial = new Material(ShaderKind.Additive) { name = "Tesseract Line" };
            l.useWorldSpace = false;
            l.loop = true;
            l.startWidth = l.endWidth = 0.35f;
        });
    }

    /// <summary>The colour of a corner by how far out it lies along the fourth axis.</summary>
    public Color ColorOf(int index)
    {
        float w = index < projectedDepths.Count ? projectedDepths[index] : 0f;
        float span = MathF.Max(1e-3f, MathF.Abs(scaleW));
        return Color.LerpUnclamped(innerColor, outerColor, Math.Clamp((w / span + 1f) * 0.5f, 0f, 1f));
    }
}

/// <summary>One face of the tesseract: a closed line through four of its projected corners.</summary>
public class TesseractLineLoop : Behaviour
{
    public LineRenderer? lr;
    public Tesseract? tesseract;
    public int[] TesseractPointIndices = Array.Empty<int>();
    public TesseractLineFizzle[] lineFizzle = Array.Empty<TesseractLineFizzle>();
    public int numPoints = 4;

    protected override void Awake()
    {
        lr ??= GetComponent<LineRenderer>();
        Init(numPoints);
    }

    public void Init(int count)
    {
        numPoints = count;
        if (lr != null) lr.positionCount = count;
    }

    public void UpdatePoints(Tesseract t, int[] pointsIn)
    {
        tesseract = t;
        TesseractPointIndices = pointsIn;
    }

    public void UpdatePoints(Tesseract t, int p0, int p1, int p2, int p3) => UpdatePoints(t, [p0, p1, p2, p3]);

    protected override void Update()
    {
        if (!Alive(tesseract))
        {
            Destroy(sceneObject);
            return;
        }
        UpdatePositions();
    }

    public void UpdatePositions()
    {
        var t = tesseract!;
        if (lr == null || TesseractPointIndices.Length < 4) return;
        var pts = t.projectedPoints;
        for (int i = 0; i < 4; i++)
        {
            int k = TesseractPointIndices[i];
            if ((uint)k >= (uint)pts.Count) return;
        }
        if (lr.positionCount < 4) lr.positionCount = 4;
        for (int i = 0; i < 4; i++) lr.SetPosition(i, pts[TesseractPointIndices[i]]);
        lr.startWidth = lr.endWidth = MathF.Max(0.2f, t.lineWidth * t.scale);
        lr.startColor = t.ColorOf(TesseractPointIndices[0]);
        lr.endColor = t.ColorOf(TesseractPointIndices[2]);
        if (lineFizzle.Length > 0)
            SetLineFizzle(pts[TesseractPointIndices[0]], pts[TesseractPointIndices[1]], lineFizzle[0]);
    }

    /// <summary>Lays the edge effect along p1–p2: at their midpoint, facing p1, half their distance long each way.</summary>
    public void SetLineFizzle(Vector3 p1, Vector3 p2, TesseractLineFizzle fizzle)
    {
        var mid = Vector3.Lerp(p1, p2, 0.5f);
        var ft = fizzle.transform;
        ft.localPosition = mid;
        var toward = p1 - mid;
        if (toward.LengthSquared() > 1e-12f) ft.localRotation = Rotation.LookRotation(toward);
        fizzle.UpdateParticleSystems(Vector3.Distance(p1, p2) * 0.5f);
    }
}

/// <summary>Sparks along one edge of the tesseract: the emitters' edge or box shapes follow the edge's length.</summary>
public class TesseractLineFizzle : Behaviour
{
    public ParticleSystem[] _particleSystems = Array.Empty<ParticleSystem>();
    public ParticleShapeModule[] shapes = Array.Empty<ParticleShapeModule>();

    protected override void Awake()
    {
        if (_particleSystems.Length == 0) _particleSystems = GetComponentsInChildren<ParticleSystem>().ToArray();
        shapes = _particleSystems.Select(p => p.shape).ToArray();
    }

    public void UpdateParticleSystems(float length)
    {
        foreach (var s in shapes)
        {
            if (s.shapeType == ParticleSystemShapeType.SingleSidedEdge) s.radius = length;
            else if (s.shapeType == ParticleSystemShapeType.Box) s.scale = new Vector3(2f * length, 1f, 1f);
        }
    }
}
