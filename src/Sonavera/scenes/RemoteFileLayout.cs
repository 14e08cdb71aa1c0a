using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Composition of the owners of published files that have no panel of their own yet: the message feed's owner,
/// the wisdom keepers' posts, the version check and the pyramid loader, with the behaviour that
/// starts catalogue downloads. Each starts its fetch as it is created (the version check on its
/// first frame). A beta build has the message and wisdom owners read the beta files.
/// </summary>
public static class RemoteFileLayout
{
    public sealed record Owners(
        NotificationManager Messages,
        WisdomKeepersDatabase Wisdom,
        VersionManager Versions,
        PyramidDataLoader Pyramids,
        RemoteFileUpdates Updates);

    /// <summary>Builds one object per owner under a "Content Files" object below <paramref name="parent"/>.</summary>
    public static Owners Build(Transform? parent = null)
    {
        bool beta = RemoteFileUpdates.IsBetaBuild;
        var root = new SceneObject("Content Files", parent).transform;
        return new Owners(
            new SceneObject("NotificationManager", root).AddComponent<NotificationManager>(m => m._useBetaMessages = beta),
            new SceneObject("WisdomKeepersDatabase", root).AddComponent<WisdomKeepersDatabase>(w => w._useBetaMessages = beta),
            new SceneObject("VersionManager", root).AddComponent<VersionManager>(),
            new SceneObject("PyramidDataLoader", root).AddComponent<PyramidDataLoader>(),
            new SceneObject("RemoteFileUpdates", root).AddComponent<RemoteFileUpdates>());
    }
}
