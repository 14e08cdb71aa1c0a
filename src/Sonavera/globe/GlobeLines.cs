using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>What the three globe line generators share: clearing their lines and great-circle points.</summary>
public static class GlobeLines
{
    public const string LineName = "Line ";

    /// <summary>
    /// Destroys, at once, the object of every line renderer on an active object in
    /// <paramref name="root"/> and its children (all found first, then destroyed in that order).
    /// </summary>
    public static void Clear(SceneObject root)
    {
        var lines = root.GetComponentsInChildren<LineRenderer>(includeInactive: false);
        foreach (var lr in lines)
            if (!lr.IsDestroyed) EngineObject.DestroyImmediate(lr.sceneObject);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with points along the great circle from <paramref name="a"/> to
    /// <paramref name="b"/>, both ends included; the length runs linearly between theirs.
    /// </summary>
    public static void GreatCircle(Vector3 a, Vector3 b, Span<Vector3> into)
    {
        int n = into.Length;
        if (n == 1) { into[0] = a; return; }
        for (int i = 0; i < n; i++) into[i] = Vector3Ex.SlerpUnclamped(a, b, i / (float)(n - 1));
    }

    /// <summary>A new line object under <paramref name="parent"/> whose renderer takes the template's settings and shared material.</summary>
    public static LineRenderer NewLineFrom(Transform parent, LineRenderer? template, bool keepWorldPlacement, ReadOnlySpan<Vector3> points)
    {
        SceneObject go;
        if (keepWorldPlacement)
        {
            go = new SceneObject(LineName);
            go.transform.SetParent(parent, worldPositionStays: true);
        }
        else go = new SceneObject(LineName, parent);
        var lr = go.AddComponent<LineRenderer>();
        if (template != null)
        {
            lr.GetCopyOf(template);
            lr.sharedMaterial = template.sharedMaterial;
        }
        lr.positionCount = points.Length;
        lr.SetPositions(points);
        return lr;
    }
}
