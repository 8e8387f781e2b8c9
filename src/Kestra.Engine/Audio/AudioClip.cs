namespace Kestra.Engine;

public sealed class AudioClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
}
