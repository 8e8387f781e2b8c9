namespace Kestra.Engine.Tests.Core;

/// <summary>
/// A scene built ahead (made once the scene before it has loaded, put in at its own load) against the same scene
/// built at its load: the same hooks in the same frames and order, the same serials, update order and indexes, the
/// same log; and while the scene before it is up, nothing of it is in the world.
/// </summary>
public class SceneBuiltAheadTests
{
    sealed class Recorded : Component
    {
        public List<string>? Into;
        void Note(string hook) => Into!.Add($"{Name}.{hook} frame {World.Time.Frame} order {_order} serial {SceneObject._serial}");
        protected internal override void OnCreate() => Note("create");
        protected internal override void OnEnabled() => Note("enabled");
        protected internal override void OnStart() => Note("start");
        protected internal override void OnFrame() { if (World.Time.Frame % 5 == 0) Note("frame"); }
        protected internal override void OnDestroyed() => Note("destroyed");
        void Invoked() => Note("invoked");
        public System.Collections.IEnumerator Ticks()
        {
            for (int i = 0; i < 3; i++) { Note($"routine {i}"); yield return null; }
        }
    }

    sealed class Polled(List<string> into, World world) : IFrameSystem
    {
        public void OnPoll() { if (world.Time.Frame % 5 == 0) into.Add($"system poll frame {world.Time.Frame}"); }
        public void OnFixedStep() { }
        public void OnSend() { }
        public FramePoints Points => FramePoints.Poll;
    }

    // Besides logging, throwing and destroying, each of the others acts on the world in a way that is not noted: a
    // build ahead that does one is given up, as one that destroys is.
    public enum Misstep
    {
        None, Logs, Throws, Destroys, StartsRoutine, Invokes, AddsSystem, LoadsScene, LoadsSceneAsync, SetsPreference,
        DeletesPreference, SavesPreferences, Finds, FindsWithTag, FindsAllWithTag, FindsOfType, FindsAllOfType, Draws,
        WritesFile, WritesFileLater, AppendsToFile, SetsWorldLocal,
    }

    static readonly WorldLocal<long> Local = new();

    const int Menu = 1, Play = 2, Other = 3;

    static byte[] Frame(World w) => System.Text.Encoding.UTF8.GetBytes($"frame {w.Time.Frame};");

    // What a find gave, marked so that a find that saw the scene up now shows in the world.
    static void Mark(SceneObject? found) { if (found is not null) found.Name = "found"; }

    static World Made(bool ahead, Misstep misstep, List<string> hooks, List<long> builds)
    {
        var world = new World();
        void Add(SceneObject o) => o.AddComponent<Recorded>().Into = hooks;
        var menu = world.Scenes.Add(Menu, "menu", w =>
        {
            builds.Add(w.Time.Frame);
            var root = w.CreateObject("menu");
            Add(root);
            var panel = w.CreateObject("panel");
            panel.Transform.SetParent(root.Transform, keepWorld: false);
            panel.SetActive(false);
            Add(panel);
            var button = w.CreateObject("button");
            button.Transform.SetParent(root.Transform, keepWorld: false);
            Add(button);
            button.Name = "renamed";
            button.Tag = "tagged";
            panel.SetActive(true);
            var late = w.CreateObject("late");
            Add(late);
            late.SetActive(false);
            switch (misstep)
            {
                case Misstep.Logs: Log.Warning("the menu warns"); break;
                case Misstep.Throws: throw new InvalidOperationException("the menu breaks");
                case Misstep.Destroys: Component.Destroy(late); break;
                case Misstep.StartsRoutine: root.GetComponent<Recorded>()!.StartRoutine(root.GetComponent<Recorded>()!.Ticks()); break;
                case Misstep.Invokes: root.GetComponent<Recorded>()!.Invoke("Invoked", 0.05f); break;
                case Misstep.AddsSystem: w.AddSystem(new Polled(hooks, w)); break;
                // Not at the boot: there a load would be applied inside the boot's own build.
                case Misstep.LoadsScene when w.Time.Frame > 0: SceneManager.LoadScene(Other); break;
                case Misstep.LoadsSceneAsync: SceneManager.LoadSceneAsync(Other); break;
                case Misstep.SetsPreference: w.Prefs.SetInt("menu", (int)w.Time.Frame); break;
                case Misstep.DeletesPreference: w.Prefs.DeleteKey("player"); break;
                case Misstep.SavesPreferences: w.Prefs.Save(); break;
                case Misstep.Finds: Mark(SceneObject.Find("player")); break;
                case Misstep.FindsWithTag: Mark(SceneObject.FindWithTag("playing")); break;
                case Misstep.FindsAllWithTag: Mark(SceneObject.FindAllWithTag("playing").FirstOrDefault()); break;
                case Misstep.FindsOfType: Mark(Component.FindObjectOfType<Recorded>()?.SceneObject); break;
                case Misstep.FindsAllOfType: Mark(Component.FindObjectsOfType<Recorded>().FirstOrDefault()?.SceneObject); break;
                case Misstep.Draws: button.Name = $"drew {w.Random.Range(0, 1000)}"; break;
                case Misstep.WritesFile: SafeFile.WriteAllBytes(Path.Combine(w.DataPath, "menu.txt"), Frame(w)); break;
                case Misstep.WritesFileLater: SafeFile.WriteLater(Path.Combine(w.DataPath, "menu.txt"), Frame(w)); break;
                case Misstep.SetsWorldLocal: Local.Value = w.Time.Frame + 1; break;
                case Misstep.AppendsToFile: SafeFile.TryAppend(Path.Combine(w.DataPath, "menu.txt"), Frame(w), out _); break;
            }
        });
        world.Scenes.Add(Play, "play", w =>
        {
            var player = w.CreateObject("player");
            player.Tag = "playing";
            Add(player);
            w.Prefs.SetInt("player", 1);
        }).BuiltAhead = ahead ? menu : null;
        world.Scenes.Add(Other, "other", w => Add(w.CreateObject("other")));
        return world;
    }

