using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// The sound of one world. Nothing is mixed; every sound that starts is written to a bounded log so that tests and
/// programs can tell what a person would have heard.
/// </summary>
public sealed class WorldAudio
{
    const int Capacity = 1024;

    readonly World _world;
    AudioLogEntry[] _ring;
    int _start, _count;
    float _listenerVolume = 1f;
    // A match fills most of the log, so the ring is made full size; a world's end hands it to the thread's next
    // world (a server's or a bench's next match), which reads only what it wrote itself.
    internal WorldAudio(World world)
    {
        _world = world;
        _ring = SpareArrays<AudioLogEntry>.Take(Capacity);
    }

    /// <summary>At the world's end: the log is let go, its ring kept by the thread for the next world.</summary>
    internal void Retire()
    {
        SpareArrays<AudioLogEntry>.Give(ref _ring, Capacity);
        _start = 0;
        _count = 0;
    }

    /// <summary>The master volume of everything heard, 0 (silent) to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>Sounds started since the world began, including those the bounded log has let go.</summary>
    public long TotalPlayed { get; private set; }

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyList<AudioLogEntry> Entries
    {
        get
        {
            var list = new AudioLogEntry[_count];
            for (int i = 0; i < _count; i++) list[i] = _ring[(_start + i) % Capacity];
            return list;
        }
    }

    public int Count => _count;

    /// <summary>Whether the named clip was heard since the log was last cleared.</summary>
    public bool Played(string clip)
    {
        for (int i = 0; i < _count; i++) if (_ring[(_start + i) % Capacity].Clip == clip) return true;
        return false;
    }

    public void Clear() { _start = 0; _count = 0; }

    internal void Record(AudioClip clip, Vector3 position, float volume)
    {
        var entry = new AudioLogEntry(clip.Name, position, volume, _listenerVolume, _world.Time.Frame);
        if (_ring.Length == 0) _ring = SpareArrays<AudioLogEntry>.Take(Capacity);
        if (_count < Capacity) _ring[(_start + _count++) % Capacity] = entry;
        else { _ring[_start] = entry; _start = (_start + 1) % Capacity; }
        TotalPlayed++;
    }
}
