namespace Kestra.Engine;

/// <summary>What <see cref="SafeFile.Load{T}"/> found: the value and where it came from (none: start fresh).</summary>
public readonly record struct LoadedFile<T>(T? Value, FileOrigin Origin)
{
    public bool Found => Origin != FileOrigin.None;
}
