using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The application's one modal dialog: a title, body texts, input fields, up to three buttons with
/// a callback each and an optional back control. A new show replaces whatever the dialog showed
/// before at once; nothing is queued. The dialog slides in over a dimmed background and slides out
/// when a button or the back control is pressed; its content stays intact until the slide-out ends,
/// so callbacks can still read the typed text.
/// </summary>
public class PopupManager : Behaviour
{
    static PopupManager? _instance { get => Single<PopupManager>.Value; set => Single<PopupManager>.Value = value; }

    /// <summary>The dialog of the running scene, or null before it is created.</summary>
    public static PopupManager? instance => _instance;

    // ---- scene settings ---------------------------------------------------------------------
    /// <summary>Slides the card (its panel) and fades the dimmed background (its image).</summary>
    public UITransitionHelper? _transition;
    public TextLabel? _title;
    public Canvas? _canvas;
    public TextLabel[] _bodyTexts = [];
    public InputField[] _inputFields = [];
    public Button[] _buttons = [];
    public TextLabel[] _buttonsText = [];
    public ButtonCallback[] _buttonCallbacks = [];
    public SceneObject? _backButton;
    public Transform? _verticalLayout;
    public Transform? _horizontalLayout;

    // ---- state ------------------------------------------------------------------------------
    bool _closing;
    int _shownFrame = -1;

    /// <summary>True from a show until the slide-out has ended.</summary>
    public bool IsShown => sceneObject.activeSelf;

    /// <summary>True while the slide-out runs.</summary>
    public bool IsClosing => _closing;

    protected override void Awake()
    {
        _instance = this;
        for (int i = 0; i < _buttonCallbacks.Length; i++) _buttonCallbacks[i] ??= new ButtonCallback();
    }

    protected override void Start() => Disable();

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // ---- class-level show operations -------------------------------------------------------

    /// <summary>A message with an "OK" button and, when asked, the back control.</summary>
    public static void ShowPopup(string title, string body, bool ShowBack)
    {
        var p = Require(nameof(ShowPopup));
        if (p == null) return;
        p.BeginShow();
        p.UpdateTitle(title);
        p.UpdateBodyText(0, body);
        p.UpdateButton(0, "OK", null);
        p.SetBack(ShowBack);
        p.FinishShow(ButtonLayout.Horizontal);
    }

    /// <summary>A message the user cannot dismiss: no button, no back control.</summary>
    public static void ShowPopupNoClose(string title, string body)
    {
        var p = Require(nameof(ShowPopupNoClose));
        if (p == null) return;
        p.BeginShow();
        p.UpdateTitle(title);
        p.UpdateBodyText(0, body);
        p.UpdateButton(0, "OK", null);
        p.SetButtonActive(0, false);
        p.SetBack(false);
        p.FinishShow(ButtonLayout.Horizontal);
    }

    /// <summary>A message with one button that runs <paramref name="callback"/>.</summary>
    public static void ShowPopupWithCallback(string Title, string Body, string buttonText, Action? callback, ButtonLayout buttonLayout, bool ShowBack)
        => ShowPopupWithCallback(Title, Body, [buttonText], [callback], buttonLayout, ShowBack);

    /// <summary>A message with one button per caption, each running the callback of the same index.</summary>
    public static void ShowPopupWithCallback(string Title, string Body, string[] buttonTexts, Action?[] callbacks, ButtonLayout buttonLayout, bool ShowBack)
    {
        var p = Require(nameof(ShowPopupWithCallback));
        if (p == null) return;
        p.BeginShow();
        p.UpdateTitle(Title);
        p.UpdateBodyText(0, Body);
        p.UpdateButtons(buttonTexts, callbacks);
        p.SetBack(ShowBack);
        p.FinishShow(buttonLayout);
    }

    /// <summary>
    /// Body texts, one input field per placeholder and buttons; the buttons stand side by side.
    /// Callbacks read what was typed with <see cref="GetInputFieldText"/>.
    /// </summary>
    public static void ShowPopupWithInputFieldsAndCallback(string Title, string[] Body, string[] placeholderInputFieldText, string[] buttonTexts, Action?[] callbacks, bool ShowBack)
    {
        var p = Require(nameof(ShowPopupWithInputFieldsAndCallback));
        if (p == null) return;
        p.BeginShow();
        p.UpdateTitle(Title);
        p.UpdateBodyTexts(Body);
        p.UpdateInputFields(placeholderInputFieldText);
        p.UpdateButtons(buttonTexts, callbacks);
        p.SetBack(ShowBack);
        p.FinishShow(ButtonLayout.Horizontal);
    }

