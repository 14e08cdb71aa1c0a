using Sonavera.Engine;

namespace Sonavera.Tests.Remote;

/// <summary>
/// A server that cuts its answer short, never answers, sends too much or sends nothing: each
/// counts as a failed download, so the good copy saved earlier stays and is what gets loaded.
/// </summary>
public sealed class HostileServerTests
{
    [Theory]
    [InlineData(FaultServer.Fault.CutOff, new string[0])]
    [InlineData(FaultServer.Fault.Hang, new[] { "--ContentTimeoutSeconds=0.3" })]
    [InlineData(FaultServer.Fault.Large, new[] { "--ContentMaxBytes=1024" })]
    [InlineData(FaultServer.Fault.Empty, new string[0])]
    public void The_saved_copy_survives_and_is_loaded(FaultServer.Fault fault, string[] settings)
    {
        using var server = new FaultServer(fault);
        using var rig = new RemoteRig(server.BaseUrl, settings);
        rig.Save("Messages.tsv", "the good copy\n");
        var owner = new SceneObject("Messages").AddComponent<NotificationManager>();

        rig.RunUntilDone(owner._lastFetch);

        Assert.False(owner._lastFetch!.succeeded);
        Assert.Equal("the good copy\n", rig.Saved("Messages.tsv"));
        Assert.Equal("the good copy\n", owner._loadedText);
        Assert.Contains(RemoteFile.FailureLog, rig.Messages());
        Assert.Equal(new[] { "Messages.tsv" }, Directory.GetFiles(rig.DataDir, "Messages*").Select(Path.GetFileName));
    }
}
