/*
 * Builds one fixed table that pairs engine key codes with the window library's keys, once, when
 * the class is first used. Named keys are listed by hand, while letters, digits and function keys
 * are filled in by counting up from the first of each run.
 */
using Sonavera.Engine;
using Key = Raylib_cs.KeyboardKey;

namespace Sonavera.Desktop;

/// <summary>The engine's key codes and the window's keys they come from.</summary>
internal static class KeyMap
{
    public static readonly (KeyCode code, Key key)[] Pairs = Build();

    static (KeyCode, Key)[] Build()
    {
        var list = new List<(KeyCode, Key)>
        {
            (KeyCode.Escape, Key.Escape), (KeyCode.Return, Key.Enter), (KeyCode.KeypadEnter, Key.KpEnter),
            (KeyCode.Backspace, Key.Backspace), (KeyCode.Delete, Key.Delete), (KeyCode.Tab, Key.Tab), (KeyCode.Space, Key.Space),
            (KeyCode.LeftArrow, Key.Left), (KeyCode.RightArrow, Key.Right), (KeyCode.UpArrow, Key.Up), (KeyCode.DownArrow, Key.Down),
            (KeyCode.Home, Key.Home), (KeyCode.End, Key.End), (KeyCode.PageUp, Key.PageUp), (KeyCode.PageDown, Key.PageDown),
            (KeyCode.Insert, Key.Insert),
            (KeyCode.LeftShift, Key.LeftShift), (KeyCode.RightShift, Key.RightShift),
            (KeyCode.LeftControl, Key.LeftControl), (KeyCode.RightControl, Key.RightControl),
            (KeyCode.LeftAlt, Key.LeftAlt), (KeyCode.RightAlt, Key.RightAlt),
            (KeyCode.LeftCommand, Key.LeftSuper), (KeyCode.RightCommand, Key.RightSuper),
            (KeyCode.Back, Key.Back),
            (KeyCode.Equals, Key.Equal), (KeyCode.Minus, Key.Minus), (KeyCode.KeypadPlus, Key.KpAdd), (KeyCode.KeypadMinus, Key.KpSubtract),
        };
        // This counting needs both enums to number their letters without gaps and in the same
        // order: i = 2 pairs KeyCode.C with Key.C. The two loops below lean on the same rule for 0
        // to 9 and F1 to F12.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, Key.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, Key.F1 + i));
        return list.ToArray();
    }
}
