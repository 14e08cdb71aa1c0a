namespace Sonavera;

/// <summary>What the media player is playing.</summary>
public enum MediaPlayerMode
{
    /// <summary>A frequency playlist handed over by the pyramid scanner.</summary>
    Frequency = 0,
    /// <summary>A single activation or an activation playlist.</summary>
    Activation = 1,
}
