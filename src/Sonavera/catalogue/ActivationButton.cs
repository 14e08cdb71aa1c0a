using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One activation of the browser: its label (with an optional second line at 80 % size), indented
/// by its group's step, and the press that starts it.
/// </summary>
public class ActivationButton : Behaviour
{
    /// <summary>Units a background narrows per indentation step.</summary>
    public const float IndentStep = 24;
    public const float TwoLineHeight = 100;
    public const float TwoLineLabelY = -84;

    public string _titleText = "";
    public string _descriptionText = "";
    public int _indentation;
    public TextLabel? _mainText;
    public ActivationData? _activation;
    public RectTransform? _background;
    /// <summary>The row's own controls (information, add to playlist), moved left with the indentation.</summary>
    public RectTransform? _popupButton;
    /// <summary>The row's add-to-playlist control; it adds this row's activation.</summary>
    public AddToPlaylistControl? _addToPlaylistControl;

    /// <summary>Fills the button from its entry and indents it by <paramref name="indentation"/> steps.</summary>
    public void Setup(ActivationData activation, int indentation)
    {
        _activation = activation;
        _indentation = indentation;
        _titleText = activation.Name ?? "";
        _descriptionText = activation.Description ?? "";
        if (_mainText != null) _mainText.text = _titleText;
        if (_addToPlaylistControl != null) _addToPlaylistControl._activation = activation;

        float narrow = indentation * IndentStep;
        if (_background != null)
            _background.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _background.rect.width - narrow);
        if (_mainText != null)
            _mainText.rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _mainText.rectTransform.rect.width - narrow);
        if (_popupButton != null)
            _popupButton.anchoredPosition -= new Vector2(narrow, 0);

        if (string.IsNullOrEmpty(activation.Subtext)) return;
        if (_mainText != null)
        {
            _mainText.text = _titleText + "\n<size=80%>" + activation.Subtext + "</size>";
            var p = _mainText.transform.localPosition;
            _mainText.transform.localPosition = new Vector3(p.X, TwoLineLabelY, 0);
        }
        var layout = GetComponent<LayoutElement>() ?? sceneObject.AddComponent<LayoutElement>();
        layout.minHeight = TwoLineHeight;
        layout.preferredHeight = TwoLineHeight;
        if (transform is RectTransform own) own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, TwoLineHeight);
        if (_background != null)
        {
            var p = _background.localPosition;
            _background.localPosition = new Vector3(p.X, 0, 0);
            _background.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, TwoLineHeight);
        }
        if (_popupButton != null) _popupButton.anchoredPosition = new Vector2(_popupButton.anchoredPosition.X, -TwoLineHeight / 2);
    }

    /// <summary>The button's press: a click, the activation starts with a cleared playlist, and the catalogue panels close.</summary>
    public void PlayActivation()
    {
        VireVodizod.PlayRandomOpenButton();
        MainLogic.PlayActivation(_activation, true);
        MasterUI.sCloseActivationPanels();
    }

    /// <summary>The row's add-to-playlist control: the add-to-playlist popup for this activation.</summary>
    public void AddToPlaylist()
    {
        if (_activation == null) return;
        PlaylistPopupManager.ShowPlaylistPopup(_activation);
    }

    /// <summary>The row's information control: the activation's name, description and text in the popup.</summary>
    public void ShowPopup()
    {
        if (_activation == null) return;
        VireVodizod.PlayRandomOpenButton();
        PopupManager.ShowPopup(_activation.Name ?? "", MediaPlayerManager.InformationText(_activation), true);
    }

    // The template's further controls (flyout, playlists, auxiliary) do nothing.
    public void ToggleFlyout() { }
    public void OpenPlaylists() { }
    public void AuxiliaryButton() { }
}
