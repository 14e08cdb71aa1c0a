using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One row of the location list: the pyramid's name with a marker in its tier colour. Pressing it
/// closes the player if it is open and switches the pyramid on (flying the camera there) or off.
/// An active pyramid's row shows a white marker, the full tier colour on its edge and "On".
/// </summary>
public class GotoLocationButton : Behaviour
{
    public const string ActiveText = "On";

    public Button? _button;
    public TextLabel? nameLabel;
    /// <summary>The marker: tier colour, white while the pyramid is active.</summary>
    public Image? _buttonImage;
    /// <summary>The row's edge: the tier colour at 70 %, full while the pyramid is active.</summary>
    public Image? _buttonHighlight;
    /// <summary>Says "On" while the pyramid is active.</summary>
    public TextLabel? _stateLabel;
    public Color _bgColorSelected;
    public Color _bgColorDeselected;
    public Transform? _targetToLookAt;
    public Pyramid? _pyramid;
    public SearchLocations? _searchLocations;

    /// <summary>The colour of a tier: the accent for tiers 1 to 4 and the Master tier, white for any other.</summary>
    public static Color TierColor(int level) => level is >= 1 and <= 4 or PyramidData.MasterLevel ? UIPalette.Accent : Color.white;

    /// <summary>Binds the row to <paramref name="pyramid"/>.</summary>
    public void Setup(Pyramid pyramid, SearchLocations? searchLocations)
    {
        _searchLocations = searchLocations;
        if (nameLabel != null) nameLabel.text = pyramid.name.ToUpperInvariant();
        _pyramid = pyramid;
        pyramid._buttonRef = this;
        _targetToLookAt = pyramid.transform;
        _button?.onClick.AddListener(HandleClick);
        var t = TierColor(pyramid._level);
        if (_buttonImage != null) _buttonImage.color = t;
        _bgColorDeselected = t * 0.7f;
        _bgColorSelected = t;
        if (_buttonHighlight != null) _buttonHighlight.color = _bgColorDeselected;
        UpdateUI();
    }

    public void HandleClick() => TogglePyramid();

    public void TogglePyramid()
    {
        if (MediaPlayerManager.IsOpen()) MediaPlayerManager.sClose();
        _pyramid?.Activate(true);
    }

    /// <summary>The row's look from its pyramid's state.</summary>
    public void UpdateUI()
    {
        if (_pyramid == null) return;
        bool active = _pyramid.IsActive;
        if (_buttonImage != null) _buttonImage.color = active ? Color.white : TierColor(_pyramid._level);
        if (_buttonHighlight != null) _buttonHighlight.color = active ? _bgColorSelected : _bgColorDeselected;
        if (_stateLabel != null) _stateLabel.text = active ? ActiveText : "";
    }
}
