/*
 * Drives the whole app to the point where an activation is chosen and the intention prompt waits
 * for an answer, then cancels. The first test goes through the browser and expects browser, Earth
 * and camera as they were, with silence even seconds later. The second cancels one activation and
 * confirms another, to show that the first one's waiting start is gone. Settle runs between the
 * steps, so that each click or check meets a screen at rest.
 */
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Core;

/// <summary>Cancelling the intention prompt on the real main scene: back where the user was, and nothing plays.</summary>
public sealed class IntentionCancelTests : IDisposable
{
    const string Ruby = "Frequencies Panel/Sheet/Body/List/Viewport/Content/Ruby";
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("escape")]
    [InlineData("close control")]
    public void Cancelling_the_prompt_returns_to_the_browser_and_plays_nothing(string how)
    {
        _f.ClickEntry("Frequencies");
        _f.Settle();
        _f.Click(Ruby + "/Header");
        _f.Settle();
        _f.Click(Ruby + "/Body Mask/Body/Grounding 174 Hz");
        _f.Settle();
        var popup = PopupManager.instance!;
        Assert.True(popup.IsShown);
        Assert.Equal(IntentionManager.Title, popup._title!.text, ignoreCase: true);
        Assert.True(popup._backButton!.activeSelf);
        // Text left in the field must not count as an intention, which the IsIntentionSet check
        // below confirms.
        _f.Host.Type("half typed");

        if (how == "escape") _f.Host.Key(KeyCode.Escape);
        else _f.Click(popup._backButton);
        _f.Settle();

        Assert.False(popup.IsShown);
        Assert.True(_f.Logged("intention cancelled"));
        Assert.True(MainLogic._instance!._atEarth);
        Assert.Null(MainLogic._instance._currentActivation);
        Assert.True(MainLogic._instance._earth!.activeSelf);
        Assert.False(MediaPlayerManager.IsOpen());
        Assert.False(IntentionManager.IsIntentionSet());
        // Back in the browser the activation was chosen in, nothing asked of the menu's rule.
        Assert.Equal(Menus.FREQUENCIES, _f.Master._currentMenu);
        Assert.True(ActivationManager.instance!.sceneObject.activeSelf);
        Assert.False(SettingsManager._instance!.IsOpen());

        // Nothing plays, then or later; the camera is back out at the Earth.
        _f.Host.RunSeconds(3f);
        // Checked after three more seconds, so a start that was merely delayed would be caught as
        // well.
        Assert.Null(AppFixture.Playing(_f.FrequencySource));
        Assert.Null(AppFixture.Playing(_f.VoiceSource));
        Assert.Equal(155, CameraControl.instance!.cameraDistance, 0.5f);
    }

    [Fact]
    public void Confirming_after_a_cancelled_prompt_starts_only_the_activation_asked_for_last()
    {
        var release = ActivationDataLoader.GetActivationDataFromName("Release 396 Hz")!;
        var change = ActivationDataLoader.GetActivationDataFromName("Gentle Renewal 285 Hz")!;
        MainLogic.PlayActivation(release, true);
        _f.Settle();
        // Escape must drop the waiting start along with the prompt. If it stayed, the confirmation
        // at the end could start "Release 396 Hz".
        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        MainLogic.PlayActivation(change, true);
        _f.Settle();
        // Pressed with nothing typed, since a blank intention still starts the activation.
        _f.Click(PopupManager.instance!._buttons[0].sceneObject);
        _f.Settle();
        Assert.Same(change, MediaPlayerManager._instance!.activationDataRef);
        // The voice may begin some frames after the confirmation, so the test waits up to 3
        // seconds for a clip.
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.VoiceSource) is not null, 3));
        Assert.Equal("Gentle Renewal 285 Hz_voiceText", AppFixture.Playing(_f.VoiceSource));
    }
}
