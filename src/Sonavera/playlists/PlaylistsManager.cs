using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The playlist panel: the user's playlists and the included playlists as collapsible groups, one
/// row per activation, with the create control between the two sections. The list is rebuilt from
/// the playlist store at start-up and after every change, whether the panel is open or not.
/// <para>
/// The panel hides itself on creation; the menu controller opens and closes it (it slides in from
/// the right edge and out again). While it is up the globe camera does not zoom.
/// </para>
/// </summary>
public sealed class PlaylistsManager : MenuPanel
{
    /// <summary>Section header: "Your Playlists" and "Included Playlists".</summary>
    public const string SectionTemplate = "MyPlaylists Group";
    /// <summary>One playlist.</summary>
    public const string PlaylistTemplate = "Playlist UI Group";
    /// <summary>One activation row.</summary>
    public const string RowTemplate = GroupTemplates.ElementPath;
    /// <summary>The create-playlist control.</summary>
    public const string CreateTemplate = "CreatePlaylistButton";

    public const string YourPlaylists = "Your Playlists";
    public const string IncludedPlaylists = "Included Playlists";

    /// <summary>Where the whole list is built.</summary>
    public Transform? _content;

    public PlaylistsManager() => _zoomOffWhileShown = true;

    /// <summary>The panel of the current runtime, or null when the scene has none.</summary>
    public static PlaylistsManager? Instance => Runtime.CurrentOrNull?.GetService<PlaylistsManager>();

    protected override void Awake()
    {
        Runtime.Current.SetService(this);
        sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Runtime.Current.SetService<PlaylistsManager>(null!);
    }

    // ---- opening and closing (Open and Close are the menu panel's) -------------------------

    /// <summary>Opens the panel of the current runtime.</summary>
    public static void sOpen() => Require(nameof(sOpen))?.Open();

    /// <summary>Closes the activation browser and the light packet browser.</summary>
    public static void sClose()
    {
        MasterUI.sCloseActivations();
        MasterUI.sCloseLightPackets();
    }

    // ---- the list --------------------------------------------------------------------------

    /// <summary>Rebuilds the panel's list from the playlist store.</summary>
    public static void sPopulatePlaylists() => Instance?.PopulatePlaylists();

    /// <summary>
    /// Rebuilds the list: the "Your Playlists" header, the user playlists, the create control, the
    /// "Included Playlists" header and the included playlists, each playlist a group with one row
    /// per entry.
    /// </summary>
    public void PopulatePlaylists()
    {
        if (_content == null)
        {
            Log.Warning("PlaylistsManager: there is no content to build the playlists in");
            return;
        }
        // The playlists the user had open stay open in the rebuilt list.
        var open = new HashSet<Playlist>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _content.childCount; i++)
            if (_content.GetChild(i).sceneObject.GetComponent<PlaylistUIGroup>() is { _playlist: { } shown } g
                && g._movementState is MovementState.EXPANDED or MovementState.EXPANDING)
                open.Add(shown);
        ClearChildren(_content);

        var store = Playlists.Instance;
        if (store == null)
        {
            Log.Warning("PlaylistsManager: there is no playlist store in the scene");
            return;
        }
        var included = Playlists.GetIncludedPlaylists();
        var user = Playlists.GetUserPlaylists();
        Log.Info(_content.childCount + " user playlists:");

        var section = Resources.Load(SectionTemplate);
        var create = Resources.Load(CreateTemplate);
        if (section == null || create == null) return;

        var yours = Section(section, YourPlaylists);
        EngineObject.Instantiate(create, _content);
        var inc = Section(section, IncludedPlaylists);

