using System.Numerics;

namespace Sonavera.Engine;

/// <summary>Marks the pointer and keyboard handlers that the event system calls on interface behaviours.</summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Press and release over the same element.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
/// <summary>Called every frame on the selected element (the focused input field reads keys and text here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(InputState input); }

/// <summary>One element under the pointer.</summary>
public readonly record struct RaycastResult(Graphic graphic, Canvas canvas, int depth)
{
    public SceneObject sceneObject => graphic.sceneObject;
}

/// <summary>The pointer as handlers see it. Positions are window pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float scrollDelta;
    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    public SceneObject? pointerEnter;
    public SceneObject? pointerPress;
    public SceneObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    /// <summary>Unscaled time of the frame.</summary>
    public double time;
}

/// <summary>
/// The interface's input of one runtime (runs at <see cref="FrameStage.Input"/>): finds the elements
/// under the pointer, sends presses, releases, clicks, drags and the wheel to the topmost element that
/// handles them, keeps the selected (focused) element and gives it the typed text and edit keys.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    readonly Runtime _rt;
    readonly UISystem _ui;
    readonly List<RaycastResult> _hits = new();
    readonly List<SceneObject> _hovered = new(), _hoverScratch = new();
    readonly PointerEventData _data = new();
    SceneObject? _selected;
    SceneObject? _clickTarget;
    bool _pressed;

    internal EventSystem(Runtime rt, UISystem ui) { _rt = rt; _ui = ui; }

    /// <summary>The event system of the current runtime.</summary>
    public static EventSystem current => UISystem.Of(Runtime.Current).Events;

    /// <summary>Window pixels the pointer must move with the button held before a drag begins.</summary>
    public float dragThreshold = 10f;

    /// <summary>The selected element (the focused input field), if any.</summary>
    public SceneObject? selected => _selected is { IsDestroyed: false } s && s.activeInHierarchy ? s : null;

    /// <summary>The selected element even while it is inactive (its own notifications use it).</summary>
    internal SceneObject? SelectedRaw => _selected;

    /// <summary>An element to select as soon as it is active (an input field focused while its panel is still hidden).</summary>
    internal SceneObject? PendingSelection;

    /// <summary>
    /// Whether a text field has the focus: key shortcuts (a letter key, Escape) should then leave
    /// the keyboard to the field.
    /// </summary>
    public bool IsTextInputActive => selected?.GetComponent<InputField>() is { isFocused: true };

    bool _keysWentToField;

    /// <summary>
    /// Whether this frame's keys went to a focused text field, or one has the focus now: a field
    /// that gives up the focus on this frame's Escape (or Enter) has still taken that key, so key
    /// shortcuts read after the input stage should leave it alone.
    /// </summary>
    public bool KeysGoToTextField => _keysWentToField || IsTextInputActive;

    /// <summary>Whether the pointer is over an element that the pointer can hit.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>Whether the pointer is over an interface element at a window point.</summary>
    public bool IsPointerOverUIAt(Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        RaycastAll(screenPoint, list);
        return list.Count > 0;
    }

    /// <summary>The pointer state handlers last saw.</summary>
    public PointerEventData pointer => _data;

    // ---- hit-testing ----------------------------------------------------------------------------------

    /// <summary>Every element the pointer hits at a window point (bottom-left origin), topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        RaycastAll(screenPoint, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> with every element hit at a window point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var previous = Runtime.CurrentOrNull;
        _rt.MakeCurrent();
        try
        {
            _ui.EnsureLayout();
            var hit = new HitVisitor(screenPoint, results);
            UITreeWalk.Canvases(_rt, _ui, ref hit);
            results.Reverse();
        }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>Collects, back to front, the graphics of the shared walk that the pointer hits at a point.</summary>
    struct HitVisitor(Vector2 point, List<RaycastResult> into) : IUIWalkVisitor
    {
        int _depth;

        public readonly bool Enter(Rect clip) => clip.Contains(point);

        public void Graphic(Graphic g, in UIFrame frame, in UIWalkState state, bool shown)
        {
            if (state.BlocksRaycasts && g.raycastTarget && frame.Screen.Contains(point) && g.IsRaycastLocationValid(point, frame))
                into.Add(new RaycastResult(g, state.Root, _depth++));
        }

        public readonly void PushClip(Rect clip) { }
        public readonly void PopClip() { }
    }

    // ---- selection ------------------------------------------------------------------------------------

    /// <summary>Selects (focuses) an element, or nothing; the old one is told first.</summary>
    public void SetSelected(SceneObject? o)
    {
        if (o is { IsDestroyed: true }) o = null;
        PendingSelection = null;
        if (o == _selected) return;
        var old = _selected;
        _selected = o;
        if (old is { IsDestroyed: false })
            Send(old, Ev.Deselect);
        if (o != null && _selected == o)
            Send(o, Ev.Select);
    }

    // ---- the frame ------------------------------------------------------------------------------------

    public void Tick(Runtime rt)
    {
        var input = rt.Input;
        var pos = input.mousePosition;
        RaycastAll(pos, _hits);
        var top = _hits.Count > 0 ? _hits[0].sceneObject : null;
        IsPointerOverUI = top != null;

        var d = _data;
        d.delta = pos - d.position;
        d.position = pos;
        d.time = rt.Time.UnscaledTime;
        d.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;

        UpdateHover(top);

        if (input.LeftDown) Press(top);
        else if (_pressed && input.LeftHeld) DragStep();
        if (_pressed && !input.LeftHeld) Release(top);

        if (input.mouseScrollDelta != 0 && top != null)
        {
            var scroller = FindHandler<IScrollHandler>(top);
            if (scroller != null)
            {
                d.scrollDelta = input.mouseScrollDelta;
                Send(scroller, Ev.Scroll);
                d.scrollDelta = 0;
            }
        }

        if (_selected != null && (_selected.IsDestroyed || !_selected.activeInHierarchy)) SetSelected(null);
        _keysWentToField = IsTextInputActive;
        if (_selected != null)
            Send(_selected, Ev.UpdateSelected);
    }

    void Press(SceneObject? top)
    {
        var d = _data;
        _pressed = true;
        d.pressPosition = d.position;
        d.dragging = false;
        d.eligibleForClick = true;
        d.clickCount = 1;

        // Focus goes to the selectable element pressed, or nowhere.
        var selectable = top == null ? null : FindHandler<ISelectHandler>(top);
        if (selectable != _selected) SetSelected(selectable);

        var down = top == null ? null : FindHandler<IPointerDownHandler>(top);
        _clickTarget = top == null ? null : FindHandler<IPointerClickHandler>(top);
        d.pointerPress = down ?? _clickTarget;
        d.pointerDrag = top == null ? null : FindHandler<IDragHandler>(top);
        if (down != null) Send(down, Ev.PointerDown);
    }

    void DragStep()
    {
        var d = _data;
        if (d.pointerDrag == null || d.pointerDrag.IsDestroyed || !d.pointerDrag.activeInHierarchy) return;
        if (!d.dragging)
        {
            if (Vector2.Distance(d.position, d.pressPosition) < dragThreshold) return;
            d.dragging = true;
            var target = d.pointerDrag;
            Send(target, Ev.BeginDrag);
            // A drag that starts over a button is not a click on it.
            if (d.pointerPress != null && d.pointerPress != target)
            {
                var press = d.pointerPress;
                Send(press, Ev.PointerUp);
                d.pointerPress = null;
            }
            d.eligibleForClick = false;
            _clickTarget = null;
        }
        if (d.delta != Vector2.Zero)
            Send(d.pointerDrag, Ev.Drag);
    }

    void Release(SceneObject? top)
    {
        var d = _data;
        _pressed = false;
        if (d.pointerPress is { IsDestroyed: false } press)
            Send(press, Ev.PointerUp);

        var clickNow = top == null ? null : FindHandler<IPointerClickHandler>(top);
        if (d.eligibleForClick && _clickTarget != null && clickNow == _clickTarget && !_clickTarget.IsDestroyed)
        {
            var target = _clickTarget;
            Send(target, Ev.PointerClick);
        }
        if (d.dragging && d.pointerDrag is { IsDestroyed: false } drag)
            Send(drag, Ev.EndDrag);
        d.dragging = false;
        d.pointerPress = null;
        d.pointerDrag = null;
        _clickTarget = null;
    }

    void UpdateHover(SceneObject? top)
    {
        var now = _hoverScratch;
        now.Clear();
        for (var t = top?.transform; t != null; t = t.parent) now.Add(t.sceneObject);
        if (SameChain(now, _hovered)) return;
        var d = _data;
        foreach (var o in _hovered)
            if (!now.Contains(o) && !o.IsDestroyed)
                Send(o, Ev.PointerExit);
        foreach (var o in now)
            if (!_hovered.Contains(o))
                Send(o, Ev.PointerEnter);
        d.pointerEnter = top;
        _hovered.Clear();
        _hovered.AddRange(now);

        static bool SameChain(List<SceneObject> a, List<SceneObject> b)
        {
            if (a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
            return true;
        }
    }

    // ---- handlers -------------------------------------------------------------------------------------

    /// <summary>The nearest object, from <paramref name="start"/> up, with an enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && IsLive(comps[i])) return t.sceneObject;
        }
        return null;
    }

    static bool IsLive(Component c) => c is not Behaviour b || b.isActiveAndEnabled;

    enum Ev { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll, Select, Deselect, UpdateSelected }

    /// <summary>Calls one notification on every enabled handler of an object; a failing handler is logged.</summary>
    void Send(SceneObject o, Ev ev)
    {
        var comps = o.Components;
        var d = _data;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!IsLive(c)) continue;
            try
            {
                switch (ev)
                {
                    case Ev.PointerEnter: (c as IPointerEnterHandler)?.OnPointerEnter(d); break;
                    case Ev.PointerExit: (c as IPointerExitHandler)?.OnPointerExit(d); break;
                    case Ev.PointerDown: (c as IPointerDownHandler)?.OnPointerDown(d); break;
                    case Ev.PointerUp: (c as IPointerUpHandler)?.OnPointerUp(d); break;
                    case Ev.PointerClick: (c as IPointerClickHandler)?.OnPointerClick(d); break;
                    case Ev.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(d); break;
                    case Ev.Drag: (c as IDragHandler)?.OnDrag(d); break;
                    case Ev.EndDrag: (c as IEndDragHandler)?.OnEndDrag(d); break;
                    case Ev.Scroll: (c as IScrollHandler)?.OnScroll(d); break;
                    case Ev.Select: (c as ISelectHandler)?.OnSelect(); break;
                    case Ev.Deselect: (c as IDeselectHandler)?.OnDeselect(); break;
                    case Ev.UpdateSelected: (c as IUpdateSelectedHandler)?.OnUpdateSelected(_rt.Input); break;
                }
            }
            catch (Exception ex) { _rt.ReportException(ex, $"{c.GetType().Name}.On{ev} on '{o.name}'"); }
        }
    }
}
