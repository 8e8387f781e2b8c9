/*
 * Checks scene loads, lookups by name and tag, values kept per world and the life of the data
 * folder. WithScenes registers two small scenes, each building one named object, and Boot puts the
 * first one up. Static calls such as SceneObject.Find act on the world entered at the time, while
 * calls on a World need no entering. Lookups must give active, living objects in creation order,
 * whatever renames, retags or earlier worlds came before.
 */
using Kestra.Engine;

namespace Kestra.Engine.Tests.Core;

public class SceneAndWorldTests
{
    sealed class Marker : Component;

    static World WithScenes()
    {
        var world = new World();
        world.Scenes.Add(0, "first", w => w.CreateObject("first-thing"));
        world.Scenes.Add(1, "second", w => w.CreateObject("second-thing"));
        return world;
    }

    [Fact]
    public void A_scene_load_keeps_persistent_objects_and_destroys_the_rest()
    {
        var world = WithScenes();
        var loaded = new List<string>();
        world.SceneLoaded += s => loaded.Add(s.Name);
        world.Boot(0);
        SceneObject keeper, first;
        using (world.Enter())
        {
            keeper = new SceneObject("keeper") { KeepAcrossScenes = true };
            first = SceneObject.Find("first-thing")!;
            // Asked outside a frame, the load takes effect at once: the checks below see the
            // second scene without any step.
            SceneManager.LoadScene("second");
        }
        Assert.Equal(["first", "second"], loaded);
        Assert.False(first.Exists());
        Assert.True(keeper.Exists());
        Assert.Equal(1, world.ActiveScene!.Index);
        world.Dispose();
    }

    [Fact]
    public void A_world_after_another_finds_only_its_own_objects_by_name_and_tag_in_creation_order()
    {
        var first = new World();
        using (first.Enter())
        {
            // Many names and one shared by several, so the first world leaves grown tables and spare groups.
            for (int i = 0; i < 300; i++) new SceneObject($"thing{i}") { Tag = i % 2 == 0 ? "even" : "odd" };
            for (int i = 0; i < 20; i++) new SceneObject("same");
        }
        first.Dispose();
        var second = new World();
        SceneObject[] made;
        using (second.Enter())
        {
            Assert.Empty(second.Objects);
            Assert.Null(second.FindObject("thing1"));
            Assert.Empty(second.FindAllWithTag("even"));
            made = [new SceneObject("same") { Tag = "even" }, new SceneObject("thing1"), new SceneObject("same") { Tag = "even" }];
        }
        Assert.Equal(made, second.Objects);
        Assert.Same(made[0], second.FindObject("same"));
        // The object between these two has another tag, so the list must skip it and keep creation
        // order.
        Assert.Equal([made[0], made[2]], second.FindAllWithTag("even"));
        // The first world, used again after its end, keeps tables of its own.
        using (first.Enter()) new SceneObject("late");
        Assert.Null(second.FindObject("late"));
        Assert.Equal(["late"], first.Objects.Select(o => o.Name));
        second.Dispose();
        // The first world got an object after its first Dispose, so it is disposed again to end
        // that use too.
        first.Dispose();
    }

    [Fact]
    public void A_load_asked_during_a_frame_happens_at_its_end_and_a_background_load_reports_progress()
    {
        var world = WithScenes();
        world.Boot(0);
        // Made after Boot and without KeepAcrossScenes, so it belongs to the scene that the first
        // load removes.
        var host = world.CreateObject("host").AddComponent<Loader>();
        world.Step();
        Assert.Equal(1, world.ActiveScene!.Index);
        SceneLoadOperation op;
        using (world.Enter()) op = SceneManager.LoadSceneAsync(0)!;
        world.Step();
        // After one step the background load has begun but not finished; it is given three more
        // frames to complete.
        Assert.InRange(op.Progress, 0.01f, 0.9f);
        Assert.False(op.IsDone);
        world.RunFrames(3);
        Assert.True(op.IsDone);
        Assert.Equal(0, world.ActiveScene!.Index);
        Assert.False(host.Exists());
        world.Dispose();
    }

