using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Joins the player to the desktop's media controls: each frame it carries out the commands the
/// media keys and panel widgets sent (play, pause, play/pause, stop, next, previous) as the player
/// bar's own controls would, and tells the controls what plays now.
/// </summary>
public class MediaKeys : Behaviour
{
    public const string LogoPath = "textures/logo.png";
    string? _art;

    protected override void Start() => _art = AppFolders.Current.ResolveAsset(LogoPath);

    protected override void Update()
    {
        var session = MediaSession.Of(Runtime.Current);
        while (session.TryTake(out var command)) Apply(command);
        session.Set(StateNow(session.Current.State));
    }

    static void Apply(MediaCommand command)
    {
        var player = MediaPlayerManager._instance;
        if (player == null || !player._isOpen) return;
        Log.Info("Media key: " + command);
        switch (command)
        {
            case MediaCommand.Play: if (MediaPlayerManager.IsPaused()) player.Resume(); break;
            case MediaCommand.Pause: if (!MediaPlayerManager.IsPaused()) player.Pause(); break;
            case MediaCommand.PlayPause: player.TogglePause(); break;
            case MediaCommand.Stop: player.Close(); break;
            case MediaCommand.Next: if (MediaPlayerManager.HasPlaylist()) player.PlayNext(); break;
            case MediaCommand.Previous: if (MediaPlayerManager.HasPlaylist()) player.PlayPrevious(); break;
        }
    }

    /// <summary>What plays now; <paramref name="shown"/> itself when nothing changed (a frame of playback makes no garbage).</summary>
    MediaState StateNow(MediaState shown)
    {
        var player = MediaPlayerManager._instance;
        if (player == null || !player._isOpen) return MediaState.Idle;
        bool playlist = MediaPlayerManager.HasPlaylist();
        var title = player.activationDataRef?.Name ?? "";
        var status = MediaPlayerManager.IsPaused() ? MediaStatus.Paused : MediaStatus.Playing;
        if (shown.Status == status && shown.Title == title && shown.CanGoNext == playlist && shown.CanGoPrevious == playlist && shown.ArtPath == _art)
            return shown;
        return new MediaState(status, title, playlist, playlist, _art);
    }
}
