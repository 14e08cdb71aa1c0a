using System.Collections;
using System.Diagnostics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The start-up measurement mode (configuration <c>StartupProbe</c>, e.g. the environment variable
/// <c>SONAVERA_StartupProbe=true</c>): once the Earth view with the main menu has been drawn for the
/// first time, it prints how long that took since the process started and ends the run.
/// </summary>
public class StartupProbe : Behaviour
{
    public const string ConfigKey = "StartupProbe";
    public const string Prefix = "Startup: first Earth frame drawn ";

    /// <summary>Milliseconds from the process start to the end of the first drawn frame of the Earth view.</summary>
    public double ElapsedMilliseconds { get; private set; } = double.NaN;

    protected override void Start() => StartRoutine(cMeasure());

    IEnumerator cMeasure()
    {
        while (MainLogic._instance is not { _atEarth: true } || MainMenuManager.instance is not { } menu || !menu.sceneObject.activeInHierarchy)
            yield return null;
        // The end of this frame comes after the host has drawn it.
        yield return Wait.EndOfFrame;
        ElapsedMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var line = FormattableString.Invariant($"{Prefix}{ElapsedMilliseconds:0} ms after the process started");
        Program.Report(Runtime.Current, line);
        Application.Quit();
    }
}
