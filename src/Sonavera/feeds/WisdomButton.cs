using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One post's button in its keeper's group: the title (and a second line at 80 %) on a background
/// narrowed by the group's indentation. A press opens the post in the popup; a post with a link
/// offers it there as a button that opens the system browser.
/// </summary>
public class WisdomButton : Behaviour
{
    public const float IndentStep = 24;
    public const float TallHeight = 100;
    public const float TallLabelY = -84;

    public string _titleText = "";
    public string _bodyText = "";
    public int _indentation;
    public WisdomSO? wisdomSO;
    public RectTransform? _background;
    public TextLabel? _mainText;

    /// <summary>Fills the button from <paramref name="post"/> and narrows it by <paramref name="indentation"/> steps.</summary>
    public void Setup(WisdomSO post, int indentation)
    {
        wisdomSO = post;
        _indentation = indentation;
        _titleText = post.Title ?? "";
        _bodyText = post.Message ?? "";
        if (_background != null)
            _background.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _background.rect.width - indentation * IndentStep);
        if (_mainText != null) _mainText.text = _titleText;

        // Only a subtext that is exactly empty keeps the one-line form; an unset one (every post) is shown.
        if (post.Subtext is { Length: 0 }) return;
        if (_mainText != null)
        {
            _mainText.text += "\n<size=80%>" + post.Subtext + "</size>";
            var p = _mainText.transform.localPosition;
            _mainText.transform.localPosition = new Vector3(p.X, TallLabelY, 0);
        }
        var layout = GetComponent<LayoutElement>() ?? sceneObject.AddComponent<LayoutElement>();
        layout.minHeight = TallHeight;
        layout.preferredHeight = TallHeight;
        if (transform is RectTransform own) own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, TallHeight);
        if (_background != null)
        {
            var p = _background.localPosition;
            _background.localPosition = new Vector3(p.X, 0, 0);
            _background.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, TallHeight);
        }
    }

    /// <summary>Opens the post: with its link button when its type is "URL", else as a plain message; with "Read Aloud" on it is spoken.</summary>
    public void ShowWisdom()
    {
        if (wisdomSO is { HasLink: true } post)
            PopupManager.ShowPopupWithCallback(_titleText, _bodyText, post.ButtonText ?? "", ShowURL, ButtonLayout.Horizontal, true);
        else
            PopupManager.ShowPopup(_titleText, _bodyText, true);
        ReadAloud.Post(_titleText, _bodyText);
    }

    /// <summary>Opens the post's link in the system browser (only http and https addresses are opened).</summary>
    public void ShowURL() => LinkOpener.Current.Open(wisdomSO?.ButtonAction);
}
