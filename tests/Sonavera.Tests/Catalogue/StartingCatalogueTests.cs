/*
 * Builds the catalogue as at program start and checks which file it reads and how long the
 * bundle's objects live. The fixture's data folder decides the source: left empty, the packaged
 * catalogue is read, and with a saved file only that one is. The last test follows the loader's
 * end, where the bundle and its templates go but a scene already opened stays.
 */
using Sonavera.Engine;

namespace Sonavera.Tests.Catalogue;

/// <summary>What the catalogue holds when the program starts, and the bundle it opens.</summary>
public sealed class StartingCatalogueTests
{
    [Fact]
    public void Without_a_saved_copy_the_packaged_catalogue_is_read_and_the_browser_is_built()
    {
        using var f = new FlowFixture();
        var content = new SceneObject("Content").transform;
        var loader = CatalogueLayout.Build(null, content);

        Assert.NotNull(ActivationDataLoader.GetActivationDataFromName("Grounding 174 Hz"));
        Assert.NotEmpty(loader._frequencyActivations);
        Assert.NotEmpty(loader._lightPacketActivations);
        Assert.Equal("Ruby", content.GetChild(0).sceneObject.name);
        Assert.NotNull(loader.activationAssetBundle);
    }

    [Fact]
    public void A_saved_copy_is_read_instead_of_the_packaged_one()
    {
        using var f = new FlowFixture();
        f.WriteSavedCatalogue("Name,MainGroup,SubGroup,Type,frequencyDone\nSaved Tone,Quantum AI,None,Frequency,x\n");
        var content = new SceneObject("Content").transform;
        var loader = CatalogueLayout.Build(null, content);

        Assert.Equal(new[] { "Saved Tone" }, loader._activationData.Select(a => a.Name));
        // A name known from the packaged catalogue must be missing, which shows that the saved
        // copy replaces that catalogue and is not merged with it.
        Assert.Null(ActivationDataLoader.GetActivationDataFromName("Grounding 174 Hz"));
        Assert.Equal(new[] { "Quantum AI" }, content.Children.Select(c => c.sceneObject.name));
    }

    [Fact]
    public void Destroying_the_loader_closes_the_bundle_and_its_templates()
    {
        using var f = new FlowFixture();
        var loader = CatalogueLayout.Build(null, null);
        var scene = loader.LoadActivationFromAssetBundle("PlexusWeb")!;
        Assert.True(f.Logged("loading PlexusWeb from bundle activations.android"));
        Assert.True(scene.activeInHierarchy);
        // Fetched while the bundle is still open, to have a reference whose state can be checked
        // after the loader is gone.
        var template = loader.activationAssetBundle!.LoadAsset("PlexusWeb")!;

        EngineObject.DestroyImmediate(loader.sceneObject);
        Assert.True(template.IsDestroyed);
        Assert.Null(ActivationDataLoader.instance);
        // The opened scene is an object of its own, apart from the template, so destroying the
        // loader does not take it away.
        Assert.False(scene.IsDestroyed);
    }
}
