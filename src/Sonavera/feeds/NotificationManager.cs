using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The message feed's owner: it fetches "Messages.tsv" (or "MessagesBeta.tsv" when
/// <see cref="PublishedTextFeed._useBetaMessages"/> is on), turns the rows into messages ordered
/// oldest first, and keeps the unread badge: the number of unread messages among the three newest.
/// With no saved copy yet the packaged copy is read.
/// </summary>
public class NotificationManager : PublishedTextFeed
{
    public const string DataText_Release = "Messages";
    public const string DataText_Beta = "MessagesBeta";
    /// <summary>How many of the newest messages the feed shows and the badge counts.</summary>
    public const int FeedSize = 3;

    static NotificationManager? _instance { get => Single<NotificationManager>.Value; set => Single<NotificationManager>.Value = value; }
    public static NotificationManager? instance => _instance;

    /// <summary>The loaded messages, oldest first.</summary>
    public List<MessageSO> _messageData = new();
    /// <summary>The unread badge.</summary>
    public SceneObject? _notificationCounter;
    /// <summary>The number shown in the badge.</summary>
    public TextLabel? _notificationCount;

    /// <summary>The columns of "Messages.tsv" a downloaded feed must name.</summary>
    public static readonly string[] RequiredColumns = { "Title", "Date", "Message" };

    /// <summary>The messages' published file: "Messages" or "MessagesBeta" + ".tsv", each saved under its own name.</summary>
    public static readonly RemoteFile<PublishedTextFeed> PublishedFile =
        Declare("attempting to download and update data", "Download Successful, Updating Messages ", RequiredColumns);

    public NotificationManager() : base(DataText_Release, DataText_Beta, PublishedFile) { }

    protected override void Awake()
    {
        _instance = this;
        _notificationCounter?.SetActive(false);
        LoadNotifications();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Fetches the beta or the release file, as <see cref="PublishedTextFeed._useBetaMessages"/> says.</summary>
    public RemoteFileFetch LoadNotifications() => FetchConfigured();

    protected override void Load(TsvTable table, string fileName)
    {
        var columns = table.Columns(MessageSO.Fields);
        var loaded = new List<MessageSO>();
        foreach (var row in table.Rows)
        {
            if (row[0].Length == 0) continue;
            var m = new MessageSO();
            TsvTable.Fill(m, row, columns);
            if (m.GenerateData()) loaded.Add(m);
        }
        // Stable: two messages of the same instant keep their file order.
        _messageData = loaded.OrderBy(m => m, Comparer<MessageSO>.Create(CompareMessagesByTime)).ToList();
    }

    /// <summary>1 when x is later than y, 0 when they are at the same instant, −1 otherwise.</summary>
    public static int CompareMessagesByTime(MessageSO x, MessageSO y)
        => x.DateTime > y.DateTime ? 1 : x.DateTime == y.DateTime ? 0 : -1;

    /// <summary>The <paramref name="i"/>-th newest message (0 = newest), or null past the list.</summary>
    public static MessageSO? GetMessage(int i)
    {
        var list = _instance?._messageData;
        if (list == null) return null;
        int at = list.Count - 1 - i;
        return at >= 0 && at < list.Count ? list[at] : null;
    }

    /// <summary>Counts the unread messages among the three newest and shows or hides the badge.</summary>
    public void UpdateNotificationCounter()
    {
        int count = 0;
        for (int i = _messageData.Count - 1; i >= Math.Max(_messageData.Count - FeedSize, 0); i--)
        {
            var m = _messageData[i];
            bool read = m.IsRead();
            Log.Info("NOTIFICATION MANAGER UPDATE COUNTER " + m.Title + " " + (read ? "True" : "False"));
            if (!read) count++;
        }
        UnreadCount = count;
        if (count > 0)
        {
            _notificationCounter?.SetActive(true);
            if (_notificationCount != null) _notificationCount.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else _notificationCounter?.SetActive(false);
    }

    /// <summary>The number the badge showed at its last update (0 when hidden).</summary>
    public int UnreadCount { get; private set; }

    public static void sUpdateNotificationCounter() => _instance?.UpdateNotificationCounter();
}
