using Sonavera.Engine;

namespace Sonavera.Tests.Remote;

/// <summary>Which catalogue download, if any, starts on the first frame, by build, configuration and the user's choice.</summary>
public sealed class CatalogueUpdateStartTests
{
    [Theory]
    [InlineData(false, null, null, null)]
    [InlineData(true, null, null, "ActivationsBeta.csv")]
    [InlineData(false, "true", null, "Activations.csv")]
    [InlineData(true, "false", null, null)]
    [InlineData(false, "false", true, "Activations.csv")]
    [InlineData(true, null, false, null)]
    public void The_first_frame_fetches(bool betaBuild, string? configured, bool? userChoice, string? expected)
    {
        var settings = new List<string> { $"--BetaBuild={betaBuild}" };
        if (configured != null) settings.Add($"--UpdateFrequenciesAtStart={configured}");
        using var rig = new RemoteRig(FaultServer.RefusingBaseUrl(), [.. settings]);
        if (userChoice is { } on) RemoteFileUpdates.SetUpdateFrequenciesAtStart(on);
        CatalogueLayout.Build(null, null);
        new SceneObject("Updates").AddComponent<RemoteFileUpdates>();

        rig.F.Host.RunFrame();

        var started = rig.Messages().Where(l => l.StartsWith("attempting to download and update data ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected is null ? [] : new[] { "attempting to download and update data " + expected }, started);
        Assert.Equal(betaBuild, RemoteFileUpdates.IsBetaBuild);
    }

    [Fact]
    public void Without_a_catalogue_the_update_controls_only_log()
    {
        using var rig = new RemoteRig(FaultServer.RefusingBaseUrl());
        Assert.Null(RemoteFileUpdates.UpdateFrequencies());
        Assert.Null(RemoteFileUpdates.UpdateBetaFrequencies());
        Assert.Equal(2, rig.Messages().Count(l => l == "There is no catalogue to update"));
    }
}