    // Besides what is compared: the frames the menu's recipe ran in, and each scene's loads with their frames.
    sealed record Run(List<string> Hooks, List<string> Seen, List<string> Log, List<long> Builds, List<(string Scene, long Frame)> Loads);

    static Run Played(bool ahead, Misstep misstep)
    {
        var hooks = new List<string>();
        var seen = new List<string>();
        var builds = new List<long>();
        var loads = new List<(string, long)>();
        using var world = Made(ahead, misstep, hooks, builds);
        world.SceneLoaded += s => loads.Add((s.Name, world.Time.Frame));
        void Look(string when)
        {
            using var _ = world.Enter();
            seen.Add($"{when}: {string.Join(", ", world.Objects.Select(o => $"{o.Name} {o._serial} {o.Scene?.Name}"))}; "
                + $"found {SceneObject.Find("renamed")?._serial} {SceneObject.FindWithTag("tagged")?._serial} {SceneObject.Find("button")?._serial}; "
                + $"stamps {world.HierarchyStamp} {world.UiShape} {world.UiLayout}; "
                + $"preferences {world.Prefs.GetInt("menu", -1)} {world.Prefs.GetInt("player", -1)}; "
                + $"local {Local.In(world)}; "
                + $"file {(File.Exists(Path.Combine(world.DataPath, "menu.txt")) ? File.ReadAllText(Path.Combine(world.DataPath, "menu.txt")) : "none")}; "
                // The game's stream, drawn from here on as the game would: a draw the build ahead made would show.
                + $"draws {world.Random.Range(0, 1 << 30)} {world.Random.Value}");
        }
        world.Boot(Menu);
        world.RunFrames(3);
        Look("menu");
        using (world.Enter()) SceneManager.LoadScene(Play);
        world.RunFrames(1);
        Look("play");
        world.RunFrames(10);
        using (world.Enter()) SceneManager.LoadScene(Menu);
        Look("menu again");
        world.RunFrames(11);
        Look("menu later");
        using (world.Enter()) SceneManager.LoadScene(Play);
        world.RunFrames(3);
        using (world.Enter()) SceneManager.LoadScene(Menu);
        world.RunFrames(3);
        Look("menu a third time");
        return new Run(hooks, seen, [.. world.Log.Entries.Select(e => $"{e.Level} frame {e.Frame}: {e.Text}")], builds, loads);
    }

