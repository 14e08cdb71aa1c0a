using Sonavera.Engine;

namespace Sonavera;

/// <summary>The tesseract figure shown around the Earth. Its motion is not built yet; the main
/// flow only shows and hides its object.</summary>
public class Tesseract : Behaviour
{
    public float scale = 50f;
}
