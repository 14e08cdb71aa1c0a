using Sonavera.Engine;
using Sonavera.Tests.Support;

namespace Sonavera.Tests.Remote;

/// <summary>
/// Catalogue downloads through the real loader, browser groups and popup: the beta catalogue is
/// saved as the catalogue, a failed download re-reads the saved copy without rebuilding the
/// browser, and every successful download rebuilds it and says "Updated".
/// </summary>
public sealed class CatalogueSiteDownloadTests(ContentSite site) : IClassFixture<ContentSite>, IDisposable
{
    const string Header = "Name,MainGroup,SubGroup,Type,frequencyDone";

    readonly RemoteRig _rig = Start(site);
    readonly Transform _content = new SceneObject("Content").transform;
    readonly PopupManager _popup = PopupLayout.Build();

    static RemoteRig Start(ContentSite site)
    {
        site.Reset();
        return new RemoteRig(site.BaseUrl);
    }

    public void Dispose() => _rig.Dispose();

    ActivationDataLoader Loader => ActivationDataLoader.instance!;

    string[] Names => Loader._activationData.Select(a => a.Name!).ToArray();

    string[] Groups => _content.Children.Select(c => c.sceneObject.name).ToArray();

    void Run(RemoteFileFetch fetch) => _rig.RunUntilDone(fetch);

    /// <summary>Closes the popup and lets its slide-out end.</summary>
    void DismissPopup()
    {
        _popup.BackPress();
        _rig.F.Host.RunSeconds(0.5f);
        Assert.False(_popup.IsShown);
    }

    int Populated => _rig.Messages().Count(l => l == "Populating Frequencies and Light Packets - UI");

    [Fact]
    public void The_beta_catalogue_replaces_the_normal_one_until_a_normal_download_succeeds()
    {
        var loader = CatalogueLayout.Build(null, _content);
        _rig.F.Host.RunFrame();   // the popup hides itself on its first frame
        Assert.Contains("Grounding 174 Hz", Names);   // the packaged catalogue

        site.Publish("ActivationsBeta.csv", $"{Header}\nBeta Tone,Quantum AI,None,Frequency,x\n");
        Run(loader.DownloadUpdateBetaData());

        Assert.Equal($"{Header}\nBeta Tone,Quantum AI,None,Frequency,x\n", _rig.Saved("Activations.csv"));
        Assert.Null(_rig.Saved("ActivationsBeta.csv"));
        Assert.Equal(new[] { "Beta Tone" }, Names);
        Assert.Equal(new[] { "Quantum AI" }, Groups);
        Assert.True(_popup.IsShown);
        Assert.Equal("Frequencies and LightPackets Updated from Green Sheet", _popup._bodyTexts[0].text);
        Assert.Equal(1, Populated);
        DismissPopup();

        // The normal file is not published: the beta catalogue stays in use.
        Run(loader.DownloadUpdateData());
        Assert.Equal(new[] { "Beta Tone" }, Names);
        Assert.False(_popup.IsShown);
        Assert.Equal(1, Populated);

        site.Publish("Activations.csv", $"{Header}\nNormal Tone,Ruby,None,Frequency,x\n");
        Run(loader.DownloadUpdateData());
        Assert.Equal(new[] { "Normal Tone" }, Names);
        Assert.Equal(new[] { "Ruby" }, Groups);
    }

    [Fact]
    public void A_failed_download_rereads_the_saved_copy_but_keeps_the_browser_groups()
    {
        _rig.Save("Activations.csv", $"{Header}\nFirst Tone,Ruby,None,Frequency,x\n");
        var loader = CatalogueLayout.Build(null, _content);
        _rig.F.Host.RunFrame();
        var groupsBefore = _content.Children.ToArray();

        // The copy changes on disk (another run, a hand edit); the server has no catalogue.
        _rig.Save("Activations.csv", $"{Header}\nEdited Tone,Amethyst,None,Frequency,x\n");
        Run(loader.DownloadUpdateData());

        Assert.Equal(new[] { "Edited Tone" }, Names);
        Assert.Equal(groupsBefore, _content.Children.ToArray());
        Assert.Equal(new[] { "Ruby" }, Groups);
        Assert.Equal(0, Populated);
        Assert.False(_popup.IsShown);
    }

    [Fact]
    public void Every_successful_download_says_updated_even_when_nothing_changed()
    {
        var loader = CatalogueLayout.Build(null, _content);
        _rig.F.Host.RunFrame();
        site.Publish("Activations.csv", $"{Header}\nSame Tone,Ruby,None,Frequency,x\n");

        Run(loader.DownloadUpdateData());
        Assert.True(_popup.IsShown);
        DismissPopup();
        Run(loader.DownloadUpdateData());

        Assert.True(_popup.IsShown);
        Assert.Equal(2, Populated);
        Assert.Equal(2, _rig.Messages().Count(l => l == "Download Successful, Updating Activations Data"));
        Assert.Equal(2, _rig.Messages().Count(l => l == "attempting to download and update data Activations.csv"));
    }
}
