using Sonavera.Engine;

namespace Sonavera;

/// <summary>While it exists and once enabled, the main camera uses the desktop picture effects; the profile before comes back when it is destroyed.</summary>
public class ModifyPostProcessing : Behaviour
{
    public PostProcessingProfile? desktopPostProfile;
    public PostProcessingProfile? mobilePostProfile;
    public PostProcessingProfile? _cameraProfile;

    PostProcessing? _camera;

    protected override void OnEnable()
    {
        _camera = Camera.main?.GetComponent<PostProcessing>();
        if (_camera == null) return;
        _cameraProfile = _camera.profile;
        _camera.profile = desktopPostProfile;
    }

    protected override void OnDestroy()
    {
        if (_camera != null && !_camera.IsDestroyed) _camera.profile = _cameraProfile;
    }
}
