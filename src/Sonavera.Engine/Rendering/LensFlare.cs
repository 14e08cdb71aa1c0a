using System.Numerics;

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

    /// <summary>The rings: where each sits on the line from the source (0) through the centre (1), its size and strength.</summary>
    public static readonly (float along, float size, float strength)[] Rings =
    {
        (0.45f, 0.05f, 0.22f), (0.8f, 0.025f, 0.3f), (1.25f, 0.07f, 0.14f), (1.6f, 0.035f, 0.2f), (2.1f, 0.11f, 0.08f),
    };

    /// <summary>How far outside the picture (as a share of its height) the source may lie and still flare, fading out.</summary>
    public const float EdgeMargin = 0.15f;

    /// <summary>
    /// Where the source of <paramref name="light"/> lies in the picture of <paramref name="cam"/>
    /// (camera pixels, origin bottom left) and the strength of its flare there: brightness times
    /// visibility, fading to 0 as the source leaves the picture. False when it is behind the camera,
    /// far outside the picture, or the strength is nil.
    /// </summary>
    public bool TryPlace(Camera cam, Light light, out Vector2 source, out float strength)
    {
        source = default;
        strength = 0f;
        var ct = cam.transform;
        Vector3 world = light.type == LightType.Directional
            ? ct.position - light.transform.forward * (cam.farClipPlane * 0.5f)
            : light.transform.position;
        var sp = cam.WorldToScreenPoint(world);
        if (sp.Z <= cam.nearClipPlane) return false;
        var r = cam.pixelRect;
        float margin = EdgeMargin * r.height;
        // Distance outside the picture's rectangle (0 inside).
        float dx = MathF.Max(MathF.Max(r.x - sp.X, sp.X - (r.x + r.width)), 0f);
        float dy = MathF.Max(MathF.Max(r.y - sp.Y, sp.Y - (r.y + r.height)), 0f);
        float outside = MathF.Sqrt(dx * dx + dy * dy);
        if (outside >= margin) return false;
        strength = MathF.Max(0f, brightness) * Math.Clamp(visibility, 0f, 1f) * (1f - outside / margin) * light.intensity;
        source = new Vector2(sp.X, sp.Y);
        return strength > 1e-4f;
    }

    /// <summary>The centre of a ring <paramref name="along"/> the line from <paramref name="source"/> through <paramref name="centre"/>.</summary>
    public static Vector2 RingAt(Vector2 source, Vector2 centre, float along) => source + (centre - source) * along;
}
