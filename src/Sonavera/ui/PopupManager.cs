using Sonavera.Engine;

namespace Sonavera;

/// <summary>The one modal dialog. Placeholder until the popup lands: it keeps the callback of the
/// first button so that pressing it runs the callback; nothing is shown.</summary>
public class PopupManager : Behaviour
{
    static PopupManager? _instance;
    public static PopupManager? instance => _instance;

    Action? _button0;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static void ShowPopup(string title, string body, bool ShowBack)
    {
        if (_instance != null) _instance._button0 = null;
    }

    public static void ShowPopupWithCallback(string Title, string Body, string buttonText, Action? callback, ButtonLayout buttonLayout, bool ShowBack)
    {
        if (_instance != null) _instance._button0 = callback;
    }

    public void Button0Press()
    {
        var c = _button0;
        _button0 = null;
        c?.Invoke();
    }
}