    sealed class Loader : Component
    {
        bool _done;
        protected internal override void OnFrame()
        {
            if (_done) return;
            // Set before the load is asked for, so that the request is made once however many
            // frames the component lives.
            _done = true;
            SceneManager.LoadScene(1);
            // The request only takes effect at the end of the frame, so the old scene is still the
            // active one here.
            Assert.Equal(0, SceneManager.ActiveSceneIndex);
        }
    }

    /// <summary>
    /// One static field serves both worlds; which value it gives depends on the world entered.
    /// </summary>
    static readonly WorldLocal<Marker?> Instance = new();

    [Fact]
    public void Two_worlds_keep_separate_world_locals()
    {
        using var a = new World();
        using var b = new World();
        Marker ma, mb;
        using (a.Enter()) Instance.Value = ma = new SceneObject("m").AddComponent<Marker>();
        using (b.Enter()) Instance.Value = mb = new SceneObject("m").AddComponent<Marker>();
        using (a.Enter()) Assert.Same(ma, Instance.Value);
        using (b.Enter()) Assert.Same(mb, Instance.Value);
        // No world is entered here, so Value is null although both worlds hold one; In reads a
        // given world's value without entering it.
        Assert.Null(Instance.Value);
        Assert.Same(ma, Instance.In(a));
    }

    [Fact]
    public void Finds_see_only_active_live_objects()
    {
        using var world = new World();
        using var _ = world.Enter();
        var a = new SceneObject("x") { Tag = "T" };
        var b = new SceneObject("x") { Tag = "T" };
        // The older object would win the lookup by creation order, so finding b shows that
        // inactive ones are passed over.
        a.SetActive(false);
        Assert.Same(b, SceneObject.Find("x"));
        Assert.Single(SceneObject.FindAllWithTag("T"));
        Component.DestroyImmediate(b);
        // The inactive object still bears the name, but it does not take the place of the
        // destroyed one.
        Assert.Null(SceneObject.Find("x"));
    }

    [Fact]
    public void Finds_follow_renames_and_retags_and_keep_creation_order()
    {
        using var world = new World();
        using var _ = world.Enter();
        var older = new SceneObject("a") { Tag = "T" };
        var newer = new SceneObject("b") { Tag = "U" };
        Assert.Null(SceneObject.Find("b-old"));

        // A newer object renamed to an older one's name is found after it, as creation order says.
        newer.Name = "a";
        Assert.Same(older, SceneObject.Find("a"));
        Assert.Null(SceneObject.Find("b"));
        older.Name = "c";
        // With the older object renamed away, the newer one is now first under "a".
        Assert.Same(newer, SceneObject.Find("a"));
        Assert.Same(older, SceneObject.Find("c"));

        newer.Tag = "T";
        // The newer object got the tag later and is also the younger; creation order decides the
        // list.
        Assert.Equal([older, newer], SceneObject.FindAllWithTag("T"));
        Assert.Empty(SceneObject.FindAllWithTag("U"));
        // UntaggedTag is looked up like any other tag, so the object leaves "T" and can be found
        // under this one.
        older.Tag = SceneObject.UntaggedTag;
        Assert.Same(newer, SceneObject.FindWithTag("T"));
        Assert.Same(older, SceneObject.FindWithTag(SceneObject.UntaggedTag));

        // A destroyed object leaves its name and tag, and a fresh one under them is found.
        Component.DestroyImmediate(newer);
        Assert.Null(SceneObject.Find("a"));
        Assert.Null(SceneObject.FindWithTag("T"));
        var again = new SceneObject("a") { Tag = "T" };
        Assert.Same(again, SceneObject.Find("a"));
        Assert.Same(again, SceneObject.FindWithTag("T"));
    }

    [Fact]
    public void A_data_folder_wiped_while_the_world_runs_is_there_again_at_the_next_read_and_goes_with_the_world()
    {
        string path;
        using (var world = new World())
        {
            path = world.DataPath;
            Assert.True(Directory.Exists(path));
            Directory.Delete(path, recursive: true);
            // Reading DataPath is what makes the folder again, under the same path as before.
            Assert.Equal(path, world.DataPath);
            Assert.True(Directory.Exists(path));
        }
        // Disposing the world at the end of the using block removes the folder, so path is
        // declared outside it to be checked here.
        Assert.False(Directory.Exists(path));
    }
}
