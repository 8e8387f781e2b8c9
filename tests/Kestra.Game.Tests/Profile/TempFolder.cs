namespace Kestra.Game.Tests.Profile;

/// <summary>A fresh data folder under the system's temporary folder, removed with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("kestra-").FullName;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
