/*
 * Implements the manager's hooks for sound and offline time: playlist calls go to the current
 * MusicPlaylist, clips play at a point in space, and elapsed seconds come from a cached Timer.
 */
using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Managers;

public partial class K_GameManager
{
    partial void StartPlaylist() => MusicPlaylist.Current.StartPlaylist(Playlist);
    partial void StopPlaylist() => MusicPlaylist.Current.StopPlaylist(Playlist);
    partial void MutePlaylist() => MusicPlaylist.Current.MutePlaylist(Playlist);
    partial void UnmutePlaylist() => MusicPlaylist.Current.UnmutePlaylist(Playlist);
    partial void TriggerPlaylistClip(string clip) => MusicPlaylist.Current.TriggerClip(clip);
    partial void ReadOfflineSeconds(ref float seconds)
    {
        // The timer is fetched again once the cached one no longer exists; with none, the seconds
        // read 0.
        var timer = _offlineTimer.Exists() ? _offlineTimer : _offlineTimer = Timer.ins;
        seconds = timer?.secondsCount ?? 0;
    }

    Timer? _offlineTimer;
    partial void PlayClip(AudioClip clip, Vector3 position, float volume) => AudioSource.PlayClipAtPoint(clip, position, volume);
}
