using Timer = Kestra.Game.Managers.Timer;

namespace Kestra.Game.Managers;

public partial class K_GameManager
{
    partial void StartPlaylist() => MusicPlaylist.Current.StartPlaylist(Playlist);
    partial void StopPlaylist() => MusicPlaylist.Current.StopPlaylist(Playlist);
    partial void MutePlaylist() => MusicPlaylist.Current.MutePlaylist(Playlist);
    partial void UnmutePlaylist() => MusicPlaylist.Current.UnmutePlaylist(Playlist);
    partial void TriggerPlaylistClip(string clip) => MusicPlaylist.Current.TriggerClip(clip);
    partial void ReadOfflineSeconds(ref float seconds) => seconds = Timer.ins?.secondsCount ?? 0;
    partial void PlayClip(AudioClip clip, Vector3 position, float volume) => AudioSource.PlayClipAtPoint(clip, position, volume);
}
