using Sonavera.Engine;

namespace Sonavera;

/// <summary>The rows of the add-to-playlist popup, one per user playlist, rebuilt whenever the popup comes on.</summary>
public class PlaylistPopup : Behaviour
{
    public const string RowTemplate = "AddToPlaylistButton";

    /// <summary>Where the rows are built.</summary>
    public Transform? _content;
    /// <summary>Shown instead of rows while there are no user playlists.</summary>
    public SceneObject? _emptyText;
    /// <summary>Under the title: the name of the activation a row adds.</summary>
    public TextLabel? _activationText;
    /// <summary>The shared holder of that activation.</summary>
    public ActivationSO? _currentActivation;

    protected override void OnEnable()
    {
        if (_activationText != null) _activationText.text = _currentActivation?._activationData?.Name ?? "";
        Rebuild();
    }

    /// <summary>Destroys the rows and builds one per user playlist, in list order.</summary>
    public void Rebuild()
    {
        if (_content == null) return;
        PlaylistsManager.ClearChildren(_content);
        int rows = 0;
        if (Playlists.Instance == null) Log.Warning("PlaylistPopup: there is no playlist store in the scene");
        else if (Resources.Load(RowTemplate) is { } template)
        {
            foreach (var playlist in Playlists.GetUserPlaylists())
            {
                var row = EngineObject.Instantiate(template, _content).GetComponent<AddToPlaylistButton>()!;
                row.Init(playlist);
                rows++;
            }
        }
        _emptyText?.SetActive(rows == 0);
    }
}
