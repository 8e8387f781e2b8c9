namespace Kestra.Engine;

/// <summary>The ears of the scene, on the local player; <see cref="Volume"/> is the current world's master volume.</summary>
public sealed class AudioListener : Component
{
    public static float Volume
    {
        get => CurrentWorld.Audio.ListenerVolume;
        set => CurrentWorld.Audio.ListenerVolume = value;
    }

    static World CurrentWorld => World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
}
