using Sonavera.Engine;

namespace Sonavera;

/// <summary>Removes its object on its first frame when the user may not create playlists.</summary>
public class CanCreatePlaylists : Behaviour
{
    protected override void Start()
    {
        if (Playlists.Instance is null || Playlists.CanCreatePlaylists()) return;
        // Off at once, so it is not drawn or pressed in the frame before it goes.
        sceneObject.SetActive(false);
        EngineObject.Destroy(sceneObject);
    }
}
