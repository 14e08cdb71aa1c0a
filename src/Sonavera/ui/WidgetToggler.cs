using Sonavera.Engine;

namespace Sonavera;

/// <summary>Shows and hides the one small widget panel (the scanner widget) through its transition helper.</summary>
public class WidgetToggler : SlidingWidget
{
    static WidgetToggler? _instance { get => Single<WidgetToggler>.Value; set => Single<WidgetToggler>.Value = value; }
    public static WidgetToggler? instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
