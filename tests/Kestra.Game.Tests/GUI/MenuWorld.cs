using Kestra.Engine;
using Kestra.Game.Tests.Profile;
using Kestra.Game.Content;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.GUI;

/// <summary>A game booted to its title menu, with taps on widgets by name as a person makes them.</summary>
public sealed class MenuWorld : IDisposable
{
    readonly TempFolder? _ownFolder;

    public MenuWorld(string? dataPath = null, int seed = 5, Action<World>? beforeBoot = null, DateTime? start = null)
    {
        if (dataPath is null) { _ownFolder = new TempFolder(); dataPath = _ownFolder.Path; }
        DataPath = dataPath;
        World = GameContent.CreateWorld(new WorldOptions { DataPath = dataPath, Clock = new VirtualClock(), Seed = seed, StartDate = start });
        Input = new ScriptedInput(World);
        beforeBoot?.Invoke(World);
        World.Boot(0);
        Assert.True(World.RunUntil(() => World.ActiveScene?.Index == (int)LevelIndex.Title, 500));
        // A person looks at the title for a moment: its panels have opened.
        World.RunFrames(15);
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public string DataPath { get; }

    public int Scene => World.ActiveScene?.Index ?? -1;

    /// <summary>The shown object of that name.</summary>
    public SceneObject Find(string name)
    {
        using var _ = World.Enter();
        return SceneObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not shown");
    }

    public bool IsShown(string name) { using var _ = World.Enter(); return SceneObject.Find(name) is not null; }

    /// <summary>Taps the named widget's centre and lets half a second pass.</summary>
    public void Tap(string name)
    {
        var rect = Find(name).GetComponent<RectTransform>()!;
        Input.Tap(0, rect.ScreenRect.Center);
        World.RunFrames(25);
    }

    public T Get<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    public bool Logged(string text) => World.Log.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        World.Dispose();
        _ownFolder?.Dispose();
    }
}
