using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>The panel that offers to scan the last chosen location: the place's name, sliding in and out.</summary>
public class ScanLocationButton : Behaviour
{
    public static readonly Vector2 ShownWithIntention = new(0, 262);
    public static readonly Vector2 Shown = new(0, 184);

    public TextLabel? _locationName;
    public UITransitionHelper? _uiTransitionHelper;

    protected override void OnEnable()
    {
        if (_uiTransitionHelper == null) _uiTransitionHelper = GetComponent<UITransitionHelper>();
    }

    public void Show(string newLocationName)
    {
        if (_locationName != null) _locationName.text = (newLocationName ?? "").ToUpperInvariant();
        if (_uiTransitionHelper == null) return;
        _uiTransitionHelper._inV2 = IntentionManager.IsIntentionSet() ? ShownWithIntention : Shown;
        _uiTransitionHelper.AnimateIn(null);
    }

    public void Hide() => _uiTransitionHelper?.AnimateOut(null);
}
