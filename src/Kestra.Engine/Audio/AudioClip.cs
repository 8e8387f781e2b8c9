namespace Kestra.Engine;

/// <summary>A sound known by name and length in seconds; no samples are kept.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        if (!(float.IsFinite(length) && length >= 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is a number of seconds, at least 0.");
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
    public override string ToString() => Name;
}
