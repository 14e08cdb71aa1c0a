using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Builds the ping lines of the Earth view: a ping travelling between the switched-on pyramids
/// along great-circle arcs round the globe's centre.
/// <code>
/// Ping Lines        LinePingSystem (curved, Line mode), PyramidPingLines (points from the active pyramids)
///   Ping Line       the sliding segment: a world-space line, turquoise tail to a white head
///   Ping Marker     the marker of Point mode (inactive in Line mode)
/// </code>
/// </summary>
public static class PingLinesLayout
{
    public static LinePingSystem Build(Transform? parent, LinePingSystem.RenderMode mode = LinePingSystem.RenderMode.Line)
    {
        var root = new SceneObject("Ping Lines", parent);
        var lineObject = new SceneObject("Ping Line", root.transform);
        var line = lineObject.AddComponent<LineRenderer>(l =>
        {
            l.useWorldSpace = true;
            l.startWidth = 0.15f;
            l.endWidth = 0.55f;
            l.startColor = UIPalette.Accent.WithAlpha(0f);
            l.endColor = new Color(0.9f, 1f, 0.98f, 1f);
            l.sharedMaterial = new Material(ShaderKind.Additive) { name = "Ping Line" };
            l.positionCount = 0;
        });
        var marker = new SceneObject("Ping Marker", root.transform);
        marker.AddComponent<MeshFilter>().sharedMesh = GlobeMesh.Build(0.4f, 8, 16, "Ping Marker");
        var r = marker.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderKind.Additive) { name = "Ping Marker", color = new Color(0.8f, 1f, 0.97f, 1f) };
        r.receiveLighting = false;

        var ping = root.AddComponent<LinePingSystem>(p =>
        {
            p._renderMode = mode;
            p.lineRenderer = line;
            p.pointRenderer = marker.transform;
            p.curved = mode == LinePingSystem.RenderMode.Line;
            p.centerV3 = Vector3.Zero;
            p.radDistance = 0.01f;
            p.segDistance = 0.4f;
            p._length = 28;
            p._speed = 2;
            p._speedf = 40f;
            p._pauseTime = 0.6f;
        });
        root.AddComponent<PyramidPingLines>(s => s._ping = ping);
        return ping;
    }
}
