using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Concentric rings cut into arc-shaped slices, lying in the object's XY plane. Each ring turns
/// slowly and its slices cycle through the ring's gradient; the whole figure breathes gently.
/// The slices' edges fade out over about a window pixel (<see cref="SliceGrid"/>), kept so as the
/// camera or the window's size changes.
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
        public SliceGrid Grid = null!;
        /// <summary>Half the soft edge's width the mesh was last built with, in the ring's own units.</summary>
        public float HalfEdge;
        public Color[] Colors = Array.Empty<Color>();
    }

    readonly List<Built> _built = new();
    readonly List<Vector3> _verts = new();

    /// <summary>How much the soft edge's width may drift from a pixel before the ring is rebuilt.</summary>
    const float EdgeTolerance = 0.05f;

    protected override void Awake()
    {
        for (int r = 0; r < _rings.Length; r++)
        {
            var ring = _rings[r];
            if (ring is null || ring._slices < 1) continue;
            var holder = new SceneObject($"Ring {r}", transform).transform;
            FigureKit.MakePart(holder, "Slices", ShaderKind.Additive, out var mesh);
            holder.localRotation = Rotation.Euler(0, 0, 360f / ring._slices * ring._rotationOffset);
            var b = new Built { Ring = ring, Holder = holder, Mesh = mesh, Grid = SliceGrid.For(ring) };
            b.HalfEdge = 0.5f * (PixelInPlane(holder, ring._z) ?? SliceGrid.DefaultPixel(ring));
            b.Grid.Build(mesh, b.HalfEdge, _verts);
            b.Colors = new Color[mesh.vertexCount];
            _built.Add(b);
        }
        Paint(0f);
    }

    /// <summary>The length in the ring's own units that covers one window pixel where the ring lies.</summary>
    static float? PixelInPlane(Transform holder, float z) => SliceGrid.PixelInPlane(holder.localToWorldMatrix, z);

    /// <summary>Rebuilds a ring whose soft edge is no longer about a pixel wide (the camera or window changed).</summary>
    void KeepEdgeAPixel(Built b)
    {
        if (PixelInPlane(b.Holder, b.Ring._z) is not float pixel) return;
        float half = 0.5f * pixel;
        if (MathF.Abs(half - b.HalfEdge) <= EdgeTolerance * b.HalfEdge) return;
        b.HalfEdge = half;
        b.Grid.Build(b.Mesh, half, _verts);
    }

    protected override void Update()
    {
        float dt = Motion.SpinScale * Time.deltaTime;
        foreach (var b in _built)
        {
            if (b.Ring._degreesPerSecond != 0f)
                b.Holder.localRotation = Rotation.Euler(0, 0, b.Ring._degreesPerSecond * dt) * b.Holder.localRotation;
            KeepEdgeAPixel(b);
        }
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
            var grid = b.Grid;
            for (int s = 0; s < ring._slices; s++)
            {
                var c = FigureKit.Scale(FigureKit.Cycle(ring._colors, time / period + s * ring._sliceShift / ring._slices), k);
                int first = s * grid.PerSlice;
                for (int v = 0; v < grid.PerSlice; v++)
                {
                    // The inner edge a little dimmer than the outer one gives the slices depth; the
                    // soft edge's outer points add no light (black at the slice's own alpha).
                    var shade = FigureKit.Scale(c, grid.Shade[v]);
                    b.Colors[first + v] = grid.Lit[v] ? shade : new Color(0f, 0f, 0f, shade.a);
                }
            }
            b.Mesh.SetColors(b.Colors);
        }
    }
}
