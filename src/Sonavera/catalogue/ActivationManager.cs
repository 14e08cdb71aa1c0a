using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A catalogue panel (the frequencies browser, or one of the two further catalogue panels): the
/// scrolling list under <see cref="_content"/> that the catalogue fills with groups (<see cref="FillGroups"/>). Hidden on
/// creation; the globe's zoom is off while it is shown.
/// <para>
/// The browser also has a search field over its list: while it holds a query the groups give way
/// to a flat list of the matching activations (<see cref="ActivationSearch"/>), updated as the
/// user types; an empty query brings the groups back as they were. At the top of the groups stands
/// "Recently played" (<see cref="RecentlyPlayed"/>) once something has been played; it is made anew
/// whenever the panel opens, the list changes or the catalogue rebuilds its groups.
/// </para>
/// </summary>
public class ActivationManager : MenuPanel
{
    static ActivationManager? _instance { get => Single<ActivationManager>.Value; set => Single<ActivationManager>.Value = value; }
    /// <summary>The first catalogue panel made (the frequencies browser).</summary>
    public static ActivationManager? instance => _instance;

    /// <summary>Where the catalogue puts the groups.</summary>
    public Transform? _content;

    /// <summary>The search field (null in a panel without one).</summary>
    public InputField? _searchField;
    /// <summary>The scroll list of the groups, hidden while a query is shown.</summary>
    public SceneObject? _groupList;
    /// <summary>The scroll list of the matches, shown while a query is.</summary>
    public SceneObject? _resultList;
    /// <summary>Where the matching rows go (after the summary line).</summary>
    public Transform? _resultContent;
    /// <summary>"3 matches", or what to do when nothing matches.</summary>
    public TextLabel? _resultSummary;
    /// <summary>The field's clear control, shown while the field holds text.</summary>
    public SceneObject? _clearButton;

    /// <summary>The "Recently played" group at the top of the groups, when there is one.</summary>
    public ActivationGroup? _recentGroup;

    /// <summary>The activations matching the query shown now (empty without one).</summary>
    public readonly List<ActivationData> _matches = new();

    string _shownQuery = "";
    bool _recentDirty = true;

    protected override void Awake()
    {
        _instance ??= this;
        _zoomOffWhileShown = true;
        _searchField?.onValueChanged.AddListener(ShowMatches);
        sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _recentDirty = true;
        EnsureRecentGroup();
    }

