using Kestra.Engine;

namespace Kestra.Services.Tests.GameServices;

/// <summary>Runs of the program on one data folder, each a world of its own, all ended with the test.</summary>
public abstract class GameServicesRuns : IDisposable
{
    readonly TempFolder _folder = new();
    readonly List<World> _worlds = [];

    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
        _folder.Dispose();
    }

    protected string StatePath => Path.Combine(_folder.Path, LocalGameServices.FileName);

    protected World NewWorld()
    {
        var world = new World(new WorldOptions { DataPath = _folder.Path });
        _worlds.Add(world);
        return world;
    }
}
