/*
 * Start has the radial creator build the rings and then starts the colour pulses found beneath it,
 * at most once per instance. The other methods relay requests from ScannerManager to the pulser,
 * the figure's active flag or MainLogic.
 */
using Sonavera.Engine;

namespace Sonavera;

/// <summary>The scanner figure: builds its rings on its first frame, starts their colour cycles and drives its ring pulser.</summary>
public class Scanner : Behaviour
{
    public RingPulser? _ringPulser;
    public bool _createScannerOnStart = true;
    public RadialCreator? _radialCreator;
    public System.Numerics.Vector3 _baseScale;
    bool _built;

    protected override void Awake() => _baseScale = transform.localScale;

    protected override void Start()
    {
        if (!_createScannerOnStart || _radialCreator == null || _built) return;
        _built = true;
        _radialCreator.CreateSlices();
        // The search has to follow CreateSlices, because pulses created later would not be in this
        // array and would not be started here.
        var pulses = _radialCreator.sceneObject.GetComponentsInChildren<ColorPulse>(true);
        Log.Info("creating scanner with pulses:" + pulses.Length);
        foreach (var p in pulses) p.StartColorPulseWithDelay();
    }

    public void StartPulse() => _ringPulser?.StartPulse();

    public void EndPulse()
    {
        // Only the looping flag is cleared; winding down rings already in flight is left to the
        // pulser.
        if (_ringPulser != null) _ringPulser._looping = false;
    }

    public void ShowScanner() => sceneObject.SetActive(true);

    public void HideScanner() => sceneObject.SetActive(false);

    public void DisableEarth()
    {
        MainLogic.DisableEarth();
        MainLogic.HidePyramids();
    }

    public void EnableEarth()
    {
        MainLogic.ActivateEarth();
        MainLogic.ShowPyramids();
    }
}
