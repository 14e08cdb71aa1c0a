using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Placed in a visual scene that moves the camera itself: when its object is enabled it starts a
/// timed zoom and, if asked, turns the rig to a rotation (at once or by a one-second flight). The
/// main flow leaves the camera alone for scenes that carry one.
/// </summary>
public class TransitionCamera : Behaviour
{
    public bool zoom;
    public bool zoomFrom;
    public float zoomPositionFrom;
    public float zoomPosition = 128f;
    public float zoomTime = 2f;
    public float zoomDelay;
    public bool rotate;
    /// <summary>Euler angles of the rig rotation to turn to.</summary>
    public Vector3 rotationTo;
    public bool instantRotate;

    protected override void OnEnable()
    {
        if (zoom)
        {
            if (zoomFrom) CameraControl.ZoomIn(zoomPositionFrom, zoomPosition, zoomTime, zoomDelay);
            else CameraControl.ZoomIn(zoomPosition, zoomTime, zoomDelay);
        }
        if (rotate)
        {
            var q = Rotation.Euler(rotationTo);
            if (instantRotate) CameraControl.sSetRotation(q);
            else CameraControl.sMoveToRotation(q);
        }
    }
}
