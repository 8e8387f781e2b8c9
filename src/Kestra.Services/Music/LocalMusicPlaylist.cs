/*
 * Keeps which playlist plays, the last clip and the muted names in memory. Starting a playlist or
 * triggering a clip also appends to the played log. The methods that change state first check the
 * name, and a null or empty one only logs an error.
 */
using Kestra.Engine;

namespace Kestra.Services;

/// <summary>The embedded music playlist: plays nothing aloud, and keeps its state and a log of what it played.</summary>
public sealed class LocalMusicPlaylist : IMusicPlaylist
{
    /// <summary>
    /// Kept by name apart from what plays, so a mute can precede the start and outlasts a stop.
    /// </summary>
    readonly HashSet<string> _muted = new(StringComparer.Ordinal);
    readonly List<PlayedMusic> _played = [];

    public string? PlayingPlaylist { get; private set; }
    public string? PlayingClip { get; private set; }

    /// <summary>What was played, in order.</summary>
    public IReadOnlyList<PlayedMusic> Played => _played;

    public bool IsMuted(string playlist) => _muted.Contains(playlist);

    public void StartPlaylist(string name)
    {
        // Restarting the playing playlist keeps its clip and logs no second entry.
        if (!Named(name, "start a playlist") || PlayingPlaylist == name) return;
        PlayingPlaylist = name;
        PlayingClip = null;
        // The entry holds the mute state of this moment; later muting leaves it as it is.
        _played.Add(new PlayedMusic(name, null, IsMuted(name)));
    }

    public void StopPlaylist(string name)
    {
        if (!Named(name, "stop a playlist") || PlayingPlaylist != name) return;
        PlayingPlaylist = null;
        PlayingClip = null;
    }

    public void MutePlaylist(string name)
    {
        if (Named(name, "mute a playlist")) _muted.Add(name);
    }

    public void UnmutePlaylist(string name)
    {
        if (Named(name, "unmute a playlist")) _muted.Remove(name);
    }

    public void TriggerClip(string clipName)
    {
        if (!Named(clipName, "trigger a clip")) return;
        PlayingClip = clipName;
        // With no playlist playing, the entry has a null playlist and counts as unmuted.
        _played.Add(new PlayedMusic(PlayingPlaylist, clipName, PlayingPlaylist is { } playlist && IsMuted(playlist)));
    }

    static bool Named(string name, string what)
    {
        if (!string.IsNullOrEmpty(name)) return true;
        Log.Error($"Music: cannot {what} without a name.");
        return false;
    }
}
