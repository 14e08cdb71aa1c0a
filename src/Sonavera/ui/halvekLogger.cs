using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The app's log sink: on its first frame it starts mirroring every log line into "MyLogs.txt" in
/// the app data folder (and onto <see cref="_text"/> when set), then says where the file is.
/// </summary>
public class halvekLogger : Behaviour
{
    public const string kTAG = "halvekLogger";

    /// <summary>The current runtime's logger.</summary>
    public static Logger? logger => Runtime.CurrentOrNull?.Logger;

    public LogHandler? myFileLogHandler;
    public TextLabel? _text;

    protected override void Start()
    {
        var rt = Runtime.Current;
        myFileLogHandler = new LogHandler(_text, rt);
        Log(kTAG, "halvekLogger initialized.");
        Log(kTAG, "saving log to " + Application.persistentDataPath + "/" + LogHandler.FileName);
    }

    static void Log(string tag, string message) => logger?.Write(LogType.Log, string.Format("{0}: {1}", tag, message));

    protected override void LateUpdate()
    {
        myFileLogHandler?.ApplyLabel();
        myFileLogHandler?.Flush();
    }

    protected override void OnDestroy()
    {
        myFileLogHandler?.Dispose();
        myFileLogHandler = null;
    }
}
