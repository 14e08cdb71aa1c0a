using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The begin control of activation scenes whose frequency waits for the user ("WaitToPlayFrequency"):
/// its press stops the voice-over and starts the frequency. A scene that does not give it a button
/// gets its own: "BEGIN" on a small canvas of its own above the player.
/// </summary>
public class ActivationBeginFrequency : Behaviour
{
    public Button? _button;

    Canvas? _ownCanvas;

    protected override void Awake()
    {
        if (_button == null) _button = BuildOwnButton();
        _button.onClick.AddListener(PlayFrequency);
    }

    protected override void OnDestroy()
    {
        if (_ownCanvas != null && !_ownCanvas.IsDestroyed) DestroyImmediate(_ownCanvas.sceneObject);
    }

    public void PlayFrequency()
    {
        MediaPlayerManager.StopVoicePlayFrequency();
        if (_ownCanvas != null) _ownCanvas.sceneObject.SetActive(false);
    }

    Button BuildOwnButton()
    {
        _ownCanvas = UIFactory.Canvas("Begin Frequency", 20, transform);
        var b = Styled.Button("Begin", _ownCanvas.transform, "Begin", null, UIPalette.Accent.WithAlpha(0.22f));
        ((RectTransform)b.transform).Place(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 200), new System.Numerics.Vector2(260, 64));
        return b;
    }
}
