using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// One sound that started: the clip's name, where it played, its volume (the source's volume times any one-shot
/// scale), the listener volume at that moment and the frame.
/// </summary>
public readonly record struct AudioLogEntry(string Clip, Vector3 Position, float Volume, float ListenerVolume, long Frame)
{
    /// <summary>How loud it reached the listener.</summary>
    public float Loudness => Volume * ListenerVolume;
}
