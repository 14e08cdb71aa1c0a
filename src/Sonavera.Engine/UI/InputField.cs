using System.Globalization;
using System.Text;

namespace Sonavera.Engine;

/// <summary>
/// A single-line text field. A click focuses it (a click anywhere else takes the focus away); while
/// focused it takes typed text (any Unicode letter; a character made of two UTF-16 units, or a
/// letter with combining marks, is kept and edited whole), Backspace, Delete, Left, Right, Home, End,
/// Ctrl+V (line breaks taken out) and Enter, which submits. The placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    string _text = "";
    TextLabel? _textComponent;
    TextLabel? _placeholder;
    int _caret;
    bool _focused;
    double _blinkStart;
    char _pendingHighSurrogate;
    KeyCode _repeatKey;
    double _repeatAt;

    /// <summary>Most characters the field holds (0: no limit). Counted in Unicode characters.</summary>
    public int characterLimit;
    /// <summary>Caret blinks per second (0: always shown).</summary>
    public float caretBlinkRate = 0.85f;
    /// <summary>Caret width in reference pixels.</summary>
    public float caretWidth = 2f;
    /// <summary>Caret colour (the text colour when not set).</summary>
    public Color? caretColor;
    /// <summary>Focusable, but the text cannot be changed by the user.</summary>
    public bool readOnly;

    public UIEvent<string> onValueChanged = new();
    /// <summary>Enter was pressed.</summary>
    public UIEvent<string> onSubmit = new();
    /// <summary>The field lost the focus (after Enter, or a click elsewhere).</summary>
    public UIEvent<string> onEndEdit = new();

    /// <summary>The label that shows the text (markup off: what is typed is shown as typed).</summary>
    public TextLabel? textComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent != null && _textComponent.CaretOwner == this) _textComponent.CaretOwner = null;
            _textComponent = value;
            if (value != null)
            {
                value.CaretOwner = this;
                value.richText = false;
                value.wrapping = false;
            }
            RefreshLabels();
        }
    }

    /// <summary>The label shown while the text is empty.</summary>
    public TextLabel? placeholder
    {
        get => _placeholder;
        set { _placeholder = value; RefreshLabels(); }
    }

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool isFocused => _focused && isActiveAndEnabled;

    /// <summary>The caret, as an index into <see cref="text"/> (UTF-16 units, always between whole characters).</summary>
    public int caretPosition
    {
        get => Math.Clamp(_caret, 0, _text.Length);
        set { _caret = Snap(Math.Clamp(value, 0, _text.Length)); Moved(); }
    }

    /// <summary>Gives the field the focus; a field on an inactive object takes it when it becomes active.</summary>
    public void ActivateInputField()
    {
        var es = EventSystem.current;
        if (!isActiveAndEnabled) { es.PendingSelection = sceneObject; return; }
        es.SetSelected(sceneObject);
    }

    public void DeactivateInputField()
    {
        var es = EventSystem.current;
        if (es.PendingSelection == sceneObject) es.PendingSelection = null;
        if (es.selected == sceneObject || _focused) es.SetSelected(null);
    }

    internal bool CaretVisible
    {
        get
        {
            if (!isFocused || readOnly) return false;
            if (caretBlinkRate <= 0) return true;
            double now = Runtime.CurrentOrNull?.Time.UnscaledTime ?? 0;
            double phase = (now - _blinkStart) * caretBlinkRate;
            return phase - Math.Floor(phase) < 0.5;
        }
    }

    protected override bool ShowsSelected => _focused;

    // ---- lifecycle ------------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        if (_textComponent != null) textComponent = _textComponent;
        RefreshLabels();
    }

    protected override void OnEnable()
    {
        var es = EventSystem.current;
        if (es.PendingSelection == sceneObject) es.SetSelected(sceneObject);
        RefreshLabels();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused)
        {
            var es = Runtime.CurrentOrNull?.GetService<UISystem>()?.Events;
            if (es != null && es.SelectedRaw == sceneObject) es.SetSelected(null);
            else LoseFocus();
        }
    }

    protected override void OnInteractableOff()
    {
        if (_focused) DeactivateInputField();
    }

    internal override void OnCloned(Component original)
    {
        _focused = false;
        if (_textComponent != null) _textComponent.CaretOwner = this;
    }

    // ---- focus ----------------------------------------------------------------------------------------

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
        Moved();
    }

    public void OnDeselect()
    {
        if (!_focused) return;
        LoseFocus();
        onEndEdit.Invoke(_text);
    }

    void LoseFocus()
    {
        _focused = false;
        _pendingHighSurrogate = '\0';
        if (_textComponent != null) _textComponent.DrawOffsetX = 0;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!_focused || _textComponent == null || !_textComponent.isActiveAndEnabled) return;
        var local = _textComponent.rectTransform.ScreenPointToLocal(e.position);
        var r = _textComponent.rectTransform.rect;
        caretPosition = _textComponent.IndexAtLocalX(local.X - r.xMin);
    }

    // A click on a field belongs to the field: it does not reach a clickable row or button behind it.
    public void OnPointerClick(PointerEventData e) { }

    // ---- typing ---------------------------------------------------------------------------------------

    public void OnUpdateSelected(InputState input)
    {
        if (!isFocused) return;
        bool control = input.Control;
        bool pasted = false;

        if (input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) { Submit(); return; }

        if (control && input.GetKeyDown(KeyCode.V) && !readOnly)
        {
            Insert(StripLineBreaks(input.Clipboard));
            pasted = true;
        }
        if (Repeats(input, KeyCode.Backspace)) Backspace();
        if (Repeats(input, KeyCode.Delete)) DeleteForward();
        if (Repeats(input, KeyCode.LeftArrow)) caretPosition = PreviousBoundary(caretPosition);
        if (Repeats(input, KeyCode.RightArrow)) caretPosition = NextBoundary(caretPosition);
        if (input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;

        var typed = input.inputString;
        if (typed.Length > 0 && !pasted) TypeText(typed);
    }

    /// <summary>Handles typed characters: letters go in at the caret, backspace and line breaks act.</summary>
    void TypeText(string typed)
    {
        StringBuilder? run = null;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (_pendingHighSurrogate != '\0')
            {
                char high = _pendingHighSurrogate;
                _pendingHighSurrogate = '\0';
                if (char.IsLowSurrogate(c)) { (run ??= new StringBuilder()).Append(high).Append(c); continue; }
            }
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1])) { (run ??= new StringBuilder()).Append(c).Append(typed[i + 1]); i++; }
                else if (i + 1 == typed.Length) _pendingHighSurrogate = c;   // its other half comes with the next frame
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            if (c == '\b' || c == '\r' || c == '\n' || c == 0x7F)
            {
                if (run != null) { Insert(run.ToString()); run = null; }
                if (c == '\b') Backspace();
                else if (c == 0x7F) DeleteForward();
                else { Submit(); return; }
                continue;
            }
            if (char.IsControl(c)) continue;
            (run ??= new StringBuilder()).Append(c);
        }
        if (run != null) Insert(run.ToString());
    }

    bool Repeats(InputState input, KeyCode key)
    {
        double now = Runtime.CurrentOrNull?.Time.UnscaledTime ?? 0;
        if (input.GetKeyDown(key)) { _repeatKey = key; _repeatAt = now + 0.5; return true; }
        if (_repeatKey == key && input.GetKey(key) && now >= _repeatAt) { _repeatAt = now + 0.035; return true; }
        return false;
    }

    void Submit()
    {
        var value = _text;
        DeactivateInputField();
        onSubmit.Invoke(value);
    }

    static string StripLineBreaks(string s) => s.IndexOfAny(['\r', '\n']) < 0 ? s : s.Replace("\r", "").Replace("\n", "");

    /// <summary>Puts text in at the caret, as much as the character limit allows.</summary>
    public void Insert(string s)
    {
        if (readOnly || string.IsNullOrEmpty(s)) return;
        if (characterLimit > 0)
        {
            int room = characterLimit - CountCharacters(_text);
            if (room <= 0) return;
            s = TakeCharacters(s, room);
            if (s.Length == 0) return;
        }
        int at = caretPosition;
        var next = _text.Insert(at, s);
        _caret = at + s.Length;
        SetText(next, notify: true, keepCaret: true);
    }

    void Backspace()
    {
        if (readOnly) return;
        int at = caretPosition;
        if (at == 0) return;
        int from = PreviousBoundary(at);
        _caret = from;
        SetText(_text.Remove(from, at - from), notify: true, keepCaret: true);
    }

    void DeleteForward()
    {
        if (readOnly) return;
        int at = caretPosition;
        if (at >= _text.Length) return;
        int to = NextBoundary(at);
        _caret = at;
        SetText(_text.Remove(at, to - at), notify: true, keepCaret: true);
    }

    // ---- text and labels ------------------------------------------------------------------------------

    void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= "";
        if (characterLimit > 0 && CountCharacters(value) > characterLimit) value = TakeCharacters(value, characterLimit);
        bool changed = value != _text;
        _text = value;
        if (!keepCaret) _caret = _text.Length;
        _caret = Snap(Math.Clamp(_caret, 0, _text.Length));
        RefreshLabels();
        Moved();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    void RefreshLabels()
    {
        if (_textComponent != null && !_textComponent.IsDestroyed) _textComponent.text = _text;
        if (_placeholder != null && !_placeholder.IsDestroyed) _placeholder.enabled = _text.Length == 0;
    }

    void Moved()
    {
        _blinkStart = Runtime.CurrentOrNull?.Time.UnscaledTime ?? 0;
        KeepCaretInView();
    }

    /// <summary>Scrolls the text sideways so the caret stays inside the field.</summary>
    void KeepCaretInView()
    {
        var label = _textComponent;
        if (label == null || label.IsDestroyed || label.transform is not RectTransform rt) return;
        if (!_focused) { label.DrawOffsetX = 0; return; }
        float width = rt.rect.width;
        float textWidth = label.preferredWidth;
        if (textWidth <= width) { label.DrawOffsetX = 0; return; }
        float caretX = label.CaretLocalX(caretPosition);
        float offset = label.DrawOffsetX;
        if (caretX + offset > width) offset = width - caretX;
        if (caretX + offset < 0) offset = -caretX;
        offset = Math.Clamp(offset, width - textWidth - caretWidth, 0);
        label.DrawOffsetX = offset;
    }

    // ---- characters -----------------------------------------------------------------------------------

    /// <summary>The start of the character (text element) before <paramref name="index"/>.</summary>
    int PreviousBoundary(int index)
    {
        int at = 0, previous = 0;
        while (at < index && at < _text.Length)
        {
            previous = at;
            at += Math.Max(1, StringInfo.GetNextTextElementLength(_text, at));
        }
        return previous;
    }

    int NextBoundary(int index)
    {
        if (index >= _text.Length) return _text.Length;
        return Math.Min(_text.Length, index + Math.Max(1, StringInfo.GetNextTextElementLength(_text, index)));
    }

    /// <summary>The nearest boundary between whole characters at or before <paramref name="index"/>.</summary>
    int Snap(int index)
    {
        if (index <= 0 || index >= _text.Length) return index;
        int at = 0;
        while (at < _text.Length)
        {
            int next = at + Math.Max(1, StringInfo.GetNextTextElementLength(_text, at));
            if (next > index) return at;
            at = next;
        }
        return index;
    }

    static int CountCharacters(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    static string TakeCharacters(string s, int count)
    {
        int n = 0, at = 0;
        foreach (var r in s.EnumerateRunes())
        {
            if (n == count) break;
            at += r.Utf16SequenceLength;
            n++;
        }
        return s[..at];
    }
}
