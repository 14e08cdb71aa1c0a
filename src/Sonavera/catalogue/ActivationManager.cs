using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A catalogue panel (the frequencies browser, or one of the two further catalogue panels): the
/// scrolling list under <see cref="_content"/> that the catalogue fills with groups. Hidden on
/// creation; the globe's zoom is off while it is shown.
/// </summary>
public class ActivationManager : MenuPanel
{
    static ActivationManager? _instance;
    /// <summary>The first catalogue panel made (the frequencies browser).</summary>
    public static ActivationManager? instance => _instance;

    /// <summary>Where the catalogue puts the groups.</summary>
    public Transform? _content;

    protected override void Awake()
    {
        _instance ??= this;
        _zoomOffWhileShown = true;
        sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
