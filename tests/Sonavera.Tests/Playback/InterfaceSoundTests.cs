/*
 * Exercises the short sounds that are drawn at random from three sets and played on two sources,
 * one for star songs and one for buttons. A static call picks a clip from its set and hands it to
 * the player that owns the source, and the tests read that source afterwards. The sets and the
 * random generator are replaced on the component where a test needs a fixed or empty draw.
 */
using Sonavera.Engine;
using static Sonavera.Tests.Playback.PlaybackFixture;

namespace Sonavera.Tests.Playback;

/// <summary>Star songs and button sounds from the real short sounds in the packaged assets.</summary>
public sealed class InterfaceSoundTests : IDisposable
{
    readonly PlaybackFixture _f = new();

    public void Dispose() => _f.Dispose();

    VireVodizod Sounds => _f.Parts.Sounds;

    [Fact]
    public void The_sounds_are_held_in_memory_in_their_three_sets()
    {
        Assert.Equal(["StarSong01", "StarSong02", "StarSong03"], Sounds._vireVodizod.Select(c => c.name));
        Assert.Equal(["ButtonOpen01", "ButtonOpen02"], Sounds._buttonConfirm.Select(c => c.name));
        Assert.Equal(["ButtonClose01", "ButtonClose02"], Sounds._buttonBack.Select(c => c.name));
        // These clips are held whole, so playing them does not add to the mixer's count of open
        // streams.
        Assert.All(Sounds._vireVodizod.Concat(Sounds._buttonConfirm).Concat(Sounds._buttonBack), c => Assert.False(c.isStreamed));
    }

    [Fact]
    public void A_second_button_sound_cuts_the_first_on_the_one_source()
    {
        VireVodizod.PlayRandomOpenButton();
        Assert.Contains(_f.ButtonSource.clip!, Sounds._buttonConfirm);
        _f.Host.RunSeconds(0.05f);
        // Shows that the first sound had really advanced, so the position of zero checked below
        // means a fresh start.
        Assert.True(_f.ButtonSource.time > 0.03f);

        VireVodizod.PlayRandomCloseButton();
        Assert.Contains(_f.ButtonSource.clip!, Sounds._buttonBack);
        Assert.Equal((true, 0.4f, 0f), (_f.ButtonSource.isPlaying, _f.ButtonSource.volume, _f.ButtonSource.time));
        Assert.True(UIAudioManager.IsPlaying());
        // Two sounds were requested, yet only one plays, because the second took over the source.
        Assert.Equal(1, AudioMixer.Current.PlayingCount);

        // The same sound again starts over from its beginning.
        _f.Host.RunSeconds(0.05f);
        UIAudioManager.PlayAudio(_f.ButtonSource.clip);
        Assert.Equal(0f, _f.ButtonSource.time);
        _f.Host.RunSeconds(0.3f);
        Assert.False(UIAudioManager.IsPlaying());
    }

    [Fact]
    public void The_draw_is_uniform_over_the_set()
    {
        // A fixed seed makes the draws repeat from run to run. With 300 draws over three songs
        // about 100 each are expected, and 70 to 130 is accepted.
        Sounds._random = new Random(7);
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < 300; i++)
        {
            VireVodizod.PlayRandomStarSong();
            var name = _f.StarSource.clip!.name;
            seen[name] = seen.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(3, seen.Count);
        Assert.All(seen.Values, n => Assert.InRange(n, 70, 130));
    }

    [Theory]
    [InlineData("star song")]
    [InlineData("open button")]
    [InlineData("close button")]
    public void An_empty_set_plays_nothing(string which)
    {
        // All three sets are emptied, so each case shows that its own call copes with nothing to
        // draw from.
        Sounds._vireVodizod = [];
        Sounds._buttonConfirm = [];
        Sounds._buttonBack = [];
        Action play = which switch
        {
            "star song" => VireVodizod.PlayRandomStarSong,
            "open button" => VireVodizod.PlayRandomOpenButton,
            _ => VireVodizod.PlayRandomCloseButton,
        };
        play();
        Assert.Null(Playing(_f.StarSource));
        Assert.Null(Playing(_f.ButtonSource));
        Assert.Equal(0, AudioMixer.Current.PlayingCount);
    }

    [Fact]
    public void A_star_song_plays_once_to_its_end_even_when_an_activation_starts()
    {
        VireVodizod.PlayRandomStarSong();
        Assert.Equal((1f, false), (_f.StarSource.volume, _f.StarSource.loop));
        var song = Playing(_f.StarSource);
        Assert.NotNull(song);

        // The activation's voice and frequency use other sources, so the song must go on
        // undisturbed.
        MediaPlayerManager.PlayActivation(Entry(), 0);
        // The two checks, at 3.9 s and 4.1 s, bracket the song's end.
        _f.Host.RunSeconds(3.9f);
        Assert.Equal(song, Playing(_f.StarSource));
        _f.Host.RunSeconds(0.2f);
        Assert.False(VireVodizodMediaPlayer.IsPlaying());
    }

    [Fact]
    public void The_star_song_player_can_start_later_and_fades_out_when_stopped()
    {
        var clip = Sounds._vireVodizod[1];
        // Here the arguments are the clip, the delay and the loop flag; the overload used further
        // down takes no delay.
        VireVodizodMediaPlayer.PlayAudio(clip, 0.5f, true);
        // Checked at 0.45 s and again at 0.55 s, either side of the 0.5 s delay.
        _f.Host.RunSeconds(0.45f);
        Assert.False(VireVodizodMediaPlayer.IsPlaying());
        _f.Host.RunSeconds(0.1f);
        Assert.Equal("StarSong02", Playing(_f.StarSource));
        Assert.True(_f.StarSource.loop);

        VireVodizodMediaPlayer.StopPlaying();
        _f.Host.RunSeconds(0.15f);
        Assert.InRange(_f.StarSource.volume, 0.3f, 0.7f);
        _f.Host.RunSeconds(0.2f);
        Assert.False(VireVodizodMediaPlayer.IsPlaying());

        // A new song is not cut by that fade.
        VireVodizodMediaPlayer.StopPlaying();
        _f.Host.RunSeconds(0.1f);
        VireVodizodMediaPlayer.PlayAudio(clip, false);
        // Outlasts a whole fade, so one left running would have lowered the volume by the time it
        // is read.
        _f.Host.RunSeconds(0.4f);
        Assert.Equal((1f, "StarSong02"), (_f.StarSource.volume, Playing(_f.StarSource)));
    }
}
