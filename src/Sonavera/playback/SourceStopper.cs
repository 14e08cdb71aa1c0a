using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// How the audio players stop a source: at once (<see cref="StopNow"/>: the clip stops and, unless
/// the player keeps its clips, its audio data is released) or after the volume has faded to silence
/// over <see cref="FadeSeconds"/> (<see cref="FadeOut"/>, which then stops the same way). One fade
/// runs at a time: a new fade or a stop at once replaces the one running; <see cref="CancelFade"/>
/// leaves the sound playing at the volume it has reached.
/// </summary>
public sealed class SourceStopper(bool releaseClip = true)
{
    public const float FadeSeconds = 0.3f;

    TweenHandle _fade;

    /// <summary>The running fade-out, or none.</summary>
    public TweenHandle Fade => _fade;

    /// <summary>Fades <paramref name="source"/> out, stops it, then runs <paramref name="afterStop"/>.</summary>
    public void FadeOut(AudioSource source, Action? afterStop = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        _fade.Cancel();
        _fade = Tween.Volume(source, 0f, FadeSeconds).OnComplete(() =>
        {
            StopNow(source);
            afterStop?.Invoke();
        });
    }

    /// <summary>Stops the clip of <paramref name="source"/> at once (releasing it unless told not to); a running fade is stopped and forgotten.</summary>
    public void StopNow(AudioSource? source)
    {
        if (source?.clip is { } c)
        {
            source.Stop();
            if (releaseClip) c.Release();
        }
        if (_fade.IsRunning) _fade.Cancel();
        _fade = TweenHandle.None;
    }

    /// <summary>Stops a running fade where it is, so that its end cannot stop a sound started since.</summary>
    public void CancelFade() => _fade.Cancel();
}
