using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Profile;

namespace Kestra.Game.Tests.Profile;

/// <summary>
/// A device world on a temporary data folder with a scripted game-services account, for the persistent managers.
/// Scene 1 stands for the bootstrap scene and 2 for the title; neither is named like the real bootstrap scene, so
/// the game manager's own start-up move stays out of the way.
/// </summary>
public sealed class ManagerWorld : IDisposable
{
    readonly TempFolder _folder = new();

    public ManagerWorld(bool signInSucceeds = true)
    {
        World = new World(new WorldOptions { DataPath = _folder.Path });
        Services = new LocalGameServices(World) { SignInSucceeds = signInSucceeds, Leaderboards = { "leaderboard_top_players" } };
        World.Services.Register<IGameServices>(Services);
        World.Services.Register<IMusicPlaylist>(Music);
        World.Scenes.Add(1, "first managers", _ => { });
        World.Scenes.Add(2, "title menu", _ => { });
        World.Scenes.Add(3, "match", _ => { });
    }

    public World World { get; }
    public LocalGameServices Services { get; }
    public LocalMusicPlaylist Music { get; } = new();
    public string DataPath => _folder.Path;
    public string SavePath => DataPath + "/save.dat";

    /// <summary>The events sent on the current match instance's bus, once <see cref="ListenOnCurrentBus"/> ran.</summary>
    public List<GameEvent> Sent { get; } = [];

    /// <summary>Records what the game manager's current bus carries from now on.</summary>
    public void ListenOnCurrentBus(params GameEvent[] events)
    {
        using (World.Enter())
        {
            var bus = Grid.GameManager.CurrentInstance.EventManager;
            foreach (var e in events) bus.RegisterListener(e, d => Sent.Add(d.GameEvent));
        }
    }

    /// <summary>
    /// The save-state manager made once the game manager's current bus exists and is listened to. An empty
    /// manager object lets the registry fill without making the save-state manager itself.
    /// </summary>
    public K_GoogleCloud ManagerMadeAfterListening(params GameEvent[] events)
    {
        SceneObject holder;
        using (World.Enter()) holder = new SceneObject(Grid.SaveStateManagerObjectName);
        ListenOnCurrentBus(events);
        using (World.Enter()) return holder.AddComponent<K_GoogleCloud>();
    }

    public K_GoogleCloud Manager()
    {
        using (World.Enter()) return Grid.SaveStateManager;
    }

    public void WriteProfile(K_GoogleCloud.SaveState state)
    {
        using (World.Enter()) Assert.True(SaveStateFile.Save(DataPath, state));
    }

    public void Dispose()
    {
        World.Dispose();
        _folder.Dispose();
    }
}
