namespace Sonavera.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _shared;
    bool _own;

    /// <summary>The mesh as set, possibly shared with other objects.</summary>
    public Mesh? sharedMesh
    {
        get => _shared;
        set { _shared = value; _own = false; }
    }

    /// <summary>
    /// This object's own mesh. Reading it the first time while the mesh is shared makes a copy;
    /// setting it makes the given mesh this object's own.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (_shared != null && !_own) { _shared = _shared.Clone(); _own = true; }
            return _shared;
        }
        set { _shared = value; _own = value != null; }
    }

    internal override void OnCloned(Component original)
    {
        // The copy shares the mesh until it asks for its own.
        _shared = ((MeshFilter)original)._shared;
        _own = false;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    /// <summary>The mesh drawn (from the object's mesh filter), or null.</summary>
    public Mesh? DrawnMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    /// <summary>Whether Lit materials on this renderer receive the light (false = drawn at full colour).</summary>
    public bool receiveLighting { get; set; } = true;

    public override Bounds bounds
    {
        get
        {
            var m = DrawnMesh;
            if (m is null) return new Bounds(transform.position, System.Numerics.Vector3.Zero);
            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _filter = null;
    }
}
