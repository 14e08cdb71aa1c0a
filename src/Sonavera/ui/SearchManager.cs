using Sonavera.Engine;

namespace Sonavera;

/// <summary>The location search panel (its list of locations lives with the globe). The globe's zoom is off while it is shown.</summary>
public class SearchManager : MenuPanel
{
    static SearchManager? _instance { get => Single<SearchManager>.Value; set => Single<SearchManager>.Value = value; }
    public static SearchManager? instance => _instance;

    protected override void Awake()
    {
        _instance = this;
        _zoomOffWhileShown = true;
    }

    /// <summary>Hides the panel on its first frame, unless it has been opened already.</summary>
    protected override void Start()
    {
        if (!WasOpened) sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
