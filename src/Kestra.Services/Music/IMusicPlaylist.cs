namespace Kestra.Services;

/// <summary>The music playlist package: named playlists that play, stop and mute, and clips triggered by name.</summary>
public interface IMusicPlaylist
{
    /// <summary>The playlist playing now; null when none is.</summary>
    string? PlayingPlaylist { get; }

    /// <summary>The clip last triggered; cleared when a playlist starts or stops.</summary>
    string? PlayingClip { get; }

    bool IsMuted(string playlist);

    /// <summary>Plays the playlist from its start, in place of any other; nothing when it already plays.</summary>
    void StartPlaylist(string name);

    /// <summary>Stops the playlist when it is the one playing.</summary>
    void StopPlaylist(string name);

    void MutePlaylist(string name);
    void UnmutePlaylist(string name);

    /// <summary>Jumps to the named clip.</summary>
    void TriggerClip(string clipName);
}
