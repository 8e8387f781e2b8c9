namespace Kestra.Engine;

public sealed partial class World
{
    WorldAudio? _audio;

    /// <summary>What this world played: the listener volume and the log of sounds heard.</summary>
    public WorldAudio Audio => _audio ??= new WorldAudio(this);
}