    /// <summary>The current text of input field <paramref name="index"/> ("" when there is no such field).</summary>
    public static string GetInputFieldText(int index)
    {
        var p = Require(nameof(GetInputFieldText));
        if (p == null) return "";
        if ((uint)index >= (uint)p._inputFields.Length || p._inputFields[index] == null)
        {
            Log.Warning($"PopupManager: no input field {index}");
            return "";
        }
        return p._inputFields[index].text ?? "";
    }

    /// <summary>Starts the slide-out of the single dialog.</summary>
    public static void sHidePopup() => Require(nameof(sHidePopup))?.HidePopup();

    /// <summary>
    /// Whether the dialog takes the Escape key this frame: true while it is on screen, so the menu
    /// controller's own Escape rule stays out of the way (Escape then closes the dialog when its
    /// back control is shown, and does nothing otherwise).
    /// </summary>
    public static bool sOwnsEscape() => _instance is { } p && p.sceneObject.activeInHierarchy;

    static PopupManager? Require(string operation)
    {
        if (_instance != null && !_instance.IsDestroyed) return _instance;
        Log.Warning($"PopupManager.{operation}: there is no popup in the scene");
        return null;
    }

    // ---- show steps --------------------------------------------------------------------------

    void BeginShow()
    {
        Disable();
        RemoveAllCallbacksAndClearInputText();
    }

    void FinishShow(ButtonLayout layout)
    {
        UpdateButtonLayout(layout);
        Enable();
        _shownFrame = Runtime.Current.Time.FrameCount;
        _transition?.AnimateIn(null);
    }

    void SetBack(bool show) => _backButton?.SetActive(show);

    public void UpdateTitle(string? title)
    {
        if (_title == null) return;
        if (string.IsNullOrEmpty(title))
        {
            _title.sceneObject.SetActive(false);
            return;
        }
        _title.text = title.ToUpperInvariant();
        _title.sceneObject.SetActive(true);
    }

    public void UpdateBodyTexts(string[]? body)
    {
        if (body == null) return;
        for (int i = 0; i < body.Length; i++) UpdateBodyText(i, body[i]);
    }

    /// <summary>Fills body slot <paramref name="index"/>; the two characters '\' 'n' become a line break.</summary>
    public void UpdateBodyText(int index, string? text)
    {
        if ((uint)index >= (uint)_bodyTexts.Length || _bodyTexts[index] == null)
        {
            Log.Warning($"PopupManager: no body text slot {index}");
            return;
        }
        var label = _bodyTexts[index];
        label.text = (text ?? "").Replace("\\n", "\n");
        label.transform.parent?.sceneObject.SetActive(true);
        label.sceneObject.SetActive(true);
    }

    /// <summary>Shows one input field per placeholder, empty, and focuses the first.</summary>
    public void UpdateInputFields(string[]? placeholders)
    {
        if (placeholders == null) return;
        InputField? first = null;
        for (int i = 0; i < placeholders.Length; i++)
        {
            if ((uint)i >= (uint)_inputFields.Length || _inputFields[i] == null)
            {
                Log.Warning($"PopupManager: no input field slot {i}");
                continue;
            }
            var field = _inputFields[i];
            if (field.placeholder != null) field.placeholder.text = placeholders[i] ?? "";
            field.transform.parent?.sceneObject.SetActive(true);
            field.sceneObject.SetActive(true);
            first ??= field;
        }
        // Typing goes to the first field, as a desktop user expects; Tab moves on.
        first?.ActivateInputField();
    }

    public void UpdateButtons(string[]? buttonTexts, Action?[]? callbacks)
    {
        if (buttonTexts == null) return;
        int callbackCount = callbacks?.Length ?? 0;
        if (callbackCount < buttonTexts.Length)
            Log.Warning($"PopupManager: {buttonTexts.Length} buttons but {callbackCount} callbacks; the others only close the dialog");
        for (int i = 0; i < buttonTexts.Length; i++)
            UpdateButton(i, buttonTexts[i], i < callbackCount ? callbacks![i] : null);
    }

    /// <summary>Captions button slot <paramref name="index"/> in upper case, shows it and adds the callback.</summary>
    public void UpdateButton(int index, string? text, Action? callback)
    {
        if ((uint)index >= (uint)_buttons.Length || _buttons[index] == null)
        {
            Log.Warning($"PopupManager: no button slot {index}");
            return;
        }
        if (index < _buttonsText.Length && _buttonsText[index] != null) _buttonsText[index].text = (text ?? "").ToUpperInvariant();
        _buttons[index].sceneObject.SetActive(true);
        if (callback != null && index < _buttonCallbacks.Length) _buttonCallbacks[index].AddListener(callback);
    }

    void SetButtonActive(int index, bool active)
    {
        if ((uint)index < (uint)_buttons.Length) _buttons[index]?.sceneObject.SetActive(active);
    }