    [Theory]
    [InlineData(Misstep.None)]
    [InlineData(Misstep.Logs)]
    [InlineData(Misstep.Throws)]
    [InlineData(Misstep.Destroys)]
    [InlineData(Misstep.StartsRoutine)]
    [InlineData(Misstep.Invokes)]
    [InlineData(Misstep.AddsSystem)]
    [InlineData(Misstep.LoadsScene)]
    [InlineData(Misstep.LoadsSceneAsync)]
    [InlineData(Misstep.SetsPreference)]
    [InlineData(Misstep.DeletesPreference)]
    [InlineData(Misstep.SavesPreferences)]
    [InlineData(Misstep.Finds)]
    [InlineData(Misstep.FindsWithTag)]
    [InlineData(Misstep.FindsAllWithTag)]
    [InlineData(Misstep.FindsOfType)]
    [InlineData(Misstep.FindsAllOfType)]
    [InlineData(Misstep.Draws)]
    [InlineData(Misstep.WritesFile)]
    [InlineData(Misstep.WritesFileLater)]
    [InlineData(Misstep.AppendsToFile)]
    [InlineData(Misstep.SetsWorldLocal)]
    public void A_scene_built_ahead_is_put_in_as_a_build_at_its_load_would_leave_the_world(Misstep misstep)
    {
        var atLoad = Played(ahead: false, misstep);
        var ahead = Played(ahead: true, misstep);
        Assert.Equal(atLoad.Hooks, ahead.Hooks);
        Assert.Equal(atLoad.Seen, ahead.Seen);
        Assert.Equal(atLoad.Log, ahead.Log);
        // While the scene before it is up, the one built ahead is nowhere in the world.
        Assert.DoesNotContain("menu", ahead.Seen[1].Split(": ")[1].Split(';')[0]);
        // And it was built ahead: at each load of the scene before it, its way back's recipe ran there and not at
        // the way back; a recipe that missteps ran there once, and from then on at each of its own loads.
        Assert.Equal(atLoad.Loads, ahead.Loads);
        long[] menus = [.. ahead.Loads.Where(l => l.Scene == "menu").Select(l => l.Frame)];
        long[] plays = [.. ahead.Loads.Where(l => l.Scene == "play").Select(l => l.Frame)];
        Assert.Equal(menus, atLoad.Builds);
        Assert.Equal(misstep == Misstep.None ? [menus[0], .. plays] : [menus[0], plays[0], .. menus[1..]], ahead.Builds);
    }

    [Fact]
    public void A_world_used_again_after_it_is_disposed_builds_the_scene_at_its_load_not_the_one_built_before()
    {
        var hooks = new List<string>();
        var builds = new List<long>();
        var world = Made(ahead: true, Misstep.None, hooks, builds);
        world.Boot(Menu);
        using (world.Enter()) SceneManager.LoadScene(Play);
        Assert.Equal(2, builds.Count); // at the boot, and built ahead at the play's load
        world.Dispose();
        world.Boot(Menu);
        Assert.Equal(3, builds.Count);
        using (world.Enter())
            Assert.All(world.Objects, o => Assert.True(o.Scene == world.ActiveScene && !o._destroyed));
        world.Dispose();
    }

    [Fact]
    public void A_first_read_of_the_preferences_from_a_build_ahead_is_left_to_the_load_with_a_damaged_files_line()
    {
        string[] Played(bool ahead)
        {
            using var temp = new Storage.TempFolder();
            File.WriteAllText(temp.File(PrefsStore.FileName), "{ damaged");
            using var world = new World(new WorldOptions { DataPath = temp.Path });
            // Nothing reads the preferences before the way back's build.
            var menu = world.Scenes.Add(Menu, "menu", w => { if (w.Time.Frame > 0) w.CreateObject($"read {w.Prefs.GetInt("menu", 5)}"); });
            world.Scenes.Add(Play, "play", w => w.CreateObject("player")).BuiltAhead = ahead ? menu : null;
            world.Boot(Menu);
            world.RunFrames(2);
            using (world.Enter()) SceneManager.LoadScene(Play);
            world.RunFrames(2);
            using (world.Enter()) SceneManager.LoadScene(Menu);
            world.RunFrames(1);
            using (world.Enter())
                return [.. world.Log.Entries.Select(e => $"{e.Level} frame {e.Frame}: {e.Text.Replace(temp.Path, "<data>")}"), .. world.Objects.Select(o => o.Name)];
        }
        var atLoad = Played(ahead: false);
        Assert.Contains(atLoad, l => l.StartsWith("Error frame 4: ") && l.Contains(PrefsStore.FileName));
        Assert.Equal(atLoad, Played(ahead: true));
    }
}
