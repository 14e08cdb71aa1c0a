using Sonavera.Engine;

namespace Sonavera;

/// <summary>The one modal dialog. Placeholder until the popup lands: it logs what it would show.</summary>
public class PopupManager : Behaviour
{
    static PopupManager? _instance;
    public static PopupManager? instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static void ShowPopup(string title, string body, bool ShowBack)
        => Log.Info($"PopupManager: \"{title}\"");

    public static void ShowPopupWithCallback(string Title, string Body, string buttonText, Action? callback, ButtonLayout buttonLayout, bool ShowBack)
        => Log.Info($"PopupManager: \"{Title}\" [{buttonText}]");
}
