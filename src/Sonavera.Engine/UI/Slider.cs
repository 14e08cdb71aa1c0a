using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// A horizontal slider: pressing on it, or dragging along it, sets its value from where the
/// pointer is across its track. The fill reaches the value and the handle sits on it. The wheel is
/// left to the list the slider stands in, so scrolling past a slider never moves it; a click stays
/// with the slider.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    float _value;

    public float minValue;
    public float maxValue = 1f;

    /// <summary>The rectangle the pointer is measured across (the slider itself when null).</summary>
    public RectTransform? trackRect;
    /// <summary>Stretched from the track's left end to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed on the value.</summary>
    public RectTransform? handleRect;

    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Where the value lies between <see cref="minValue"/> and <see cref="maxValue"/>, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? minValue : Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        bool changed = v != _value;
        _value = v;
        ShowValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void ShowValue()
    {
        float t = normalizedValue;
        if (fillRect is { } fill)
        {
            fill.anchorMin = new Vector2(0, 0);
            fill.anchorMax = new Vector2(t, 1);
            fill.sizeDelta = Vector2.Zero;
            fill.anchoredPosition = Vector2.Zero;
        }
        if (handleRect is { } handle)
        {
            handle.anchorMin = handle.anchorMax = new Vector2(t, 0.5f);
            handle.anchoredPosition = Vector2.Zero;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ShowValue();
    }

    /// <summary>Sets the value from a window point (bottom-left origin) across the track.</summary>
    public void SetFromScreenPoint(Vector2 screenPoint)
    {
        var track = trackRect ?? rectTransform;
        var r = track.rect;
        if (r.width <= 0) return;
        var local = track.ScreenPointToLocal(screenPoint);
        normalizedValue = (local.X - r.xMin) / r.width;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromScreenPoint(e.position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromScreenPoint(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromScreenPoint(e.position);
    }

    public void OnEndDrag(PointerEventData e) { }

    /// <summary>A press on the slider is the slider's: it does not reach a control the slider stands in.</summary>
    public void OnPointerClick(PointerEventData e) { }
}
