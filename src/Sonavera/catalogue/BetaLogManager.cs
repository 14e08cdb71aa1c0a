using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The beta log panel: the change log of this build ("BetaLog.txt" in the packaged assets, rich
/// text), on a sheet on the right. It opens beside the compact menu.
/// </summary>
public class BetaLogManager : MenuPanel
{
    public const string FileName = "BetaLog.txt";
    public const string MissingText = "The change log of this build is not available.";

    public TextLabel? _text;

    protected override void Awake() => _zoomOffWhileShown = true;

    /// <summary>Reads the log each time the panel is shown, so a replaced file shows at once.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_text != null) _text.text = ReadLog();
    }

    /// <summary>The change log's text, or a short note (and a log line) when it cannot be read.</summary>
    public static string ReadLog()
    {
        var path = AppFolders.Current.ResolveAsset(FileName);
        try
        {
            if (path != null) return File.ReadAllText(path).Replace("\r\n", "\n").TrimEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The beta log could not be read: " + e.Message);
            return MissingText;
        }
        Log.Warning("The beta log could not be read: " + FileName + " is missing");
        return MissingText;
    }

    /// <summary>Builds the panel, hidden, under <paramref name="parent"/>.</summary>
    public static BetaLogManager Build(Transform? parent, Action onClose)
    {
        var sheet = SheetLayout.BuildSheet("Beta Log Panel", "Beta Log", parent, onClose);
        sheet.Root.SetActive(false);
        var content = SheetLayout.ScrollList(sheet.Body, 12, out _);
        var text = SheetLayout.Paragraph("Text", content, "", 22);
        var panel = sheet.Root.AddComponent<BetaLogManager>(p => { p._canvas = sheet.Canvas; p._text = text; });
        SheetLayout.AddSlide(sheet);
        return panel;
    }
}