        AddPlaylists(user, yours.transform, editable: true, open);
        AddPlaylists(included, inc.transform, editable: false, open);
    }

    SceneObject Section(SceneObject template, string title)
    {
        var copy = EngineObject.Instantiate(template, _content);
        copy.name = title;
        copy.GetComponent<GenericUIGroup>()?.Init(title);
        return copy;
    }

    /// <summary>
    /// One group per playlist, in list order, directly after <paramref name="header"/>. The user's
    /// own (<paramref name="editable"/>) get the edit control, and rows that move and open their
    /// entry. Groups of <paramref name="open"/> playlists are shown open.
    /// </summary>
    void AddPlaylists(List<Playlist> playlists, Transform header, bool editable, HashSet<Playlist> open)
    {
        var groupTemplate = Resources.Load(PlaylistTemplate);
        var rowTemplate = Resources.Load(RowTemplate);
        if (groupTemplate == null || rowTemplate == null) return;
        for (int i = 0; i < playlists.Count; i++)
        {
            var playlist = playlists[i];
            var copy = EngineObject.Instantiate(groupTemplate, _content);
            var group = copy.GetComponent<PlaylistUIGroup>()!;
            string title = playlist._name ?? "";
            if (group._groupName != null) group._groupName.text = title;
            copy.name = title;
            group._playlist = playlist;
            copy.transform.SetSiblingIndex(header.GetSiblingIndex() + 1 + i);
            if (editable && group._editButton != null)
            {
                group._editButton.sceneObject.SetActive(true);
                if (group._groupName != null) group._groupName.rectTransform.Stretch(66, 56 + 2 * (PlaylistControlSize + 8) + 12, 0, 0);
            }
            var entries = playlist._activationPlaylistDatas;
            for (int k = 0; k < entries.Count; k++)
            {
                var entry = entries[k];
                var row = EngineObject.Instantiate(rowTemplate, _content);
                row.name = entry?._activationData?.Name ?? "";
                var element = row.GetComponent<GenericUIElement>();
                element?.UpdateText(entry?._activationData?.Name ?? "");
                float controls = editable ? AddEntryControls(row, playlist, k, entries.Count) : 0;
                AddTime(row, element, entry?._time ?? 0, controls);
                group.AddChild(row.transform);
            }
            if (open.Contains(playlist)) group.ShowExpanded();
        }
    }

    const float TimeWidth = 84;
    const float PlaylistControlSize = 44;
    const float EntryControlSize = 36;

    /// <summary>
    /// A user playlist's row: a press opens the entry (its time, remove), and up and down controls
    /// at its right end move it (off at the first and the last place). Returns the width they take.
    /// </summary>
    static float AddEntryControls(SceneObject row, Playlist playlist, int index, int count)
    {
        var background = row.AddComponent<Image>(b => { b.color = Color.clear; b.cornerRadius = 10; });
        var press = row.AddComponent<Button>(b => b.targetGraphic = background);
        row.AddComponent<HoverFill>(h => { h.image = background; h.normal = Color.clear; h.hover = UIPalette.Accent.WithAlpha(0.10f); });
        press.onClick.AddListener(() => PlaylistEditing.ShowEntry(playlist, index));

        var up = PlaylistScreensLayout.SmallControl("Move Up", row.transform, PlaylistIcons.Up, EntryControlSize);
        var down = PlaylistScreensLayout.SmallControl("Move Down", row.transform, PlaylistIcons.Down, EntryControlSize);
        ((RectTransform)up.transform).Place(new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(-8 - EntryControlSize - 4, 0), new System.Numerics.Vector2(EntryControlSize, EntryControlSize));
        ((RectTransform)down.transform).Place(new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(-8, 0), new System.Numerics.Vector2(EntryControlSize, EntryControlSize));
        up.interactable = index > 0;
        down.interactable = index < count - 1;
        up.onClick.AddListener(() => PlaylistEditing.MoveEntry(playlist, index, -1));
        down.onClick.AddListener(() => PlaylistEditing.MoveEntry(playlist, index, +1));
        return 2 * EntryControlSize + 4 + 8;
    }

    /// <summary>The entry's playing time at the right end of its row ("5:33"), left of <paramref name="controls"/> units of controls.</summary>
    static void AddTime(SceneObject row, GenericUIElement? element, float seconds, float controls)
    {
        var time = Styled.Label("Time", row.transform, MediaPlayerManager.Clock(seconds), UIPalette.SecondLineSize, FontFace.Regular, UIPalette.TextSecondary, TextAnchor.MiddleRight);
        time.wrapping = false;
        time.rectTransform.anchorMin = new System.Numerics.Vector2(1, 0);
        time.rectTransform.anchorMax = new System.Numerics.Vector2(1, 1);
        time.rectTransform.pivot = new System.Numerics.Vector2(1, 0.5f);
        time.rectTransform.sizeDelta = new System.Numerics.Vector2(TimeWidth, 0);
        time.rectTransform.anchoredPosition = new System.Numerics.Vector2(-16 - controls, 0);
        if (element?._text is { } label) label.rectTransform.Stretch(16, 16 + TimeWidth + controls, 8, 8);
    }

    /// <summary>
    /// Destroys every child of <paramref name="parent"/> at the end of the frame. They are switched
    /// off at once, so they take no more presses and leave the layout now.
    /// </summary>
    internal static void ClearChildren(Transform parent)
    {
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).sceneObject;
            child.SetActive(false);
            EngineObject.Destroy(child);
        }
    }

    // ---- creating and playing --------------------------------------------------------------

    /// <summary>Asks for the new playlist's name; "Create" makes it.</summary>
    public static void sCreateNewPlaylist()
    {
        var m = Require(nameof(sCreateNewPlaylist));
        if (m == null) return;
        PopupManager.ShowPopupWithInputFieldsAndCallback("Create Playlist", ["Playlist Name"], ["Playlist Name"], ["Create"], [m.CreatePlaylist], true);
    }

    /// <summary>Makes an empty user playlist named as typed (empty and repeated names are allowed), saves it and rebuilds the list.</summary>
    public void CreatePlaylist()
    {
        if (Playlists.Instance == null)
        {
            Log.Warning("PlaylistsManager: there is no playlist store to add the playlist to");
            return;
        }
        var asset = PlaylistSO.CreatePlaylist();
        asset._playlistName = PopupManager.GetInputFieldText(0);
        Playlists.AddUserPlaylist(asset);
        PopulatePlaylists();
    }

    /// <summary>Hands <paramref name="playlist"/> to the media player.</summary>
    public static void PlayPlaylist(Playlist playlist) => MediaPlayerManager.PlayPlaylist(playlist);

    /// <summary>Appends <paramref name="activationData"/> for 300 seconds to the first included playlist; nothing is shown or saved.</summary>
    public static void ShowAddToPlaylistPopup(ActivationData activationData)
    {
        if (Playlists.Instance == null)
        {
            Log.Warning("PlaylistsManager: there is no playlist store to add the activation to");
            return;
        }
        Playlists.AddActivationToPlaylist(activationData, 0);
    }

    static PlaylistsManager? Require(string operation)
    {
        var m = Instance;
        if (m != null && !m.IsDestroyed) return m;
        Log.Warning($"PlaylistsManager.{operation}: there is no playlist panel in the scene");
        return null;
    }
}
