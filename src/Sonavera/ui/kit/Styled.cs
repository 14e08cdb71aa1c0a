using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The engine's interface makers (<see cref="UIFactory"/>) in the app's palette: what the app
/// makes with a look (panels, labels, buttons, fields, switches, sliders) it makes here. The
/// makers without a look (rectangles, layouts, scroll views) are the engine's own.
/// </summary>
public static class Styled
{
    public static Image Panel(string name, Transform parent) => UIFactory.Panel(name, parent, UIPalette.Style);

    public static TextLabel Label(string name, Transform parent, string text, float size = UIPalette.RowSize,
        FontFace face = FontFace.Regular, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft)
        => UIFactory.Label(name, parent, text, size, face, color, alignment, UIPalette.Style);

    public static Button Button(string name, Transform parent, string caption, Action? onClick = null,
        Color? background = null, float fontSize = UIPalette.ButtonSize)
        => UIFactory.Button(name, parent, caption, onClick, background, fontSize, UIPalette.Style);

    public static InputField InputField(string name, Transform parent, string placeholder = "", float fontSize = UIPalette.RowSize)
        => UIFactory.InputField(name, parent, placeholder, fontSize, UIPalette.Style);

    public static Toggle Toggle(string name, Transform parent, string caption, bool isOn = false)
        => UIFactory.Toggle(name, parent, caption, isOn, UIPalette.Style);

    public static Slider Slider(string name, Transform parent, float value = 0f, float min = 0f, float max = 1f)
        => UIFactory.Slider(name, parent, value, min, max, UIPalette.Style);
}
