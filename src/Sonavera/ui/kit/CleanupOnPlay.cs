using Sonavera.Engine;

namespace Sonavera;

/// <summary>Marks an object that only helps while the scene is being put together: it removes itself when the scene starts.</summary>
public class CleanupOnPlay : Behaviour
{
    protected override void Awake() => Destroy(sceneObject);
}
