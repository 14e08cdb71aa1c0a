using System.Numerics;
using System.Text;

namespace Sonavera.Engine;

public enum KeyCode
{
    None,
    Escape, Return, KeypadEnter, Backspace, Delete, Tab, Space,
    LeftArrow, RightArrow, UpArrow, DownArrow, Home, End, PageUp, PageDown, Insert,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftCommand, RightCommand,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The device back key (mapped to Escape on desktop).</summary>
    Back,
    /// <summary>The = key (+ with Shift), the − key, and the keypad's + and −.</summary>
    Equals, Minus, KeypadPlus, KeypadMinus,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are window pixels, origin at the bottom left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>The raw input a host hands over for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in window pixels, origin at the bottom left, y up.</summary>
    public Vector2 MousePosition;
    public bool LeftButton;
    public bool RightButton;
    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float Wheel;
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly StringBuilder Text = new();
    /// <summary>Fingers on a touch screen (index = finger), held across frames; when any is down the mouse is not a finger.</summary>
    public readonly List<Vector2> TouchPoints = new();

    internal void Clear()
    {
        Wheel = 0;
        Text.Clear();
    }
}

/// <summary>
/// Input of one runtime, derived each frame from the host's raw input: key edges, typed text,
/// the fingers of a touch screen, or else the left button as finger 0. The wheel is its own input
/// (<see cref="mouseScrollDelta"/>), not a finger.
/// </summary>
public sealed class InputState
{
    readonly InputFrame _frame = new();
    readonly HashSet<KeyCode> _prevKeys = new();
    readonly HashSet<KeyCode> _down = new();
    readonly HashSet<KeyCode> _up = new();
    Touch[] _touches = new Touch[2];
    bool _prevLeft;
    Vector2 _prevMouse;
    readonly List<Vector2> _prevFingers = new();

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public float mouseScrollDelta { get; private set; }
    public bool LeftHeld { get; private set; }
    public bool LeftDown { get; private set; }
    public bool LeftUp { get; private set; }
    public bool RightHeld { get; private set; }
    public string inputString { get; private set; } = "";
    public int touchCount { get; private set; }

    public Touch GetTouch(int i) => (uint)i < (uint)touchCount ? _touches[i] : throw new ArgumentOutOfRangeException(nameof(i));

    public bool GetKey(KeyCode k) => _frame.KeysHeld.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool anyKeyDown => _down.Count > 0 || LeftDown;
    public bool Control => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl) || GetKey(KeyCode.LeftCommand) || GetKey(KeyCode.RightCommand);
    public bool Shift => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);

    /// <summary>Text for Ctrl+V: the host's clipboard reader (the headless host keeps its own).</summary>
    public Func<string>? ClipboardReader { get; set; }
    public string Clipboard => ClipboardReader?.Invoke() ?? "";

    internal InputFrame BeginRead()
    {
        _prevKeys.Clear();
        foreach (var k in _frame.KeysHeld) _prevKeys.Add(k);
        _prevLeft = _frame.LeftButton;
        _prevMouse = _frame.MousePosition;
        _frame.Clear();
        return _frame;
    }

    internal void EndRead()
    {
        var f = _frame;
        _down.Clear(); _up.Clear();
        foreach (var k in f.KeysHeld) if (!_prevKeys.Contains(k)) _down.Add(k);
        foreach (var k in _prevKeys) if (!f.KeysHeld.Contains(k)) _up.Add(k);
        mousePosition = f.MousePosition;
        mouseDelta = f.MousePosition - _prevMouse;
        mouseScrollDelta = f.Wheel;
        LeftHeld = f.LeftButton;
        LeftDown = f.LeftButton && !_prevLeft;
        LeftUp = !f.LeftButton && _prevLeft;
        RightHeld = f.RightButton;
        inputString = f.Text.Length == 0 ? "" : f.Text.ToString();

        touchCount = 0;
        if (f.TouchPoints.Count > 0 || _prevFingers.Count > 0)
        {
            // A touch screen: fingers that are new began, fingers that are gone end here for a frame.
            int n = Math.Max(f.TouchPoints.Count, _prevFingers.Count);
            if (_touches.Length < n) Array.Resize(ref _touches, n);
            for (int i = 0; i < n; i++)
            {
                bool now = i < f.TouchPoints.Count, before = i < _prevFingers.Count;
                var pos = now ? f.TouchPoints[i] : _prevFingers[i];
                var delta = now && before ? pos - _prevFingers[i] : Vector2.Zero;
                _touches[i] = new Touch
                {
                    fingerId = i,
                    position = pos,
                    deltaPosition = delta,
                    phase = !before ? TouchPhase.Began : !now ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
                    tapCount = 1,
                };
            }
            touchCount = n;
            _prevFingers.Clear();
            _prevFingers.AddRange(f.TouchPoints);
        }
        else if (LeftHeld || LeftUp)
        {
            _touches[0] = new Touch
            {
                fingerId = 0,
                position = f.MousePosition,
                deltaPosition = LeftDown ? Vector2.Zero : mouseDelta,
                phase = LeftDown ? TouchPhase.Began : LeftUp ? TouchPhase.Ended : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
                tapCount = 1,
            };
            touchCount = 1;
        }
    }
}

/// <summary>Class-level access to the current runtime's input, as behaviours read it.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool anyKeyDown => S.anyKeyDown;
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static Vector2 mousePosition => S.mousePosition;
    public static float mouseScrollDelta => S.mouseScrollDelta;
    public static string inputString => S.inputString;

    public static bool GetMouseButton(int button) => button == 0 ? S.LeftHeld : button == 1 && S.RightHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.LeftDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.LeftUp;
}
