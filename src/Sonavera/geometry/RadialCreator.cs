using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Builds a flat ring figure in its object's XY plane from a list of ring descriptions, one ring
/// per description in list order. A build replaces whatever the figure held before.
/// </summary>
public class RadialCreator : Behaviour
{
    /// <summary>Added to every angle of every ring (radians).</summary>
    public float _baseRadsOffset;
    /// <summary>Reverse the slices' facing and the rings' turn.</summary>
    public bool _flipNormal;
    /// <summary>Merge each ring's slices into one mesh.</summary>
    public bool _combineChildrenInRings;
    /// <summary>Handed on to the rings; keeps nothing.</summary>
    public bool _saveMeshes;
    /// <summary>The colour cycle <see cref="AttachGradientPulseToAllSlices"/> gives every ring.</summary>
    public ColorPulseSO? _colorPurlseSO;
    public List<RadialComponentSO> _radialComponents = new();

    public void CreateSlices()
    {
        ClearChildren();
        foreach (var c in _radialComponents)
            c?.CreateRadialComponent(transform, _baseRadsOffset, _flipNormal, _combineChildrenInRings, _saveMeshes);
    }

    public void ClearChildren()
    {
        for (int i = transform.childCount - 1; i >= 0; i--) DestroyImmediate(transform.GetChild(i).sceneObject);
    }

    /// <summary>Gives every ring description the creator's colour cycle (the descriptions keep it for later builds).</summary>
    public void AttachGradientPulseToAllSlices()
    {
        foreach (var c in _radialComponents)
            if (c != null) c._colorPulseSO = _colorPurlseSO;
    }

    public void SaveMeshes(List<Mesh> meshes) { }
}
