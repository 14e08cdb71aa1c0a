namespace Sonavera.Engine;

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light shines along its transform's +z; a point light from its position,
/// fading to nothing at <see cref="range"/>. The desktop host uses the brightest directional light
/// and up to four point lights for Lit materials.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Current.Lights, this);
    protected override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}
