using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One entry of the feed panel: the message's title, date line and body on a background that
/// alternates between two colours, an unread dot, and the control that opens the message.
/// </summary>
public class MessageSmall : Behaviour
{
    public Color[] _color = [];
    public Image? _bg;
    public SceneObject? _notificationIcon;
    public TextLabel? _messageLabel;
    public SceneObject? _button;
    public MessageSO? _messageSO;

    /// <summary>Shows message <paramref name="index"/> (0 = newest), or an empty entry without its control.</summary>
    public void Initialze(int index)
    {
        Log.Info("Initiating message " + index);
        var m = NotificationManager.GetMessage(index);
        if (m == null)
        {
            _messageSO = null;
            if (_messageLabel != null) _messageLabel.text = "";
            _notificationIcon?.SetActive(false);
            _button?.SetActive(false);
            return;
        }
        Log.Info("     message " + m.Message);
        if (_bg != null && _color.Length > 0) _bg.color = _color[index % _color.Length];
        _messageSO = m;
        _notificationIcon?.SetActive(!m.IsRead());
        Log.Info(m.DateTime.ToOADate().ToString(System.Globalization.CultureInfo.CurrentCulture));
        if (_messageLabel != null) _messageLabel.text = m.FeedText();
        _button?.SetActive(true);
    }

    /// <summary>Opens the message in the popup, marks it read and lowers the badge; with "Read Aloud" on it is spoken.</summary>
    public void ShowMessage()
    {
        var m = _messageSO;
        if (m == null) return;
        m.MarkAsRead();
        _notificationIcon?.SetActive(false);
        NotificationManager.sUpdateNotificationCounter();
        PopupManager.ShowPopup(m.Title ?? "", m.Message ?? "", true);
        ReadAloud.Post(m.Title ?? "", m.Message ?? "");
    }
}
