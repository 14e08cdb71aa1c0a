namespace Sonavera.Engine;

/// <summary>
/// Base of everything drawn with a material. <see cref="sharedMaterial"/> may be shared by many
/// renderers; <see cref="material"/> gives this renderer its own copy on first use, so changing
/// it changes only this renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material? _shared;
    Material? _own;

    /// <summary>The material as set, shared with whoever else uses it.</summary>
    public Material? sharedMaterial
    {
        get => _shared;
        set { _shared = value; _own = null; if (_many is not null && value is not null) _many[0] = value; }
    }

    Material[]? _many;

    /// <summary>
    /// Every material of the renderer, one per part of its mesh (the first is <see cref="sharedMaterial"/>).
    /// The getter gives a copy of the array; set a whole array to change them.
    /// </summary>
    public Material[] sharedMaterials
    {
        get => _many is not null ? (Material[])_many.Clone() : _shared is null ? [] : [_shared];
        set
        {
            _many = value.Length > 1 ? (Material[])value.Clone() : null;
            sharedMaterial = value.Length > 0 ? value[0] : null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one, made on first access.</summary>
    public Material material
    {
        get
        {
            if (_own is null)
            {
                _own = _shared is null ? new Material() : new Material(_shared) { name = _shared.name + " (Instance)" };
                _shared = _own;
            }
            return _own;
        }
        set { _shared = value; _own = value; }
    }

    /// <summary>True once <see cref="material"/> has made (or been given) an own copy.</summary>
    public bool HasOwnMaterial => _own is not null;

    /// <summary>Draw order among blended renderers with the same queue (lower first).</summary>
    public int sortingOrder { get; set; }

    /// <summary>The box around what is drawn, in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether an enabled camera can see this renderer now (its world box meets a view).</summary>
    public bool isVisible
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            var b = bounds;
            foreach (var cam in RenderWorld.Current.Cameras)
                if (cam.isActiveAndEnabled && cam.SeesBounds(b)) return true;
            return false;
        }
    }

    protected sealed override void OnEnable() => RenderWorld.Add(RenderWorld.Current.Renderers, this);
    protected sealed override void OnDisable() => RenderWorld.Current.Renderers.Remove(this);

    internal override void OnCloned(Component original)
    {
        // A copy draws with what the original draws now, and makes its own instance when asked.
        var o = (Renderer)original;
        _shared = o._shared;
        _own = null;
    }
}
