using Sonavera.Engine;

namespace Sonavera;

/// <summary>Settings of a colour cycle: seconds per pass and the gradient it runs through.</summary>
public sealed class ColorPulseSO
{
    public string name = "";
    public float _duration = 4f;
    public Gradient _gradient = new();
}