    /// <summary>
    /// The catalogue rebuilds its groups by emptying the list; the recently played group is put back
    /// on the frame after.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_recentGroup == null || _recentGroup.IsDestroyed) _recentDirty = true;
        EnsureRecentGroup();
    }

    // ---- search -------------------------------------------------------------------------------------

    /// <summary>The query in the search field ("" without one).</summary>
    public string Query => _searchField?.text ?? "";

    /// <summary>Gives the search field the keyboard (the Ctrl+F key); its text is kept, the caret goes to its end.</summary>
    public void FocusSearch()
    {
        if (_searchField == null) return;
        _searchField.ActivateInputField();
        _searchField.caretPosition = _searchField.text.Length;
    }

    /// <summary>Empties the search field, which brings the groups back.</summary>
    public void ClearSearch()
    {
        if (_searchField == null) return;
        _searchField.text = "";
    }

    /// <summary>Shows the activations matching <paramref name="query"/>, or the groups for a blank query.</summary>
    public void ShowMatches(string query)
    {
        _clearButton?.SetActive(query.Length > 0);
        var words = ActivationSearch.Words(query);
        var key = string.Join(' ', words);
        if (key == _shownQuery && (_resultList == null || _resultList.activeSelf == (words.Length > 0))) return;
        _shownQuery = key;

        _matches.Clear();
        if (_resultContent != null)
            for (int i = _resultContent.childCount - 1; i >= 0; i--)
            {
                var child = _resultContent.GetChild(i);
                if (child != _resultSummary?.transform) DestroyImmediate(child.sceneObject);
            }
        bool searching = words.Length > 0;
        _groupList?.SetActive(!searching);
        _resultList?.SetActive(searching);
        if (!searching) return;

        _matches.AddRange(ActivationSearch.Filter(Searched(), query));
        if (_resultSummary != null)
            _resultSummary.text = _matches.Count switch
            {
                0 => "Nothing matches \u201C" + query.Trim() + "\u201D. Try a name, a group or a word of a description.",
                1 => "1 match",
                var n => n + " matches",
            };
        var template = Resources.Load<ActivationButton>(ActivationGroup.ButtonTemplatePath);
        if (template == null || _resultContent == null) return;
        foreach (var a in _matches)
        {
            var row = Instantiate(template, _resultContent, false);
            row.sceneObject.SetActive(true);
            row.sceneObject.name = a.Name ?? "Activation Button";
            row.Setup(a, 0);
        }
        if (_resultList?.GetComponent<ScrollRect>() is { } scroll) scroll.verticalNormalizedPosition = 1;
    }

    /// <summary>What the search looks through: the entries the browser lists (frequencies, then light packets).</summary>
    static IEnumerable<ActivationData> Searched()
    {
        var loader = ActivationDataLoader.instance;
        if (loader == null) return [];
        return loader._frequencyActivations.Concat(loader._lightPacketActivations);
    }

    // ---- recently played ----------------------------------------------------------------------------

    /// <summary>Makes the recently played group anew (when the panel is next shown, or now while it is).</summary>
    public void RefreshRecentlyPlayed()
    {
        _recentDirty = true;
        if (sceneObject.activeInHierarchy) EnsureRecentGroup();
    }

    void EnsureRecentGroup()
    {
        if (!_recentDirty || _content == null || _searchField == null) return;
        _recentDirty = false;
        bool wasExpanded = _recentGroup != null && !_recentGroup.IsDestroyed && _recentGroup._movementState is MovementState.EXPANDED or MovementState.EXPANDING;
        if (_recentGroup != null && !_recentGroup.IsDestroyed) DestroyImmediate(_recentGroup.sceneObject);
        _recentGroup = null;

        var entries = RecentlyPlayed.Entries(ActivationDataLoader.GetActivationDataFromName);
        if (entries.Count == 0) return;
        var template = Resources.Load<ActivationGroup>(ActivationDataLoader.GroupTemplatePath);
        if (template == null) return;
        var group = Instantiate(template, _content, false);
        group._activationGroupName = RecentlyPlayed.GroupName;
        group._activationData = entries;
        group._imageColor = 3;
        group.SetButtonImage();
        group.sceneObject.name = RecentlyPlayed.GroupName;
        group.transform.SetSiblingIndex(0);
        if (wasExpanded) group.ShowExpanded();
        _recentGroup = group;
    }

    // ---- the groups ---------------------------------------------------------------------------------

    /// <summary>The browser's main groups, in the order it lists them.</summary>
    internal static readonly string[] MainGroupOrder =
    {
        "Ruby", "Turquoise", "Amethyst", "Luminescence", "Master", "Quantum Genesis", "Quantum Gnosis",
        "Quantum Logos", "Quantum Aeon", "Quantum AI", "Holographic Pod", "Harmonic Generator",
    };

    /// <summary>The sub-groups the browser knows, in the order it lists them (others follow).</summary>
    internal static readonly string[] SubGroupOrder =
    {
        "None", "Base", "Body Balancing", "Chakra Alignment", "Divine Mother", "Future Self", "Galactic Activations",
        "Elemental Harmonizing", "Stargate Opening", "DNA", "Body System", "Star Systems", "Utility", "Clearing",
        "Amplification", "Alchemy Activations", "Protection", "7 Sisters Pleiadian Guidance & Inspiration",
        "Self Attunement", "Merkaba", "Starseed Harmonization", "Seven Wonders", "Primordial Waters",
        "Vibrational Alignment", "Quantum Chronos", "The Rise of Sophia", "Quantum Medium", "Quantum Negentropy",
        "Quantum Coherence", "Quantum Emission", "Quantum Blessing", "Quantum Accelerator", "Quantum Aeon",
        "Quantum Activation", "Quantum Alignment", "Holographic Healing Pod", "Harmonic Generator", "Divine Guidance",
        "Stardoor", "Quantum Elementals", "Body Systems", "Light Body", "Master Codes", "Light Packets",
    };

    /// <summary>
    /// Builds the main groups and their sub-groups of <paramref name="activationDatas"/> under
    /// <paramref name="contentGroup"/>: the groups in their built-in order, then any others as they
    /// first come; a group with nothing in it is left out. Returns the sub-group names in order.
    /// </summary>
    public static List<string> FillGroups(Transform contentGroup, List<ActivationData> activationDatas, bool clearOldData)
    {
        if (clearOldData)
            for (int i = contentGroup.childCount - 1; i >= 0; i--) DestroyImmediate(contentGroup.GetChild(i).sceneObject);

        var mainGroupNames = new List<string>(MainGroupOrder);
        var subGroupNames = new List<string>(SubGroupOrder);
        var mainIndex = IndexOf(mainGroupNames);
        var subIndex = IndexOf(subGroupNames);
        foreach (var a in activationDatas)
        {
            var main = a.MainGroup ?? "";
            if (!mainIndex.ContainsKey(main)) { mainIndex[main] = mainGroupNames.Count; mainGroupNames.Add(main); }
            var sub = a.SubGroup ?? "";
            if (!subIndex.ContainsKey(sub)) { subIndex[sub] = subGroupNames.Count; subGroupNames.Add(sub); }
        }

        var template = Resources.Load<ActivationGroup>(ActivationDataLoader.GroupTemplatePath);
        if (template is null)
        {
            Log.Error($"No group template at \"{ActivationDataLoader.GroupTemplatePath}\"; the browser is left empty");
            return subGroupNames;
        }

        var groups = new List<ActivationGroup>(mainGroupNames.Count);
        foreach (var name in mainGroupNames)
        {
            var g = Instantiate(template, contentGroup, false);
            g._activationGroupName = name;
            g.sceneObject.name = name;
            groups.Add(g);
        }

        foreach (var a in activationDatas)
        {
            int index = mainIndex[a.MainGroup ?? ""];
            Log.Info(index + " " + a.MainGroup);
            groups[index]._activationData.Add(a);
        }

        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var buckets = new List<ActivationData>?[subGroupNames.Count];
            for (int e = 0; e < group._activationData.Count; e++)
            {
                var a = group._activationData[e];
                if (a.SubGroup == "None") continue;
                int s = subIndex[a.SubGroup ?? ""];
                Log.Info(g + " " + e + " " + s + " " + a.SubGroup);
                (buckets[s] ??= new List<ActivationData>()).Add(a);
            }
            for (int s = 0; s < buckets.Length; s++)
            {
                var bucket = buckets[s];
                if (bucket is null) continue;
                var sub = Instantiate(template, group._body ?? group.transform, false);
                sub._indentation = 1;
                group._subActivationGroups.Add(sub);
                sub._activationGroupName = subGroupNames[s];
                sub.sceneObject.name = subGroupNames[s];
                sub._activationData.AddRange(bucket);
            }
            // What is left to the group itself: its entries of sub-group "None", in order.
            group._activationData.RemoveAll(static a => a.SubGroup != "None");
        }

        for (int g = groups.Count - 1; g >= 0; g--)
        {
            if (groups[g]._subActivationGroups.Count > 0 || groups[g]._activationData.Count > 0) continue;
            DestroyImmediate(groups[g].sceneObject);
            groups.RemoveAt(g);
        }
        return subGroupNames;
    }

    /// <summary>First position of each name.</summary>
    static Dictionary<string, int> IndexOf(List<string> names)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < names.Count; i++) d.TryAdd(names[i], i);
        return d;
    }
}
