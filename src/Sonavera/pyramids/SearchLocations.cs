using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The location list: one collapsible section per pyramid group, one row per pyramid, in the
/// order the pyramid set adds them. Its panel is opened and closed by the menu controller.
/// </summary>
public class SearchLocations : Behaviour
{
    public const string GroupTemplatePath = "Locations/Location Group";
    public const string ButtonTemplatePath = "Locations/Location Button";
    /// <summary>The section title of pyramids that have no group in the file.</summary>
    public const string NoGroupTitle = "Other Places";

    static SearchLocations? _instance { get => Single<SearchLocations>.Value; set => Single<SearchLocations>.Value = value; }
    public static SearchLocations? instance => _instance;

    public ScrollRect? _scrollView;
    public Transform? _contentPanel;
    public SceneObject? _searchButtonReference;
    public SceneObject? _groupUIReference;

    public List<Pyramid> _locations = new();
    public List<string> _groups = new();
    public Dictionary<string, GenericUIGroup> _groupStringToGroup = new();

    protected override void Awake()
    {
        _instance = this;
        _locations = new List<Pyramid>();
        _groups = new List<string>();
        _groupStringToGroup = new Dictionary<string, GenericUIGroup>();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Adds a row for <paramref name="pyramid"/> to its group's section, making the section on the first of its group.</summary>
    public static void AddLocation(Pyramid pyramid) => _instance?.Add(pyramid);

    /// <summary>Removes every row and section (the pyramid set rebuilds the list when it is loaded again).</summary>
    public static void ClearLocations()
    {
        var s = _instance;
        if (s == null) return;
        foreach (var g in s._groupStringToGroup.Values)
            if (g != null && !g.IsDestroyed) DestroyImmediate(g.sceneObject);
        s._locations.Clear();
        s._groups.Clear();
        s._groupStringToGroup.Clear();
    }

    void Add(Pyramid pyramid)
    {
        _locations.Add(pyramid);
        var key = pyramid._group ?? "";
        if (!_groupStringToGroup.TryGetValue(key, out var section))
        {
            if (_groupUIReference == null || _contentPanel == null) return;
            var copy = Instantiate(_groupUIReference);
            copy.SetActive(true);
            section = copy.GetComponent<GenericUIGroup>()!;
            section.Init(key.Length > 0 ? key : NoGroupTitle);
            copy.transform.SetParent(_contentPanel, true);
            copy.transform.localScale = Vector3.One;
            _groups.Add(key);
            _groupStringToGroup[key] = section;
            section._expandCollapseButton?.GetComponent<Button>()?.onClick.AddListener(RefreshPanal);
        }
        if (_searchButtonReference == null) return;
        var row = Instantiate(_searchButtonReference);
        row.SetActive(true);
        row.name = pyramid.name;
        section.AddChild(row);
        row.GetComponent<GotoLocationButton>()?.Setup(pyramid, this);
    }

    /// <summary>Lays the list out again at once.</summary>
    public void RefreshPanal()
    {
        if (_contentPanel is RectTransform r) LayoutRebuilder.ForceRebuild(r);
    }
}
