using Sonavera.Engine;

namespace Sonavera;

/// <summary>On creation gives a camera's picture effects the profile of the platform the build is for.</summary>
public class CameraPlatformSpecificOptions : Behaviour
{
    public PostProcessing? _postBehaviour;
    public PostProcessingProfile? _mobileProfile;
    public PostProcessingProfile? _desktopProfile;

    protected override void Awake()
    {
        if (_postBehaviour == null) return;
        var profile = Application.isMobilePlatform ? _mobileProfile : _desktopProfile;
        if (profile != null) _postBehaviour.profile = profile;
    }
}
