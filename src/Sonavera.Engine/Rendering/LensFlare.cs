namespace Sonavera.Engine;

/// <summary>
/// A lens flare of the light on the same object: when the light's source lies in the picture, the
/// desktop host draws a glow at it and a row of soft rings from it through the picture's centre,
/// scaled by <see cref="brightness"/> and dimmed by <see cref="visibility"/> (0 when something hides the source).
/// </summary>
public sealed class LensFlare : Behaviour
{
    public float brightness = 1f;
    public Color color = Color.white;
    /// <summary>0..1: how much of the source is seen (set by whoever knows what hides it).</summary>
    public float visibility = 1f;
}
