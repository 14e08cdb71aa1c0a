namespace Sonavera.Engine;

public enum MediaStatus { Stopped, Playing, Paused }

/// <summary>What the desktop's media controls (media keys, the lock screen, panel widgets) may ask.</summary>
public enum MediaCommand { Play, Pause, PlayPause, Stop, Next, Previous }

/// <summary>What plays now, as the desktop's media controls show it.</summary>
public sealed record MediaState(MediaStatus Status, string Title, bool CanGoNext, bool CanGoPrevious, string? ArtPath)
{
    public static readonly MediaState Idle = new(MediaStatus.Stopped, "", false, false, null);
}

/// <summary>
/// The meeting point of the app's player and the host's media controls. The app writes what
/// plays (<see cref="Set"/>) and takes the commands the controls sent (<see cref="TryTake"/>) on the
/// main thread; the host reads the state and posts commands from any thread.
/// </summary>
public sealed class MediaSession
{
    readonly object _gate = new();
    readonly Queue<MediaCommand> _commands = new();
    MediaState _state = MediaState.Idle;
    int _version;

    public static MediaSession Of(Runtime rt) => rt.GetOrAddService(_ => new MediaSession());

    /// <summary>The state and a number that changes each time it does.</summary>
    public (MediaState State, int Version) Current
    {
        get { lock (_gate) return (_state, _version); }
    }

    public void Set(MediaState state)
    {
        lock (_gate)
        {
            if (_state == state) return;
            _state = state;
            _version++;
        }
    }

    /// <summary>Queues a command for the app's next frame. Thread-safe; at most 32 wait, the oldest go first.</summary>
    public void Post(MediaCommand command)
    {
        lock (_gate)
        {
            if (_commands.Count >= 32) _commands.Dequeue();
            _commands.Enqueue(command);
        }
    }

    public bool TryTake(out MediaCommand command)
    {
        lock (_gate) return _commands.TryDequeue(out command);
    }
}
