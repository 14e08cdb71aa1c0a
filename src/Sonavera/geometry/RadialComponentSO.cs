using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One ring of a <see cref="RadialCreator"/> figure (a data asset): what it builds, and the colour
/// cycle and turn its parts get. The asset's <see cref="name"/> names the ring object.
/// </summary>
public abstract class RadialComponentSO
{
    public string name = "Ring";
    /// <summary>When set, every slice (or the merged ring) cycles through this gradient.</summary>
    public ColorPulseSO? _colorPulseSO;
    /// <summary>Seconds before the colour cycle starts.</summary>
    public float _colorPulse_delay;
    /// <summary>Give the ring a continuous turn (<see cref="RotateAround"/>).</summary>
    public bool _movePulse;
    public RadialRotatePulseSO? _radialRotatePulse;

    /// <summary>Builds the ring under <paramref name="parent"/>; <paramref name="baseRadsOffset"/> is added to every angle.</summary>
    public abstract void CreateRadialComponent(Transform parent, float baseRadsOffset, bool flipNormal, bool combineMeshes, bool saveUpdated);

    /// <summary>The ring object: named after the asset, at the parent's origin, unit scale, with its turn when asked.</summary>
    protected SceneObject CreateRing(Transform parent, bool negateTurn)
    {
        var ring = new SceneObject(name, parent);
        ring.transform.localPosition = System.Numerics.Vector3.Zero;
        ring.transform.localScale = System.Numerics.Vector3.One;
        if (_movePulse && _radialRotatePulse != null)
        {
            var p = _radialRotatePulse;
            RotateAround.CreateComponent(ring, negateTurn ? -p._rotateV3 : p._rotateV3, p._duration, p._animationCurve);
        }
        return ring;
    }
}
