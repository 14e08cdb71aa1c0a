using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Concentric rings cut into arc-shaped slices, lying in the object's XY plane. Each ring turns
/// slowly and its slices cycle through the ring's gradient; the whole figure breathes gently.
/// </summary>
public class SliceRings : Behaviour
{
    public SliceRing[] _rings = Array.Empty<SliceRing>();
    /// <summary>Seconds of one slow brighten-and-dim of the whole figure; 0 for none.</summary>
    public float _breathePeriod = 9f;
    /// <summary>How far the breathing dims the figure, 0..1.</summary>
    public float _breatheDepth = 0.25f;

    sealed class Built
    {
        public SliceRing Ring = null!;
        public Transform Holder = null!;
        public Mesh Mesh = null!;
        public int VerticesPerSlice;
        public Color[] Colors = Array.Empty<Color>();
    }

    readonly List<Built> _built = new();

    /// <summary>Arc points per slice: enough that a ring looks round.</summary>
    static int ArcPoints(int slices) => Math.Max(2, 96 / Math.Max(1, slices) + 1);

    protected override void Awake()
    {
        for (int r = 0; r < _rings.Length; r++)
        {
            var ring = _rings[r];
            if (ring is null || ring._slices < 1) continue;
            var holder = new SceneObject($"Ring {r}", transform).transform;
            FigureKit.MakePart(holder, "Slices", ShaderKind.Additive, out var mesh);
            int per = BuildRingMesh(mesh, ring);
            var b = new Built { Ring = ring, Holder = holder, Mesh = mesh, VerticesPerSlice = per, Colors = new Color[mesh.vertexCount] };
            holder.localRotation = Rotation.Euler(0, 0, 360f / ring._slices * ring._rotationOffset);
            _built.Add(b);
        }
        Paint(0f);
    }

    /// <summary>
    /// Writes the slices of one ring into <paramref name="mesh"/>, one after another, each laid out
    /// as a <see cref="RadialSliceSO"/> slice (inner points at even places, outer at odd); returns
    /// the vertices per slice.
    /// </summary>
    internal static int BuildRingMesh(Mesh mesh, SliceRing ring)
    {
        int n = ring._slices;
        int arc = ArcPoints(n);
        float inner = MathF.Max(0f, MathF.Min(ring._innerRadius, ring._outerRadius));
        float outer = MathF.Max(ring._innerRadius, ring._outerRadius);
        // Slice s starts at s sections plus half a gap: half a section turns the centred slices there.
        var shape = new RadialSliceSO
        {
            name = "Slices",
            _numSlices = n,
            _rotationOffset = 0.5f,
            _zDepth = -2f * ring._z,
            sliceType = RadialSliceSO.SliceType.FLARE_WIDTH,
            _pctSpace = Math.Clamp(ring._gap, 0f, 0.95f),
            _radiusType = RadialSliceSO.RadiusType.MIN_MAX,
            _radiusMin = inner,
            _radiusMax = outer,
            _resolution = arc,
        };
        float section = RadialSliceSO.TwoPi / n;
        float span = section - section * shape._pctSpace;
        var verts = new List<Vector3>(n * arc * 2);
        var tris = new List<int>(n * (arc - 1) * 6);
        var sliceVerts = new List<Vector3>(arc * 2);
        var sliceTris = new List<int>((arc - 1) * 6);
        shape.SliceTriangles(true, sliceTris);
        for (int s = 0; s < n; s++)
        {
            int first = verts.Count;
            shape.SliceVertices(s, 0f, inner, outer, section, span, span, sliceVerts);
            verts.AddRange(sliceVerts);
            foreach (int t in sliceTris) tris.Add(first + t);
        }
        mesh.Clear();
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris, 0);
        return arc * 2;
    }

    protected override void Update()
    {
        float dt = Motion.SpinScale * Time.deltaTime;
        foreach (var b in _built)
            if (b.Ring._degreesPerSecond != 0f)
                b.Holder.localRotation = Rotation.Euler(0, 0, b.Ring._degreesPerSecond * dt) * b.Holder.localRotation;
        Paint(Time.time);
    }

    void Paint(float time)
    {
        float breath = 1f - Math.Clamp(_breatheDepth, 0f, 1f) * FigureKit.Breath(time, FigureKit.SafePeriod(_breathePeriod));
        foreach (var b in _built)
        {
            var ring = b.Ring;
            float period = FigureKit.SafePeriod(ring._cyclePeriod);
            float k = Math.Clamp(ring._intensity, 0f, 4f) * breath;
            for (int s = 0; s < ring._slices; s++)
            {
                var c = FigureKit.Scale(FigureKit.Cycle(ring._colors, time / period + s * ring._sliceShift / ring._slices), k);
                // The inner edge a little dimmer than the outer one gives the slices depth.
                var inner = FigureKit.Scale(c, 0.55f);
                int first = s * b.VerticesPerSlice;
                for (int v = 0; v < b.VerticesPerSlice; v += 2)
                {
                    b.Colors[first + v] = inner;
                    b.Colors[first + v + 1] = c;
                }
            }
            b.Mesh.SetColors(b.Colors);
        }
    }
}
