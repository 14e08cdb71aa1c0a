namespace Sonavera.Engine;

/// <summary>The tints of a control's graphic in each state (multiplied with the graphic's own colour).</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    /// <summary>Seconds (unscaled) a change of state takes to fade in.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls the user presses: an interactable flag (together with the canvas groups
/// above) and the tint of a target graphic for normal, highlighted (pointer over), pressed and
/// disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ITintSource
{
    public enum Transition { None, ColorTint }

    bool _interactable = true;
    Graphic? _targetGraphic;
    protected bool isPointerInside, isPointerDown;

    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Transition transition = Transition.ColorTint;

    // Fade of the tint, worked out when drawn.
    Color _fadeFrom = Color.white, _fadeTo = Color.white;
    double _fadeStart = double.NegativeInfinity;
    bool _fadeStarted;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Whether the control responds to the user.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) { isPointerDown = false; OnInteractableOff(); }
        }
    }

    /// <summary>The graphic tinted by the state (the graphic on the same object when not set).</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic == value) return;
            if (_targetGraphic != null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value != null) value.TintSource = this;
        }
    }

    /// <summary>Interactable, enabled on an active object, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && UITreeWalk.GroupsAllowInteraction(sceneObject);

    protected virtual void OnInteractableOff() { }

    /// <summary>Whether the control shows the selected tint (a focused input field).</summary>
    protected virtual bool ShowsSelected => false;

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (_targetGraphic != null) _targetGraphic.TintSource = this;
    }

    protected override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
    }

    Color TargetTint(bool groupInteractable)
    {
        if (transition == Transition.None) return Color.white;
        var c = !(_interactable && groupInteractable) ? colors.disabledColor
            : isPointerDown && isPointerInside ? colors.pressedColor
            : isPointerInside ? colors.highlightedColor
            : ShowsSelected ? colors.selectedColor
            : colors.normalColor;
        return c * colors.colorMultiplier;
    }

    Color ITintSource.TintFor(Graphic g, bool groupInteractable)
    {
        var target = TargetTint(groupInteractable);
        double now = Runtime.CurrentOrNull?.Time.UnscaledTime ?? 0;
        if (!_fadeStarted) { _fadeStarted = true; _fadeFrom = _fadeTo = target; _fadeStart = now; }
        if (target != _fadeTo)
        {
            _fadeFrom = Evaluate(now);
            _fadeTo = target;
            _fadeStart = now;
        }
        return Evaluate(now);
    }

    Color Evaluate(double now)
    {
        if (colors.fadeDuration <= 0) return _fadeTo;
        float t = (float)((now - _fadeStart) / colors.fadeDuration);
        return t >= 1 ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, t);
    }

    public virtual void OnPointerEnter(PointerEventData e) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => isPointerInside = false;
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) isPointerDown = true; }
    public virtual void OnPointerUp(PointerEventData e) => isPointerDown = false;
}

/// <summary>A control that runs its <see cref="onClick"/> callbacks when pressed and released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    /// <summary>Clicks the button from code (nothing happens when it is not interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, shows or hides <see cref="graphic"/> and tells <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn = true;

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic != null && !graphic.IsDestroyed) graphic.enabled = _isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}
