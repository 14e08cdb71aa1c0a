using Sonavera.Engine;

namespace Sonavera;

/// <summary>The pyramid scanner. Placeholder until the scanner lands: it only logs being scaled out.</summary>
public class PyramidScanner : Behaviour
{
    public static PyramidScanner? _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static void ScaleOutPyramidScanner() => Log.Info("Scaling Out Pyramid Scanner");

    /// <summary>Whether a pyramid scan is under way (never, until the scanner lands).</summary>
    public static bool ScannerActive() => false;

    /// <summary>Scans at a pyramid; until the scanner lands, a message says it is coming.</summary>
    public static void ActivateScannerAtLocation(Transform location) => MenuLayout.ComingSoon("Pyramid Scanner");
}
