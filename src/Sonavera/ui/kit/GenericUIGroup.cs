using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A titled, collapsible list section: a header with the group's name and an expand/collapse
/// button, and a body of rows inside a clipping mask whose height is animated. Presses while the
/// group is expanding or collapsing are ignored. Base of the activation, wisdom keeper and
/// playlist groups, which override <see cref="Awake"/> and call this one first.
/// </summary>
public class GenericUIGroup : Behaviour
{
    const float AnimationSeconds = 0.5f;

    public TextLabel? _groupName;
    public bool _startExpanded;
    public Transform? _body;
    public Transform? _bodyMask;
    public SceneObject? _expandCollapseButton;
    public RectTransform? _expandCollapseGraphicTransform;
    public Vector3 _closeEulerRot = new(0, 0, -90);
    public Vector3 _openEulerRot = new(0, 0, 90);
    public string _activationExpandVoiceClip = "";
    public MovementState _movementState;

    bool _expansionPending;

    protected override void Awake()
    {
        if (_expandCollapseButton?.GetComponent<Button>() is { } button) button.onClick.AddListener(ExpandCollapse);
        if (_startExpanded)
        {
            _bodyMask?.sceneObject.SetActive(true);
            if (_expandCollapseGraphicTransform != null) _expandCollapseGraphicTransform.localEulerAngles = _openEulerRot;
            _movementState = MovementState.EXPANDED;
        }
        else
        {
            _bodyMask?.sceneObject.SetActive(false);
            if (_expandCollapseGraphicTransform != null) _expandCollapseGraphicTransform.localEulerAngles = _closeEulerRot;
            _movementState = MovementState.COLLAPSED;
        }
    }

    /// <summary>Sets the header text and gives the body its starting size (410 × 40).</summary>
    public void Init(string groupName)
    {
        if (_groupName != null) _groupName.text = groupName;
        if (_body is RectTransform body)
        {
            body.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 410);
            body.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 40);
        }
    }

    /// <summary>Moves <paramref name="child"/> into the body, keeping its world placement, at scale 1.</summary>
    public void AddChild(Transform child)
    {
        if (_body == null)
        {
            Log.Warning($"Group '{name}' has no body to add '{child.name}' to");
            return;
        }
        child.SetParent(_body, true);
        child.localScale = Vector3.One;
    }

    public void AddChild(SceneObject child) => AddChild(child.transform);

    /// <summary>Expands a collapsed group, collapses an expanded one, and ignores presses in between.</summary>
    public void ExpandCollapse()
    {
        switch (_movementState)
        {
            case MovementState.COLLAPSED:
                UIVoice.Play(_activationExpandVoiceClip, 0);
                _movementState = MovementState.EXPANDING;
                _bodyMask?.sceneObject.SetActive(true);
                _expansionPending = true;
                // The body's layout is computed at the end of this frame; measure it on the next.
                InvokeNextFrame(Expand);
                break;
            case MovementState.EXPANDED:
                Collapse();
                break;
        }
    }

    /// <summary>Shows the group expanded at once, without the animation (a group made anew in place of an expanded one).</summary>
    public void ShowExpanded()
    {
        _expansionPending = false;
        _bodyMask?.sceneObject.SetActive(true);
        if (_expandCollapseGraphicTransform != null) _expandCollapseGraphicTransform.localEulerAngles = _openEulerRot;
        _movementState = MovementState.EXPANDED;
        FitMaskToBody();
    }

    /// <summary>Runs <paramref name="action"/> one frame later.</summary>
    public void InvokeNextFrame(Action action) => StartRoutine(cInvokeNextFrame(action));

    static IEnumerator cInvokeNextFrame(Action action)
    {
        yield return null;
        action();
    }

    void Expand()
    {
        if (!_expansionPending) return;
        _expansionPending = false;
        float h = BodyHeight();
        if (_expandCollapseGraphicTransform != null) TurnArrow(_closeEulerRot, _openEulerRot);
        var mask = _bodyMask as RectTransform;
        if (mask == null)
        {
            _movementState = MovementState.EXPANDED;
            return;
        }
        Tween.Value(0f, h, AnimationSeconds, SetMaskHeight)
            .SetEase(Easing.StrongEaseInOut)
            .OnComplete(() => _movementState = MovementState.EXPANDED);
    }

    void Collapse()
    {
        _movementState = MovementState.COLLAPSING;
        var mask = _bodyMask as RectTransform;
        if (mask != null)
            Tween.Value(BodyHeight(), 0f, AnimationSeconds, SetMaskHeight)
                .SetEase(Easing.StrongEaseInOut)
                .OnComplete(Collapsed);
        if (_expandCollapseGraphicTransform != null) TurnArrow(_openEulerRot, _closeEulerRot);
        if (mask == null) Collapsed();
    }

    void Collapsed()
    {
        _movementState = MovementState.COLLAPSED;
        _bodyMask?.sceneObject.SetActive(false);
    }

    void TurnArrow(Vector3 from, Vector3 to)
    {
        var graphic = _expandCollapseGraphicTransform!;
        Tween.Value(from, to, AnimationSeconds, v => graphic.eulerAngles = v).SetEase(Easing.StrongEaseInOut).SetTarget(graphic);
    }

    void SetMaskHeight(float h)
    {
        if (_bodyMask is RectTransform mask) mask.sizeDelta = new Vector2(mask.sizeDelta.X, h);
    }

    float BodyHeight() => _body is RectTransform body ? body.rect.height : 0f;

    /// <summary>
    /// While expanded the mask follows the body's height, so rows added or resized after the
    /// expansion (and the rows of a group that starts expanded) stay visible. A group that
    /// overrides this calls it.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_movementState == MovementState.EXPANDED) FitMaskToBody();
    }

    /// <summary>Makes the mask as tall as the body.</summary>
    protected void FitMaskToBody()
    {
        if (_bodyMask is RectTransform mask && _body is RectTransform body) mask.sizeDelta = new Vector2(mask.sizeDelta.X, body.rect.height);
    }

    protected override void OnDisable()
    {
        // Turned off between the press and the measuring frame: the routine is gone, so finish now
        // rather than stay EXPANDING for ever.
        if (!_expansionPending) return;
        _expansionPending = false;
        FitMaskToBody();
        if (_expandCollapseGraphicTransform != null) _expandCollapseGraphicTransform.eulerAngles = _openEulerRot;
        _movementState = MovementState.EXPANDED;
    }
}
