/*
 * Tests a playlist player that makes no sound but keeps a record of what it would have played. One
 * test walks through starting, stopping and muting and then compares the whole record; the other
 * checks that calls without a name are logged as errors and change nothing.
 */
using Kestra.Engine;

namespace Kestra.Services.Tests.Music;

public class LocalMusicPlaylistTests
{
    [Fact]
    public void The_playlist_plays_stops_and_mutes_by_name_and_logs_what_it_played()
    {
        var music = new LocalMusicPlaylist();

        music.StartPlaylist("KestraPlaylist");
        // Starting the playlist that is already playing adds no second entry to the record.
        music.StartPlaylist("KestraPlaylist");
        music.TriggerClip("Welcome to the Show");
        Assert.Equal("KestraPlaylist", music.PlayingPlaylist);
        Assert.Equal("Welcome to the Show", music.PlayingClip);

        // Only the playlist that is playing can be stopped, so another name leaves it running.
        music.StopPlaylist("Other");
        Assert.Equal("KestraPlaylist", music.PlayingPlaylist);
        music.StopPlaylist("KestraPlaylist");
        music.MutePlaylist("KestraPlaylist");
        Assert.Null(music.PlayingPlaylist);
        // Stopping the playlist clears its clip as well.
        Assert.Null(music.PlayingClip);
        Assert.True(music.IsMuted("KestraPlaylist"));

        music.UnmutePlaylist("KestraPlaylist");
        music.StartPlaylist("KestraPlaylist");
        // The mute comes after the start, so the third entry says false and the clip that follows
        // says true: each entry keeps the state at its own moment.
        music.MutePlaylist("KestraPlaylist");
        music.TriggerClip("Welcome to the Show");
        music.StopPlaylist("KestraPlaylist");
        // No playlist is running, so the entry has a null playlist and is not muted, although
        // KestraPlaylist itself still is.
        music.TriggerClip("Alone");

        Assert.Equal(
            [
                new PlayedMusic("KestraPlaylist", null, false),
                new PlayedMusic("KestraPlaylist", "Welcome to the Show", false),
                new PlayedMusic("KestraPlaylist", null, false),
                new PlayedMusic("KestraPlaylist", "Welcome to the Show", true),
                new PlayedMusic(null, "Alone", false),
            ],
            music.Played);
    }

    [Fact]
    public void A_call_without_a_name_is_an_error_and_changes_nothing()
    {
        using var world = new World();
        var music = new LocalMusicPlaylist();
        // The player is given no world; entering one is what brings its errors into this world's
        // log.
        using (world.Enter())
        {
            music.StartPlaylist("");
            music.TriggerClip("");
            music.MutePlaylist("");
        }
        Assert.Null(music.PlayingPlaylist);
        Assert.Empty(music.Played);
        Assert.Equal(3, world.Log.ErrorCount);
        Assert.True(world.Log.Contains("Music: cannot start a playlist without a name.", LogLevel.Error));
    }
}
