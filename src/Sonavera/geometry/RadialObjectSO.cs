using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>A ring of copies of a template object set around a circle, each turned to face outwards.</summary>
public sealed class RadialObjectSO : RadialComponentSO
{
    public int _numObjects = 8;
    /// <summary>Turns the ring by this many object sections.</summary>
    public float _rotationOffset;
    public float _zDepth;
    public float _radius = 1f;
    /// <summary>Factor on each copy's local scale.</summary>
    public float _scale = 1f;
    /// <summary>Local Euler rotation (degrees) of each copy before it is turned into place.</summary>
    public Vector3 _baseRotation;
    /// <summary>Kept with the asset; the construction does not use it.</summary>
    public Vector3 _rotationAxis;
    public SceneObject? _objectTemplate;

    public override void CreateRadialComponent(Transform parent, float baseRadsOffset, bool flipNormal, bool combineMeshes, bool saveUpdated)
    {
        var ring = CreateRing(parent, negateTurn: false);
        if (_objectTemplate == null || _numObjects <= 0) return;
        int m = _numObjects;
        float radStep = RadialSliceSO.TwoPi / m, degStep = 360f / m;
        float phi = radStep * _rotationOffset + baseRadsOffset;
        float deg = degStep * _rotationOffset;
        for (int i = 0; i < m; i++)
        {
            var copy = EngineObject.Instantiate(_objectTemplate, parent, false);
            copy.transform.localRotation = Rotation.Euler(_baseRotation);
            copy.name = _objectTemplate.name + "_" + i.ToString("000");
            copy.transform.SetParent(ring.transform, true);
            copy.transform.localPosition = new Vector3(_radius * MathF.Cos(phi), _radius * MathF.Sin(phi), _zDepth);
            copy.transform.localScale *= _scale;
            copy.transform.Rotate(Vector3.UnitZ, deg, Space.World);
            phi += radStep;
            deg += degStep;
        }
    }
}
