using Kestra.Engine;
using Kestra.Game.Tests.Profile;
using Kestra.Game.Campaign;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Profile;

namespace Kestra.Game.Tests.Campaign;

/// <summary>
/// The game from its first screen on a fresh data folder and a virtual clock, on its title; tests set the profile
/// and open the campaign or challenge screen as the menus would.
/// </summary>
sealed class ScreenWorld : IDisposable
{
    readonly TempFolder _folder = new();
    public readonly World World;
    readonly World.Scope _scope;

    public ScreenWorld(int seed = 5, int lang = 1)
    {
        World = GameContent.CreateWorld(new WorldOptions { Seed = seed, DataPath = _folder.Path });
        _scope = World.Enter();
        Prefs.SetInt(PrefKeys.Lang, lang);
        World.Boot(0);
        Assert.True(World.RunUntil(() => SceneManager.ActiveSceneIndex == (int)LevelIndex.Title && BacktoMainMenu.ins is not null, 500));
    }

    public string DataPath => _folder.Path;
    public K_GoogleCloud.SaveState Profile => Grid.SaveStateManager.CurrentSaveState;
    public CharacterRoster Roster => CharacterRoster.Current!;

    /// <summary>The profile as the file on disk holds it.</summary>
    public K_GoogleCloud.SaveState SavedProfile() => SaveStateFile.Load(DataPath).State;

    public void Open(LevelIndex scene, int frames = 2)
    {
        SceneManager.LoadScene((int)scene);
        World.RunFrames(frames);
    }

    public K_EnemyCampaignAvatar[] Avatars() =>
        [.. World.FindObjectsOfType<K_EnemyCampaignAvatar>().OrderBy(a => a.LevelIndex)];

    public static string PortraitState(K_EnemyCampaignAvatar a) => a.PortraitAnimator!.GetCurrentState(0).Name;

    public SceneObject Find(string name) => World.FindObject(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    public void Press(string name)
    {
        var button = Find(name).GetComponent<Button>()!;
        Assert.True(button.IsInteractable, name + " can't be pressed");
        button.Click();
    }

    public string[] Errors() => [.. World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
        _folder.Dispose();
    }
}
