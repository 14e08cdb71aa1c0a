using Sonavera.Engine;

namespace Sonavera;

/// <summary>The Earth and quantum scanner. Placeholder until the scanner lands.</summary>
public class ScannerManager : Behaviour
{
    public enum ScannerMode
    {
        MainEarthScan = 0,
        Activation = 1,
        UI = 2,
    }

    public static void ShowScan(ScannerMode mode) => Log.Info($"ScannerManager: scan in mode {mode}");
}
