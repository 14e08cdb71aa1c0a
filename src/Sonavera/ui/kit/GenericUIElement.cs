using Sonavera.Engine;

namespace Sonavera;

/// <summary>One text row of a list group.</summary>
public class GenericUIElement : Behaviour
{
    public TextLabel? _text;

    public void UpdateText(string text)
    {
        if (_text != null) _text.text = text;
    }
}
