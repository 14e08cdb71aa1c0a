using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The add-to-playlist control offered on the player and on activation buttons: a press shows the
/// add-to-playlist popup for the activation this control stands for. Whoever shows the control
/// sets <see cref="_activation"/> (an activation button, in its set-up) or
/// <see cref="_activationSource"/> (the player, whose activation changes as it plays).
/// </summary>
public class AddToPlaylistControl : Behaviour
{
    public ActivationData? _activation;
    /// <summary>When set, asked for the activation at each press instead of <see cref="_activation"/>.</summary>
    public Func<ActivationData?>? _activationSource;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(ShowPlaylistPopup);

    public void ShowPlaylistPopup()
    {
        var activation = _activationSource != null ? _activationSource() : _activation;
        if (activation == null)
        {
            Log.Warning("AddToPlaylistControl: there is no activation to add to a playlist");
            return;
        }
        PlaylistPopupManager.ShowPlaylistPopup(activation);
    }
}
