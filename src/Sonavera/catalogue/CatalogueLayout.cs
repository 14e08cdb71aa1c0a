using Sonavera.Engine;

namespace Sonavera;

/// <summary>Composition of the catalogue: its built-in group template and the loader object.</summary>
public static class CatalogueLayout
{
    /// <summary>
    /// Registers the browser's group template (a collapsible list group with the catalogue's
    /// group behaviour) unless the browser has registered its own.
    /// </summary>
    public static void RegisterTemplates()
    {
        if (Resources.Exists(ActivationDataLoader.GroupTemplatePath)) return;
        Resources.Register(ActivationDataLoader.GroupTemplatePath, root => GroupTemplates.BuildGroup<ActivationGroup>(root), rect: true);
    }

    /// <summary>
    /// Builds the catalogue loader under <paramref name="parent"/>; its browser groups go under
    /// <paramref name="frequenciesContent"/>. On creation it opens the activation bundle and reads
    /// the starting catalogue.
    /// </summary>
    public static ActivationDataLoader Build(Transform? parent, Transform? frequenciesContent, bool zerazirevaVersion = false)
    {
        RegisterTemplates();
        var so = new SceneObject("ActivationDataLoader", parent);
        return so.AddComponent<ActivationDataLoader>(l =>
        {
            l._frequenciesContent = frequenciesContent;
            l.zerazirevaVersion = zerazirevaVersion;
        });
    }
}
