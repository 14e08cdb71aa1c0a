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
        public SliceRing Spec = null!;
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
            var spec = _rings[r];
            if (spec is null || spec._slices < 1) continue;
            var holder = new SceneObject($"Ring {r}", transform).transform;
            FigureKit.MakePart(holder, "Slices", ShaderKind.Additive, out var mesh);
            int per = BuildRingMesh(mesh, spec);
            var b = new Built { Spec = spec, Holder = holder, Mesh = mesh, VerticesPerSlice = per, Colors = new Color[mesh.vertexCount] };
            holder.localRotation = Rotation.Euler(0, 0, 360f / spec._slices * spec._rotationOffset);
            _built.Add(b);
        }
        Paint(0f);
    }

    /// <summary>Writes the slices of one ring into <paramref name="mesh"/>; returns the vertices per slice.</summary>
    internal static int BuildRingMesh(Mesh mesh, SliceRing spec)
    {
        int n = spec._slices;
        int arc = ArcPoints(n);
        float section = MathF.Tau / n;
        float gap = Math.Clamp(spec._gap, 0f, 0.95f);
        float span = section * (1f - gap);
        float inner = MathF.Max(0f, MathF.Min(spec._innerRadius, spec._outerRadius));
        float outer = MathF.Max(spec._innerRadius, spec._outerRadius);
        var verts = new List<Vector3>(n * arc * 2);
        var tris = new List<int>(n * (arc - 1) * 6);
        for (int s = 0; s < n; s++)
        {
            float start = s * section + section * gap * 0.5f;
            int first = verts.Count;
            for (int k = 0; k < arc; k++)
            {
                float a = start + span * k / (arc - 1);
                verts.Add(FigureKit.OnCircle(inner, a, spec._z));
                verts.Add(FigureKit.OnCircle(outer, a, spec._z));
            }
            for (int k = 0; k < arc - 1; k++)
            {
                int i0 = first + k * 2, o0 = i0 + 1, i1 = i0 + 2, o1 = i0 + 3;
                tris.Add(i0); tris.Add(o0); tris.Add(o1);
                tris.Add(i0); tris.Add(o1); tris.Add(i1);
            }
        }
        mesh.Clear();
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris, 0);
        return arc * 2;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        foreach (var b in _built)
            if (b.Spec._degreesPerSecond != 0f)
                b.Holder.localRotation = Rotation.Euler(0, 0, b.Spec._degreesPerSecond * dt) * b.Holder.localRotation;
        Paint(Time.time);
    }

    void Paint(float time)
    {
        float breath = 1f - Math.Clamp(_breatheDepth, 0f, 1f) * FigureKit.Breath(time, FigureKit.SafePeriod(_breathePeriod));
        foreach (var b in _built)
        {
            var spec = b.Spec;
            float period = FigureKit.SafePeriod(spec._cyclePeriod);
            float k = Math.Clamp(spec._intensity, 0f, 4f) * breath;
            for (int s = 0; s < spec._slices; s++)
            {
                var c = FigureKit.Scale(FigureKit.Cycle(spec._colors, time / period + s * spec._sliceShift / spec._slices), k);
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
