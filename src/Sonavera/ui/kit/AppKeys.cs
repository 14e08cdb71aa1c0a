using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The keys that act on the app (Escape / back, the developer save key S): each is ignored while a
/// text field has the keyboard, so typing a name or an intention never triggers them.
/// </summary>
public static class AppKeys
{
    /// <summary>Whether this frame's keys belong to a text field being typed in.</summary>
    public static bool Typing => EventSystem.current.KeysGoToTextField;

    /// <summary>Whether <paramref name="key"/> went down this frame and is meant for the app.</summary>
    public static bool GetKeyDown(KeyCode key) => !Typing && Input.GetKeyDown(key);

    /// <summary>The Escape key or the device back key, meant for the app.</summary>
    public static bool BackDown => GetKeyDown(KeyCode.Escape) || GetKeyDown(KeyCode.Back);
}
