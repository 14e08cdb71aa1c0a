using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The wisdom keepers panel: one group per keeper. Hidden on creation; the globe's zoom is off
/// while it is shown. The groups fill themselves when the posts have been loaded.
/// </summary>
public class WisdomKeepersManager : MenuPanel
{
    public static WisdomKeepersManager? _instance { get => Single<WisdomKeepersManager>.Value; set => Single<WisdomKeepersManager>.Value = value; }

    public WisdomKeeperGroup[] _wisdomKeepers = [];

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

    /// <summary>Fills every group, in order.</summary>
    public void LoadAndPopulateData()
    {
        foreach (var g in _wisdomKeepers) g?.LoadWisdoms();
    }

    /// <summary>Asks the menu controller to close the panel (it returns to the main menu).</summary>
    public static void sClose() => MasterUI.sCloseWisdomKeepers();
}
