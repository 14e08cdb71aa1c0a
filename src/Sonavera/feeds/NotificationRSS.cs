using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The feed panel: three entries showing the three newest messages, the newest at the bottom
/// (entry 0 holds the third newest). The entries are filled each time the panel is shown and when
/// a load ends while it is up.
/// </summary>
public class NotificationRSS : OverlayPanel
{
    static NotificationRSS? _instance { get => Single<NotificationRSS>.Value; set => Single<NotificationRSS>.Value = value; }
    public static NotificationRSS? instance => _instance;

    /// <summary>The template of one entry (inactive).</summary>
    public SceneObject? _smallMessageBase;
    public Transform? _feedRoot;
    public List<MessageSmall> _smallMessages = new();

    protected override void Awake()
    {
        _instance = this;
        _zoomOffWhileShown = true;
        GenerateSmallMessage();
        sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LoadMessages();
    }

    /// <summary>Makes entries from the template until there are three.</summary>
    public void GenerateSmallMessage()
    {
        if (_smallMessageBase == null || _feedRoot == null) return;
        while (_smallMessages.Count < NotificationManager.FeedSize)
        {
            var copy = EngineObject.Instantiate(_smallMessageBase, _feedRoot, true);
            copy.SetActive(true);
            copy.name = "Message " + _smallMessages.Count;
            var small = copy.GetComponent<MessageSmall>();
            if (small == null) { Log.Error("The message entry template has no MessageSmall"); return; }
            copy.transform.localScale = System.Numerics.Vector3.One;
            _smallMessages.Add(small);
        }
    }

    /// <summary>Entry 0 shows message index 2 (the third newest), entry 2 the newest.</summary>
    public void LoadMessages()
    {
        for (int e = 0; e < _smallMessages.Count; e++)
            _smallMessages[e].Initialze(_smallMessages.Count - 1 - e);
    }

    /// <summary>Refills the entries when the panel is up (the end of a load).</summary>
    public static void sRefreshIfShown()
    {
        if (_instance != null && _instance.sceneObject.activeInHierarchy) _instance.LoadMessages();
    }
}
