using Kestra.Services;

namespace Kestra.Game.Managers;

/// <summary>The current world's music playlist: whatever the program or a test registered, else the embedded one.</summary>
public static class MusicPlaylist
{
    public static IMusicPlaylist Current =>
        (World.Current ?? throw new InvalidOperationException("No world is running on this thread."))
            .Services.GetOrAdd<IMusicPlaylist>(static () => new LocalMusicPlaylist());
}
