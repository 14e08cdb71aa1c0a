using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A ring of arc-shaped slices (a data asset). Each slice is a band between an inner and an outer
/// radius, centred on its own angle; slices either span a fixed angle (so they widen outwards) or
/// have the same arc length on both edges. All vertices lie at z = −<see cref="_zDepth"/>/2.
/// A built slice's edges fade out over about a window pixel (<see cref="SliceGrid"/>, kept so by
/// <see cref="SoftSliceEdges"/>): drawn in added light with no texture, they would step from one
/// pixel to the next.
/// </summary>
public sealed class RadialSliceSO : RadialComponentSO
{
    public enum SliceType
    {
        /// <summary>Every slice spans a fixed angle, so it widens outwards.</summary>
        FLARE_WIDTH = 0,
        /// <summary>Every slice has the same arc length on its inner and outer edge.</summary>
        SET_WIDTH = 1,
    }

    public enum RadiusType
    {
        /// <summary>A centre radius and a thickness.</summary>
        FROM_CENTER = 0,
        /// <summary>An inner and an outer radius.</summary>
        MIN_MAX = 1,
    }

    public const float Pi = 3.1415927f;
    public const float TwoPi = 6.2831855f;

    public int _numSlices = 12;
    /// <summary>Turns the ring by this many slice sections.</summary>
    public float _rotationOffset;
    public float _zDepth;
    public SliceType sliceType = SliceType.FLARE_WIDTH;
    /// <summary>FLARE_WIDTH: share of each section left empty between slices.</summary>
    public float _pctSpace = 0.1f;
    /// <summary>SET_WIDTH: the width value.</summary>
    public float _width = 1f;
    public RadiusType _radiusType = RadiusType.MIN_MAX;
    /// <summary>MIN_MAX: the radii; FROM_CENTER writes the radii it works out here.</summary>
    public float _radiusMin = 1f, _radiusMax = 2f;
    /// <summary>FROM_CENTER: centre radius and band thickness.</summary>
    public float _radius = 1.5f, _thickness = 1f;
    /// <summary>Points along each edge of a slice (at least 2).</summary>
    public int _resolution = 8;
    /// <summary>Give the ring a depth-pulse holder (<see cref="Pulse"/>).</summary>
    public bool _buttonPulse;
    public RadialSlicePulseSO? _radialSlicePulse;
    public float _bp_delay;
    /// <summary>Give each slice a back face with vertices of its own.</summary>
    public bool _doubleSided;
    public Material? _material;

    public bool FlareWidth() => sliceType == SliceType.FLARE_WIDTH;
    public bool SetWidth() => sliceType == SliceType.SET_WIDTH;
    public bool FromCenter() => _radiusType == RadiusType.FROM_CENTER;
    public bool MinMax() => _radiusType == RadiusType.MIN_MAX;

    /// <summary>The ring object made by the last build and its meshes (the merged one alone when merged).</summary>
    public SceneObject? LastRing;
    public readonly List<Mesh> LastMeshes = new();

    /// <summary>Inner and outer radius; with FROM_CENTER they are worked out and written back to the radii fields.</summary>
    public (float inner, float outer) Radii()
    {
        if (FromCenter())
        {
            _radiusMin = _radius - _thickness * 0.5f;
            _radiusMax = _radius + _thickness * 0.5f;
        }
        return (_radiusMin, _radiusMax);
    }

    /// <summary>The angle a slice spans on its inner and on its outer edge (radians), and the section.</summary>
    public (float section, float inner, float outer) SliceAngles(float rIn, float rOut)
    {
        int n = Math.Max(1, _numSlices);
        float section = TwoPi / n;
        if (FlareWidth())
        {
            float gap = section * _pctSpace;
            float slice = section - gap;
            Log.Info("radsPerSection:" + section + "  radsPerSpace:" + gap + "  radsPerSlice:" + slice);
            return (section, slice, slice);
        }
        float outer = _width / (rOut * 2f * Pi);
        float inner = _width / (rIn * 2f * Pi);
        Log.Info("rads per slice Outer:" + outer + "  rads per slice Inner:" + inner);
        return (section, inner, outer);
    }

    /// <summary>
    /// The vertices of slice <paramref name="k"/> into <paramref name="into"/> (2R, or 4R double-sided:
    /// inner points at even places, outer at odd, the back face's copy after them).
    /// </summary>
    public void SliceVertices(int k, float baseRadsOffset, float rIn, float rOut, float section, float radsIn, float radsOut, List<Vector3> into)
    {
        into.Clear();
        int r = Math.Max(2, _resolution);
        float t = k + _rotationOffset;
        float z = -_zDepth / 2f;
        float stepIn = radsIn / (r - 1), stepOut = radsOut / (r - 1);
        float aIn = section * t - radsIn / 2f + baseRadsOffset;
        float aOut = section * t - radsOut / 2f + baseRadsOffset;
        for (int j = 0; j < r; j++)
        {
            into.Add(new Vector3(rIn * MathF.Cos(aIn), rIn * MathF.Sin(aIn), z));
            into.Add(new Vector3(rOut * MathF.Cos(aOut), rOut * MathF.Sin(aOut), z));
            aIn += stepIn;
            aOut += stepOut;
        }
        if (_doubleSided)
            for (int i = 0; i < 2 * r; i++) into.Add(into[i]);
    }