    /// <summary>Moves every button slot, in slot order, under the container of <paramref name="layout"/>.</summary>
    public void UpdateButtonLayout(ButtonLayout layout)
    {
        Transform? target, other;
        switch (layout)
        {
            case ButtonLayout.Horizontal: target = _horizontalLayout; other = _verticalLayout; break;
            case ButtonLayout.Vertical: target = _verticalLayout; other = _horizontalLayout; break;
            default: return;
        }
        target?.sceneObject.SetActive(true);
        other?.sceneObject.SetActive(false);
        if (target == null) return;
        foreach (var b in _buttons)
        {
            if (b == null) continue;
            b.transform.SetParent(target, false);
            b.transform.SetAsLastSibling();
        }
    }

    // ---- visibility ---------------------------------------------------------------------------

    /// <summary>Turns the dialog's object and drawing layer on.</summary>
    public void Enable()
    {
        sceneObject.SetActive(true);
        if (_canvas != null) _canvas.enabled = true;
    }

    /// <summary>Hides the dialog and resets every slot, listener and typed text.</summary>
    public void Disable()
    {
        _closing = false;
        sceneObject.SetActive(false);
        DisableEverything();
        RemoveAllCallbacksAndClearInputText();
        if (_canvas != null) _canvas.enabled = false;
    }

    /// <summary>Starts the slide-out; at its end the dialog is reset and hidden.</summary>
    public void HidePopup()
    {
        if (_transition == null || !sceneObject.activeSelf)
        {
            // Nothing on screen (for instance the menu's first-frame hide): just make sure it is reset.
            if (sceneObject.activeSelf || _closing) Disable();
            return;
        }
        _closing = true;
        _transition.AnimateOut(Disable);
    }

    void DisableEverything()
    {
        _title?.sceneObject.SetActive(false);
        foreach (var b in _buttons) b?.sceneObject.SetActive(false);
        foreach (var f in _inputFields)
        {
            if (f == null) continue;
            f.sceneObject.SetActive(false);
            f.transform.parent?.sceneObject.SetActive(false);
        }
        foreach (var t in _bodyTexts) t?.sceneObject.SetActive(false);
    }

    void RemoveAllCallbacksAndClearInputText()
    {
        foreach (var c in _buttonCallbacks) c?.RemoveAllListeners();
        _backCallback.RemoveAllListeners();
        foreach (var f in _inputFields)
            if (f != null) f.text = "";
    }

    // ---- buttons --------------------------------------------------------------------------------

    public void Button0Press() => PressSlot(0);
    public void Button1Press() => PressSlot(1);
    public void Button2Press() => PressSlot(2);

    void PressSlot(int slot)
    {
        HidePopup();
        if (slot < _buttonCallbacks.Length) _buttonCallbacks[slot].Invoke();
    }

    /// <summary>What a click on button slot <paramref name="slot"/> does: ignored once the dialog is closing.</summary>
    internal void OnButtonClicked(int slot)
    {
        if (_closing) return;
        switch (slot)
        {
            case 0: Button0Press(); break;
            case 1: Button1Press(); break;
            case 2: Button2Press(); break;
        }
    }

    /// <summary>The back control (and Escape): closes the dialog; runs only a cancel action the shown dialog was given.</summary>
    public void BackPress()
    {
        if (_closing) return;
        HidePopup();
        var cancel = _backCallback;
        _backCallback = new ButtonCallback();
        cancel.Invoke();
    }

    ButtonCallback _backCallback = new();

    /// <summary>
    /// Gives the dialog on screen a cancel action, run when the user leaves it by its back control
    /// or Escape (not by a button). The next show removes it. Call it after the show operation.
    /// </summary>
    public static void SetBackCallback(Action? onBack)
    {
        var p = Require(nameof(SetBackCallback));
        if (p == null || onBack == null) return;
        p._backCallback.AddListener(onBack);
    }

    // ---- keyboard ---------------------------------------------------------------------------------

    protected override void Update()
    {
        if (_closing || Runtime.Current.Time.FrameCount == _shownFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Back))
        {
            if (_backButton != null && _backButton.activeSelf) BackPress();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            int only = -1, count = 0;
            for (int i = 0; i < _buttons.Length; i++)
                if (_buttons[i] != null && _buttons[i].sceneObject.activeSelf) { only = i; count++; }
            if (count == 1) OnButtonClicked(only);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Tab)) FocusNextInputField(Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift));
    }

    void FocusNextInputField(bool backwards)
    {
        var shown = _inputFields.Where(f => f != null && f.sceneObject.activeInHierarchy).ToList();
        if (shown.Count == 0) return;
        int at = shown.FindIndex(f => f.isFocused);
        int next = at < 0 ? 0 : (at + (backwards ? shown.Count - 1 : 1)) % shown.Count;
        shown[next].ActivateInputField();
    }
}
