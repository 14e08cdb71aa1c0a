using System.Globalization;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>One picture size of <see cref="ExportPNGforAllPlatforms"/>: a name (its folder) and a width and height in pixels.</summary>
[Serializable]
public class ScreenshotTemplate
{
    public string name = "";
    public int resWidth = 1920;
    public int resHeight = 1080;
}

/// <summary>
/// A development tool: on the frame after <see cref="takeHiResShot"/> is set, renders
/// <see cref="myCamera"/> once per template at its size and writes each picture to
/// path/name/WIDTHxHEIGHT_yyyy-MM-dd_HH-mm-ss.png. F12 asks for a round of shots.
/// </summary>
public class ExportPNGforAllPlatforms : Behaviour
{
    public const string FileFormat = "{0}/{4}/{1}x{2}_{3}.png";
    public const int MaxSide = 8192;

    public Camera? myCamera;
    public string path = "";
    public bool takeHiResShot;
    public List<ScreenshotTemplate> screenshots = new();
    public int index;
    public string lastScreenshot = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(path)) pathSetter();
    }

    /// <summary>The pictures go to the application's data folder.</summary>
    public void pathSetter() => path = AppFolders.Current.DataDir;

    /// <summary>The file of one picture: the template's name is a folder, so it may not climb out of the path.</summary>
    public static string? ScreenShotName(string folder, string name, int width, int height, DateTime localTime)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.IndexOfAny(['/', '\\', ':']) >= 0
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            return null;
        return string.Format(CultureInfo.InvariantCulture, FileFormat, folder, width, height,
            localTime.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture), name);
    }

    protected override void Update()
    {
        if (AppKeys.GetKeyDown(KeyCode.F12)) takeHiResShot = true;
    }

    protected override void LateUpdate()
    {
        if (!takeHiResShot) return;
        takeHiResShot = false;
        var cam = myCamera ?? Camera.main;
        var capture = Runtime.Current.GetService<CameraCaptureService>()?.Capture;
        foreach (var shot in screenshots)
        {
            if (shot is null) continue;
            var file = ScreenShotName(path, shot.name, shot.resWidth, shot.resHeight, Clock.Now);
            if (file is null) { Log.Warning($"Screenshot template \"{shot?.name}\" has a name that is not a folder name; skipped"); continue; }
            if (shot.resWidth <= 0 || shot.resHeight <= 0 || shot.resWidth > MaxSide || shot.resHeight > MaxSide)
            {
                Log.Warning($"Screenshot template \"{shot.name}\" asks for {shot.resWidth}x{shot.resHeight}; skipped");
                continue;
            }
            if (cam is null || capture is null) { Log.Warning("No camera picture can be taken here; screenshot skipped"); continue; }
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            if (!capture(cam, shot.resWidth, shot.resHeight, file)) continue;
            lastScreenshot = file;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Took screenshot to: {0}", file));
            index++;
        }
    }
}