    /// <summary>The triangles of one slice: 6 (R − 1) indices, 12 (R − 1) double-sided, quad after quad.</summary>
    public void SliceTriangles(bool flipNormal, List<int> into)
    {
        into.Clear();
        int r = Math.Max(2, _resolution);
        int back = 2 * r;
        for (int j = 0; j < r - 1; j++)
        {
            int v = 2 * j;
            if (_doubleSided)
            {
                Back(v, into);
                Front(v + back, into);
            }
            else if (flipNormal) Back(v, into);
            else Front(v, into);
        }

        static void Front(int v, List<int> t) { t.Add(v); t.Add(v + 3); t.Add(v + 1); t.Add(v + 3); t.Add(v); t.Add(v + 2); }
        static void Back(int v, List<int> t) { t.Add(v); t.Add(v + 1); t.Add(v + 3); t.Add(v + 3); t.Add(v + 2); t.Add(v); }
    }

    public override void CreateRadialComponent(Transform parent, float baseRadsOffset, bool flipNormal, bool combineMeshes, bool saveUpdated)
    {
        var (rIn, rOut) = Radii();
        var (section, radsIn, radsOut) = SliceAngles(rIn, rOut);

        var ring = CreateRing(parent, negateTurn: flipNormal);
        if (_buttonPulse && _radialSlicePulse != null)
        {
            var p = _radialSlicePulse;
            Pulse.CreateComponent(ring, p._duration, _bp_delay, p._depth, p._animationCurve, p._looping);
        }
        LastRing = ring;
        LastMeshes.Clear();

        // Each slice is a grid whose edges fade out over a pixel (SliceGrid), lit by its material.
        int arc = Math.Max(2, _resolution);
        var faces = _doubleSided ? SliceGrid.Faces.Both : flipNormal ? SliceGrid.Faces.Back : SliceGrid.Faces.Front;
        var grid = new SliceGrid(_numSlices, arc, rIn, rOut, section, radsIn, radsOut, _rotationOffset, baseRadsOffset, -_zDepth / 2f, 1f, faces);
        var edges = ring.AddComponent<SoftSliceEdges>();
        edges.Grid = grid;

        var slices = new List<SceneObject>(Math.Max(0, _numSlices));
        for (int k = 0; k < _numSlices; k++)
        {
            var slice = new SceneObject(k.ToString("000"), ring.transform);
            slice.transform.localPosition = Vector3.Zero;
            slice.transform.localScale = Vector3.One;
            var filter = slice.AddComponent<MeshFilter>();
            var renderer = slice.AddComponent<MeshRenderer>();
            var mesh = new Mesh(name + "_" + slice.name);
            if (_colorPulseSO != null) ColorPulse.CreateComponent(slice, _colorPulseSO._duration, _colorPulseSO._gradient, _colorPulse_delay);
            edges.Parts.Add(new SoftSliceEdges.Part(filter, k, 1, null));
            renderer.sharedMaterial = _material;
            filter.mesh = mesh;
            slices.Add(slice);
            LastMeshes.Add(mesh);
        }
        edges.BuildAll(-_zDepth / 2f);

        if (!combineMeshes) return;

        var placement = parent.localToWorldMatrix;
        var combine = new CombineInstance[LastMeshes.Count];
        for (int i = 0; i < combine.Length; i++) combine[i] = new CombineInstance { mesh = LastMeshes[i], transform = placement };
        var merged = new SceneObject("Combined Mesh -" + ring.name);
        merged.transform.SetParent(ring.transform, true);
        var mergedFilter = merged.AddComponent<MeshFilter>();
        var mergedRenderer = merged.AddComponent<MeshRenderer>();
        mergedRenderer.sharedMaterial = _material;
        if (_colorPulseSO != null) ColorPulse.CreateComponent(merged, _colorPulseSO._duration, _colorPulseSO._gradient, _colorPulse_delay);
        var mergedMesh = new Mesh(merged.name);
        mergedMesh.CombineMeshes(combine, true, true);
        mergedFilter.mesh = mergedMesh;
        for (int i = slices.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(slices[i]);
        LastMeshes.Clear();
        LastMeshes.Add(mergedMesh);
        // The merged mesh keeps its soft edges too: all the slices, placed as they were merged.
        edges.Parts.Clear();
        edges.Parts.Add(new SoftSliceEdges.Part(mergedFilter, 0, Math.Max(0, _numSlices), placement));
    }

    /// <summary>Keeps nothing: meshes are made afresh at every build.</summary>
    public void SaveMeshes(List<Mesh> meshes) { }
}
