using Sonavera.Engine;

namespace Sonavera.Tests.App;

/// <summary>One activation from the Earth view to sound and back, through clicks and typing on the real app.</summary>
public sealed class WholeFlowTests : IDisposable
{
    const string Ruby = "Frequencies Panel/Sheet/Body/List/Viewport/Content/Ruby";
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Browse_start_set_an_intention_listen_close_and_return_to_the_Earth()
    {
        var camera = CameraControl.instance!;
        Assert.True(MainLogic._instance!._atEarth);
        Assert.Equal(155, camera.cameraDistance, 0.5f);

        _f.ClickEntry("Frequencies");
        _f.Settle();
        _f.Click(Ruby + "/Header");
        _f.Settle();
        _f.Click(Ruby + "/Body Mask/Body/Grounding 174 Hz");
        _f.Settle();

        // The browser has gone and the Earth has made way for the activation's scene.
        Assert.False(ActivationManager.instance!.sceneObject.activeSelf);
        Assert.False(MainLogic._instance._atEarth);
        Assert.NotNull(MainLogic._instance._currentActivation);
        Assert.False(MainLogic._instance._earth!.activeSelf);

        // The intention prompt.
        var popup = PopupManager.instance!;
        Assert.True(popup.IsShown);
        Assert.Equal(IntentionManager.Title, popup._title!.text, ignoreCase: true);
        Assert.Equal(IntentionManager.FrequencyBody, popup._bodyTexts[0].text);
        Assert.Null(AppFixture.Playing(_f.FrequencySource));
        var field = popup._inputFields[0];
        _f.Click(field.sceneObject);
        _f.Host.Type("peace and calm");
        Assert.Equal("peace and calm", field.text);
        _f.Click(popup._buttons[0].sceneObject);
        _f.Settle();
        Assert.False(popup.IsShown);
        Assert.True(IntentionManager.IsIntentionSet());
        Assert.Equal("peace and calm", IntentionManager.instance!._intentionInputField!.text);

        // The voice (for a new user's first basic activation, the guide's greeting in place of the
        // voice-over), then the frequency, looped; the player shows the activation's name.
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.VoiceSource) == "MeetNyla", 3), $"no voice: {_f.VoiceSource?.clip?.name}");
        Assert.Null(AppFixture.Playing(_f.FrequencySource));
        Assert.True(MediaPlayerManager.IsOpen());
        Assert.Contains("Grounding174Hz", _f.DrawnTexts());
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.FrequencySource) != null, 60), "the frequency never started");
        Assert.Null(AppFixture.Playing(_f.VoiceSource));
        Assert.Equal("Solfeggio174", AppFixture.Playing(_f.FrequencySource));
        Assert.True(_f.FrequencySource!.loop);
        float seenFrom = camera._cameraDistancer!.localPosition.Z;
        Assert.True(seenFrom < 150, $"the activation is seen from {seenFrom}");

        // Closing the player brings the Earth back with a star song and the camera out to 155.
        _f.Click("Player/Media Player/Controls/Stop Button");
        Assert.True(MainLogic._instance._atEarth);
        Assert.True(MainLogic._instance._earth.activeSelf);
        Assert.Null(MainLogic._instance._currentActivation);
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.StarSource) is { } s && s.StartsWith("StarSong"), 2), "no star song");
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.FrequencySource) == null, 1), "the frequency did not fade out");
        _f.Host.RunSeconds(2.5f);
        Assert.Equal(155, camera.cameraDistance, 0.5f);
        Assert.False(MediaPlayerManager.IsOpen());
        Assert.False(IntentionManager.IsIntentionSet());
        Assert.Equal(Menus.MAIN_MENU, _f.Master._currentMenu);
        Assert.True(_f.Menu.sceneObject.activeSelf);
        Assert.Equal(0, _f.Rt.UnhandledExceptions);

        // The whole run is in the log file.
        var file = File.ReadAllText(Path.Combine(_f.DataDir, LogHandler.FileName));
        Assert.Contains("Show Intention Box", file);
        Assert.Contains("Playing Clip - ", file);
        Assert.Contains("Solfeggio174.ogg", file);
    }
}
