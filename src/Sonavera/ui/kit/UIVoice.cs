using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The voice the interface pieces speak with (a group's expand clip): a runtime service the app's
/// composition sets to its voice player. Without one, a piece plays nothing.
/// </summary>
public sealed class UIVoice
{
    readonly Action<string, float> _play;

    /// <param name="play">Plays the clip named (without extension) after the delay in seconds.</param>
    public UIVoice(Action<string, float> play) => _play = play;

    /// <summary>Plays <paramref name="clip"/> through the current runtime's voice; an empty name plays nothing.</summary>
    public static void Play(string? clip, float delay)
    {
        if (string.IsNullOrEmpty(clip)) return;
        Runtime.CurrentOrNull?.GetService<UIVoice>()?._play(clip, delay);
    }
}
