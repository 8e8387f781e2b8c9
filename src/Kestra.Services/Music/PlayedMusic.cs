namespace Kestra.Services;

/// <summary>
/// One entry of what the playlist played: a playlist started (<see cref="Clip"/> null) or a clip triggered on
/// the playlist then playing (<see cref="Playlist"/> null when none was). Muted entries were played silently.
/// </summary>
public readonly record struct PlayedMusic(string? Playlist, string? Clip, bool Muted);
