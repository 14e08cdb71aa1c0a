using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The geometry of a globe pyramid: two square pyramids on a base of side 2π and height 4, one
/// pointing up (the bottom pyramid, apex at (0, 4, 0)) and one hanging down (the top pyramid,
/// apex at the origin), and two sets of eight outline lines. Every triangle has its own three
/// vertices, so the faces are shaded flat. The front of a pyramid is −z.
/// <para>
/// The outline sets run from height 0 down to −4 (the meshes mirrored in height); the line
/// template decides how they are drawn and placed (the globe pyramids' template mirrors them back
/// onto their meshes).
/// </para>
/// </summary>
public class PyramidGeneration : Behaviour
{
    public const string BottomMeshName = "Bottom Pyramid";
    public const string TopMeshName = "Top Pyramid";
    const float Pi = MathF.PI;
    const float H = 4f;

    static PyramidGeneration? _instance { get => Single<PyramidGeneration>.Value; set => Single<PyramidGeneration>.Value = value; }
    public static PyramidGeneration? instance => _instance;

    /// <summary>The line template: a two-point line renderer on a template object.</summary>
    public LineRenderer? _lineRenderer;

    /// <summary>The names of the eight lines of a set, in the order they are made.</summary>
    public static readonly string[] LineNames = ["bflfr", "bfrbr", "bbrbl", "bblfl", "flA", "blA", "frA", "brA"];

    static readonly Vector3[] BottomVertices =
    [
        new(-Pi, 0, -Pi), new(0, H, 0), new(Pi, 0, -Pi),     // front
        new(-Pi, 0, Pi), new(0, H, 0), new(-Pi, 0, -Pi),     // left
        new(Pi, 0, Pi), new(0, H, 0), new(-Pi, 0, Pi),       // back
        new(Pi, 0, -Pi), new(0, H, 0), new(Pi, 0, Pi),       // right
        new(-Pi, 0, Pi), new(-Pi, 0, -Pi), new(Pi, 0, Pi),   // base
        new(Pi, 0, Pi), new(-Pi, 0, -Pi), new(Pi, 0, -Pi),   // base
    ];

    static readonly Vector3[] TopVertices =
    [
        new(Pi, H, -Pi), new(0, 0, 0), new(-Pi, H, -Pi),     // front
        new(-Pi, H, -Pi), new(0, 0, 0), new(-Pi, H, Pi),     // left
        new(-Pi, H, Pi), new(0, 0, 0), new(Pi, H, Pi),       // back
        new(Pi, H, Pi), new(0, 0, 0), new(Pi, H, -Pi),       // right
        new(Pi, H, Pi), new(-Pi, H, -Pi), new(-Pi, H, Pi),   // base
        new(Pi, H, -Pi), new(-Pi, H, -Pi), new(Pi, H, Pi),   // base
    ];

    static readonly Vector2[] Uvs =
    [
        new(0, 0), new(0.5f, 1), new(1, 0),
        new(0, 0), new(0.5f, 1), new(1, 0),
        new(0, 0), new(0.5f, 1), new(1, 0),
        new(0, 0), new(0.5f, 1), new(1, 0),
        new(0, 0), new(1, 0), new(0, 1),
        new(1, 0), new(1, 1), new(0, 1),
    ];

    // (from, to) of the bottom and the top set, in the order of LineNames.
    static readonly (Vector3 from, Vector3 to)[] BottomLines =
    [
        (new(-Pi, 0, -Pi), new(Pi, 0, -Pi)),
        (new(Pi, 0, -Pi), new(Pi, 0, Pi)),
        (new(Pi, 0, Pi), new(-Pi, 0, Pi)),
        (new(-Pi, 0, Pi), new(-Pi, 0, -Pi)),
        (new(-Pi, 0, -Pi), new(0, -H, 0)),
        (new(-Pi, 0, Pi), new(0, -H, 0)),
        (new(Pi, 0, -Pi), new(0, -H, 0)),
        (new(Pi, 0, Pi), new(0, -H, 0)),
    ];

