namespace Sonavera.Engine;

/// <summary>A loaded scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;

    /// <summary>The root objects of the scene, in sibling order.</summary>
    public IReadOnlyList<SceneObject> GetRootObjects() => Roots;

    public override string ToString() => $"{name} (#{buildIndex})";
}
