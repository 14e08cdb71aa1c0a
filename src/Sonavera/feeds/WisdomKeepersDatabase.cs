using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The wisdom keepers' posts: it fetches "Wisdom.tsv" (or "WisdomBeta.tsv" when
/// <see cref="PublishedTextFeed._useBetaMessages"/> is on) and keeps the posts in file order. With
/// no saved copy yet the packaged copy is read.
/// </summary>
public class WisdomKeepersDatabase : PublishedTextFeed
{
    public const string DataText_Release = "Wisdom";
    public const string DataText_Beta = "WisdomBeta";

    static WisdomKeepersDatabase? _instance { get => Single<WisdomKeepersDatabase>.Value; set => Single<WisdomKeepersDatabase>.Value = value; }
    public static WisdomKeepersDatabase? instance => _instance;

    /// <summary>The loaded posts, in file order.</summary>
    public List<WisdomSO> _wisdomData = new();

    /// <summary>The columns of "Wisdom.tsv" a downloaded feed must name.</summary>
    public static readonly string[] RequiredColumns = { "WisdomKeeper", "Title", "Message" };

    /// <summary>The wisdom keeper posts' published file: "Wisdom" or "WisdomBeta" + ".tsv", each saved under its own name.</summary>
    public static readonly RemoteFile<PublishedTextFeed> PublishedFile =
        Declare("attempting to download and update Wisdom Keeper data", "Download Successful, Updating Wisdom Keeper Messages ", RequiredColumns);

    public WisdomKeepersDatabase() : base(DataText_Release, DataText_Beta, PublishedFile) { }

    protected override void Awake()
    {
        _instance = this;
        LoadMessages();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Fetches the beta or the release file, as <see cref="PublishedTextFeed._useBetaMessages"/> says.</summary>
    public RemoteFileFetch LoadMessages() => FetchConfigured();

    protected override void Load(TsvTable table, string fileName)
    {
        var columns = table.Columns(WisdomSO.Fields);
        var loaded = new List<WisdomSO>();
        foreach (var row in table.Rows)
        {
            var post = new WisdomSO();
            // A row with an empty first cell stays an empty post, which no keeper's group lists.
            if (row[0].Length > 0) TsvTable.Fill(post, row, columns);
            loaded.Add(post);
        }
        _wisdomData = loaded;
    }

    /// <summary>The posts of <paramref name="wisdomKeeperName"/> (letter case ignored), in file order.</summary>
    public static List<WisdomSO> GetWisdoms(string wisdomKeeperName)
    {
        var list = _instance?._wisdomData;
        if (list == null) return new List<WisdomSO>();
        return list.Where(w => string.Equals(w.WisdomKeeper, wisdomKeeperName, StringComparison.OrdinalIgnoreCase)).ToList();
    }
}