    static readonly (Vector3 from, Vector3 to)[] TopLines =
    [
        (new(-Pi, -H, -Pi), new(Pi, -H, -Pi)),
        (new(Pi, -H, -Pi), new(Pi, -H, Pi)),
        (new(Pi, -H, Pi), new(-Pi, -H, Pi)),
        (new(-Pi, -H, Pi), new(-Pi, -H, -Pi)),
        (new(-Pi, -H, -Pi), new(0, 0, 0)),
        (new(-Pi, -H, Pi), new(0, 0, 0)),
        (new(Pi, -H, -Pi), new(0, 0, 0)),
        (new(Pi, -H, Pi), new(0, 0, 0)),
    ];

    sealed class SharedMeshes { public Mesh? Bottom, Top; }
    static SharedMeshes Shared => Single<SharedMeshes>.Get(static () => new SharedMeshes());

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>A new mesh of the bottom pyramid (base at height 0, apex at (0, 4, 0)); the caller owns it.</summary>
    public static Mesh ConstructBottomPyramid() => Build(BottomMeshName, BottomVertices);

    /// <summary>A new mesh of the top pyramid (base at height 4, apex at the origin); the caller owns it.</summary>
    public static Mesh ConstructTopPyramid() => Build(TopMeshName, TopVertices);

    /// <summary>
    /// One bottom pyramid mesh for every globe pyramid: they never change their geometry, so they
    /// draw from one mesh (one upload, one set of buffers) instead of a copy each.
    /// </summary>
    public static Mesh SharedBottomPyramid => Shared.Bottom ??= ConstructBottomPyramid();

    /// <summary>One top pyramid mesh shared by every globe pyramid.</summary>
    public static Mesh SharedTopPyramid => Shared.Top ??= ConstructTopPyramid();

    static Mesh Build(string name, Vector3[] vertices)
    {
        var v = new List<Vector3>(18);
        var t = new List<int>(18);
        var uv = new List<Vector2>(18);
        for (int i = 0; i < 18; i++)
        {
            v.Add(vertices[i]);
            t.Add(i);
            uv.Add(Uvs[i]);
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(v);
        mesh.SetTriangles(t, 0);
        mesh.SetUVs(0, uv);
        return mesh;
    }

    /// <summary>Makes the eight lines of the bottom set under <paramref name="parent"/>.</summary>
    public static void ConstructBottomPyramidLines(Transform parent) => ConstructLines(parent, BottomLines);

    /// <summary>Makes the eight lines of the top set under <paramref name="parent"/>.</summary>
    public static void ConstructTopPyramidLines(Transform parent) => ConstructLines(parent, TopLines);

    static void ConstructLines(Transform parent, (Vector3 from, Vector3 to)[] set)
    {
        var g = _instance;
        if (g == null)
        {
            Log.Warning("PyramidGeneration: there is no line template; the pyramid outlines are left out");
            return;
        }
        for (int i = 0; i < set.Length; i++) g.CreateLineRenderer(LineNames[i], parent, set[i].from, set[i].to);
    }

    /// <summary>
    /// A copy of the line template named <paramref name="lrName"/> from <paramref name="v0"/> to
    /// <paramref name="v1"/>, under <paramref name="parent"/> at local position zero (its own turn
    /// and scale come from the template), switched on.
    /// </summary>
    public LineRenderer? CreateLineRenderer(string lrName, Transform parent, Vector3 v0, Vector3 v1)
    {
        if (_lineRenderer == null) return null;
        var copy = Instantiate(_lineRenderer.sceneObject);
        copy.name = lrName;
        var lr = copy.GetComponent<LineRenderer>()!;
        lr.positionCount = 2;
        lr.SetPosition(0, v0);
        lr.SetPosition(1, v1);
        copy.transform.SetParent(parent, false);
        copy.transform.localPosition = Vector3.Zero;
        copy.SetActive(true);
        return lr;
    }
}
