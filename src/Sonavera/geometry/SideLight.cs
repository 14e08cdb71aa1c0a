using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Keeps the directional light on this object shining from one side of the view, so the globe is
/// always lit from the upper left whichever way the camera has turned.
/// </summary>
public class SideLight : Behaviour
{
    /// <summary>Turn of the light away from the view direction: degrees to the side and downwards.</summary>
    public float _sideDegrees = 38f;
    public float _downDegrees = 15f;

    protected override void LateUpdate()
    {
        if (TargetRotation() is { } r) transform.rotation = r;
    }

    /// <summary>The rotation the light keeps for the current view; null without a camera.</summary>
    public Quaternion? TargetRotation()
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var c = cam.transform;
        var dir = Vector3.Transform(c.forward, Rotation.AngleAxis(_sideDegrees, c.up));
        dir = Vector3.Transform(dir, Rotation.AngleAxis(_downDegrees, c.right));
        return Rotation.LookRotation(dir, c.up);
    }
}
