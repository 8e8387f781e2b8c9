/*
 * Gives the service tests a complete world with simulated ads, device, analytics, notifications
 * and links, each exposed as a property for scripting and inspection. The constructor registers
 * the services and scenes but does not boot, so a test can still replace a service or store
 * preferences before calling Boot. After that, tests step the world and reach its ambient state
 * through In. RewardScreen is a small receiver that notes which rewards it was granted and on
 * which thread.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Profile;
using Kestra.Services;
using Kestra.Game.Ads;
using Kestra.Game.Managers;
using Kestra.Game.OnlineDatabase;
using Kestra.Game.Profile;
using Kestra.Game.Settings;

namespace Kestra.Game.Tests.Services;

/// <summary>
/// A device world on a temporary data folder with the embedded services registered where tests can script them.
/// Scene 1 holds whatever <see cref="Build"/> adds (the persistent services by default); scene 2 is an empty menu
/// to load when a test needs the first scene gone.
/// </summary>
public sealed class ServicesWorld : IDisposable
{
    readonly TempFolder _folder;
    /// <summary>
    /// Only a folder created here is deleted on disposal. One passed in stays with the caller,
    /// which lets several worlds in turn act as launches on the same data.
    /// </summary>
    readonly bool _ownsFolder;

    public ServicesWorld(TempFolder? folder = null, Action<World>? build = null, bool prefillManagers = true, IFileSystem? files = null, bool inBackground = false)
    {
        _ownsFolder = folder is null;
        _folder = folder ?? new TempFolder();
        // The fixed seed makes unscripted random choices repeat from run to run.
        World = new World(new WorldOptions { DataPath = _folder.Path, Seed = 7, Files = files, WritesInBackground = inBackground });
        Ads = new SimulatedAdsSdk(World);
        PluginAds = new LocalPluginAdController(World);
        Device = new LocalDevice(World) { StartTime = new DateTime(2026, 3, 1, 12, 0, 0) };
        Analytics = new LocalAnalytics(_folder.Path);
        // Now is a delegate, so the notifications follow the device clock as it moves instead of
        // keeping the time of construction.
        Notifications = new LocalNotifications(_folder.Path) { Now = () => Device.LocalNow };
        Links = new LocalLinkOpener();
        World.Services.Register<IAdsSdk>(Ads);
        World.Services.Register<IPluginAdController>(PluginAds);
        World.Services.Register<IDeviceInfo>(Device);
        World.Services.Register<IAnalytics>(Analytics);
        World.Services.Register<ILocalNotifications>(Notifications);
        World.Services.Register<ILinkOpener>(Links);
        World.Services.Register<IGameServices>(new LocalGameServices(World));
        World.Services.Register<IMusicPlaylist>(new LocalMusicPlaylist());
        World.Scenes.Add(1, "services", w =>
        {
            // The managers are created before the caller's own objects, so those can rely on them.
            // Tests that need none of them pass false.
            if (prefillManagers)
            {
                w.CreateObject(Grid.GameManagerObjectName).AddComponent<K_GameManager>();
                w.CreateObject(Grid.NetworkManagerObjectName).AddComponent<K_NetworkManager>();
                w.CreateObject(Grid.SaveStateManagerObjectName).AddComponent<K_GoogleCloud>();
            }
            (build ?? BuildServices)(w);
        });
        World.Scenes.Add(2, "menu", _ => { });
    }

    public World World { get; }
    public SimulatedAdsSdk Ads { get; }
    public LocalPluginAdController PluginAds { get; }
    public LocalDevice Device { get; }
    public LocalAnalytics Analytics { get; }
    public LocalNotifications Notifications { get; }
    public LocalLinkOpener Links { get; }
    public string DataPath => _folder.Path;

    public static void BuildServices(World w)
    {
        w.CreateObject("AdmobManager").AddComponent<AdmobManager>().Android_reward_ID = "reward-unit";
        var online = w.CreateObject("UserDataHandle");
        online.AddComponent<UserDataHandle>();
        online.AddComponent<K_ApplicationExit>();
        w.CreateObject("FirebaseEvents").AddComponent<FirebaseEvents>();
    }

    public void Boot() => World.Boot(1);

    /// <summary>
    /// Ambient lookups such as Grid, Prefs and PlatformServices resolve against the entered world,
    /// so reads from a test go through here. The world is left again even when the delegate throws.
    /// </summary>
    public T In<T>(Func<T> read)
    {
        using (World.Enter()) return read();
    }

    public void In(Action act)
    {
        using (World.Enter()) act();
    }

    /// <summary>
    /// Fails the test if the condition is still false after maxFrames, so a stuck wait ends with a
    /// message instead of hanging.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 2000) => Assert.True(World.RunUntil(condition, maxFrames), "the condition was not met in time");

    public void Dispose()
    {
        // The world goes first, since it may still be writing into the folder.
        World.Dispose();
        if (_ownsFolder) _folder.Dispose();
    }
}

/// <summary>A screen that grants rewards and records them.</summary>
public sealed class RewardScreen : Component, IRewardedAdReceiver
{
    public RewardType Handles = RewardType.MoreChance;
    public int Coins;
    public readonly List<RewardType> Granted = [];
    /// <summary>
    /// Holds one entry per grant, in step with Granted, so a test can check which thread delivered
    /// each reward.
    /// </summary>
    public readonly List<int> GrantedOnThreads = [];

    public bool Receives(RewardType reward) => reward == Handles;

    public void GrantReward(RewardType reward)
    {
        Granted.Add(reward);
        GrantedOnThreads.Add(Environment.CurrentManagedThreadId);
    }
    public int CoinsWhenGone(RewardType reward) => Coins;
}
