using Kestra.Game.Callbacks;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Profile;
using Kestra.Game.Settings;

namespace Kestra.Game.Content;

/// <summary>Registers the game's scenes, templates and services with a world.</summary>
public static partial class GameContent
{
    public const string FirstScreenScene = "first_screen";
    public const string BootstrapScene = "bootstrap";
    public const string TitleScene = "title";
    public const string OfflineMatchScene = "offline_playground";
    public const string NetworkMapScene = "halden_playground";
    public const string LocalizationManagerObjectName = "LocalizationManager";

    /// <summary>The network map's scene index: the first after the menus' scenes.</summary>
    public const int NetworkMapSceneIndex = (int)LevelIndex.Challenges + 1;

    /// <summary>Makes a world ready to run the game from its first screen.</summary>
    public static World CreateWorld(WorldOptions options)
    {
        var world = new World(options);
        Register(world);
        return world;
    }

    public static void Register(World world)
    {
        using var _ = world.Enter();
        world.Templates.Include(SharedTemplates.Value);
        ConfigurePickupPhysics(world);
        RegisterScenes(world);
        world.Services.Register(new MatchWorldContent(CreateWorld));
    }

    // The recipes hold nothing of a world (they reach it through the object they build on), so one catalogue of
    // them serves every world of the process instead of each world making its own.
    static readonly Lazy<TemplateCatalog> SharedTemplates = new(() =>
    {
        var t = new TemplateCatalog();
        RegisterTemplates(t);
        t.Freeze();
        return t;
    });

    /// <summary>Templates, one contribution per area of the game.</summary>
    static void RegisterTemplates(TemplateCatalog t)
    {
        RegisterDressingTemplates(t);
        RegisterPitchTemplates(t);
        RegisterPlayerTemplates(t);
        RegisterChallengeTemplates(t);
        RegisterBossTemplates(t);
    }

    static partial void RegisterPitchTemplates(TemplateCatalog t);
    static partial void RegisterPlayerTemplates(TemplateCatalog t);
    static partial void RegisterChallengeTemplates(TemplateCatalog t);
    static partial void RegisterBossTemplates(TemplateCatalog t);

    static void RegisterScenes(World world)
    {
        var s = world.Scenes;
        s.Add((int)LevelIndex.Credits, CreditsScene, BuildCredits);
        s.Add(0, FirstScreenScene, BuildFirstScreen);
        s.Add((int)LevelIndex.Bootstrap, BootstrapScene, BuildBootstrap);
        var title = s.Add((int)LevelIndex.Title, TitleScene, BuildTitle);
        // A match ends on the title: its build is made at the match's load, not on the way back.
        s.Add((int)LevelIndex.Game, OfflineMatchScene, BuildMatch).BuiltAhead = title;
        s.Add((int)LevelIndex.CampaignBrowser, CampaignScene, BuildCampaignBrowser);
        s.Add((int)LevelIndex.Challenges, ChallengesScene, BuildChallenges);
        s.Add(NetworkMapSceneIndex, NetworkMapScene, BuildNetworkMap);
        RegisterMenuScenes(world);
        RegisterShopScenes(world);
    }

    static partial void BuildFirstScreenContent(World world);
    static partial void BuildTitleContent(World world);
    static partial void BuildMatchHud(World world);
    static partial void BuildMatchExtras(World world);

    static void BuildFirstScreen(World world) => BuildFirstScreenContent(world);

    /// <summary>The three persistent managers with their scene values.</summary>
    static void BuildBootstrap(World world)
    {
        ReplaceEarlyManagers(world);
        var gm = world.CreateObject(Grid.GameManagerObjectName).AddComponent<K_GameManager>();
        ConfigureGameManager(world, gm);
        var network = world.CreateObject(Grid.NetworkManagerObjectName);
        network.AddComponent<K_NetworkManager>();
        K_NetworkManagerCallbacks.AddFor(network, server: world.Services.Find<NetworkLaunch>()?.IsServer == true);
        world.CreateObject(Grid.SaveStateManagerObjectName).AddComponent<K_GoogleCloud>();
        world.CreateObject(LocalizationManagerObjectName).AddComponent<LocalizationManager>();
        BuildServicesContent(world);
    }

    /// <summary>
    /// A read of the registry before this scene (a harness or tool watching the world from its first frame) made
    /// bare managers on the spot: no templates, no network listener, their start-up run outside this scene. Kept,
    /// they would hold the registry for good and no online match could begin; they give way to the scene's own.
    /// </summary>
    static void ReplaceEarlyManagers(World world)
    {
        bool replaced = false;
        foreach (var name in (ReadOnlySpan<string>)[Grid.GameManagerObjectName, Grid.NetworkManagerObjectName, Grid.SaveStateManagerObjectName])
        {
            if (world.FindObject(name) is not { } early) continue;
            Component.DestroyImmediate(early);
            replaced = true;
        }
        if (!replaced) return;
        Grid.Forget();
        Log.Warning("The managers were read before the bootstrap scene; the scene's own managers replace them.");
    }

    static void ConfigureGameManager(World world, K_GameManager gm)
    {
        ConfigurePitch(world, gm);
        ConfigurePlayers(world, gm);
        ConfigureOpponents(world, gm);
        ConfigureBoss(world, gm);
    }

    static partial void ConfigurePitch(World world, K_GameManager gm);
    static partial void ConfigurePlayers(World world, K_GameManager gm);
    static partial void ConfigureOpponents(World world, K_GameManager gm);
    static partial void ConfigureBoss(World world, K_GameManager gm);

    static void BuildTitle(World world) => BuildTitleContent(world);
    /// <summary>The match scene: the pitch's scene parts, the HUD and the rest.</summary>
    static void BuildMatch(World world)
    {
        BuildMatchArena(world);
        BuildMatchHud(world);
        BuildMatchExtras(world);
        BuildMatchScreen(world);
        BuildMatchChallengeHud(world);
        BuildMatchDialogs(world);
        BuildBossScene(world);
    }
}
