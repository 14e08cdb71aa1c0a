using Sonavera.Engine;

namespace Sonavera;

/// <summary>Where the pointer is with respect to the interface.</summary>
public static class UIPointer
{
    /// <summary>
    /// Whether any interface element lies under the pointer; each element hit is logged by name,
    /// then the answer.
    /// </summary>
    public static bool IsOverInterface()
    {
        var hits = EventSystem.current.RaycastAll(Input.mousePosition);
        foreach (var hit in hits) Log.Info(hit.sceneObject.name);
        bool used = hits.Count > 0;
        Log.Info(used ? "True" : "False");
        return used;
    }
}
