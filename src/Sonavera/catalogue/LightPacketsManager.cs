using Sonavera.Engine;

namespace Sonavera;

/// <summary>The light packet panel: groups of light packets. Hidden on creation; the globe's zoom is off while it is shown.</summary>
public class LightPacketsManager : MenuPanel
{
    static LightPacketsManager? _instance { get => Single<LightPacketsManager>.Value; set => Single<LightPacketsManager>.Value = value; }
    public static LightPacketsManager? instance => _instance;

    public LightPacketGroup[] _lightPacketGroups = [];

    protected override void Awake()
    {
        _instance = this;
        _zoomOffWhileShown = true;
        sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Closes the light packet panel through the menu controller.</summary>
    public static void sClose() => MasterUI.sCloseLightPackets();
}
