using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The app's own keys that belong to no one panel: F11 full screen or window, N and P the next
/// and previous item of a playing playlist, Ctrl+F the browser's search (opening the Frequencies
/// panel first when it is not up). Like every app key they are ignored while a text field is typed
/// in (<see cref="AppKeys"/>). <see cref="Help"/> is the list of every key the app answers, shown
/// on the information panel's keyboard page.
/// </summary>
public class Shortcuts : Behaviour
{
    /// <summary>One line of the keyboard page: the keys, and what they do.</summary>
    public sealed record KeyHelp(string Keys, string Does);

    /// <summary>Every key the app answers, in the order the keyboard page lists them.</summary>
    public static readonly KeyHelp[] Help =
    [
        new("Space", "Pause or resume what plays"),
        new("M", "Mute or unmute all sound"),
        new("N  /  P", "Next or previous item of the playlist that plays"),
        new("F11", "Full screen or a window"),
        new("Ctrl+F", "Search the frequencies"),
        new("Escape", "Close what is on top; with nothing open, settings; in settings, quit"),
        new("Arrow keys", "Turn the Earth"),
        new("+  /  \u2212", "Zoom in or out"),
        new("Home", "Back to the first view of the Earth"),
        new("Z", "Call the spirit's flight round the Earth now"),
        new("F12", "Save large pictures of the view to the app's data folder"),
        new("Enter", "In a dialog: its main button"),
        new("Tab", "In a dialog: the next field"),
    ];

    protected override void Update()
    {
        if (AppKeys.GetKeyDown(KeyCode.F11)) ResolutionHelper.sToggleWindowedFullscreen();
        if (Control)
        {
            if (AppKeys.GetKeyDown(KeyCode.F)) SearchFrequencies();
            return;
        }
        if (AppKeys.GetKeyDown(KeyCode.N)) Step(next: true);
        if (AppKeys.GetKeyDown(KeyCode.P)) Step(next: false);
    }

    static bool Control => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
        || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);

    /// <summary>N and P: as the player's next and previous controls, while a playlist plays.</summary>
    static void Step(bool next)
    {
        var player = MediaPlayerManager._instance;
        if (player == null || !player._isOpen || !MediaPlayerManager.HasPlaylist()) return;
        if (next) player.PlayNext();
        else player.PlayPrevious();
    }

    /// <summary>
    /// Ctrl+F: the Frequencies panel (opened as its menu entry opens it, unless it is up) with the
    /// keyboard in its search field. Not before the Earth view has come, nor under a dialog.
    /// </summary>
    public static void SearchFrequencies()
    {
        var master = MasterUI.instance;
        var browser = ActivationManager.instance;
        if (master == null || browser == null || PopupManager.sOwnsEscape()) return;
        if (MainLogic._instance is not { _atEarth: true } && !MediaPlayerManager.IsOpen()) return;
        bool up = master._currentMenu == Menus.FREQUENCIES && browser.sceneObject.activeSelf && !browser.IsClosing;
        if (!up) master.OpenActivations();
        browser.FocusSearch();
    }
}
