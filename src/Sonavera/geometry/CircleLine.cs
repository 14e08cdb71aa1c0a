using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A glowing circle in the object's XZ plane through the points of
/// <see cref="GeometryGenerator.GenerateCircle"/>, drawn by the object's line (one is made when
/// the object has none).
/// </summary>
public class CircleLine : Behaviour
{
    public int _resolution = 96;
    public float _radius = 30f;
    public Color _color = UIPalette.Accent;
    public float _width = 0.5f;

    protected override void Awake()
    {
        var line = GetComponent<LineRenderer>() ?? sceneObject.AddComponent<LineRenderer>(l =>
        {
            l.sharedMaterial = new Material(ShaderKind.Additive) { name = "Circle" };
            l.startWidth = l.endWidth = _width;
            l.startColor = l.endColor = _color;
        });
        line.useWorldSpace = false;
        line.loop = true;
        line.SetPositions(GeometryGenerator.GenerateCircle(_resolution, _radius));
    }
}
