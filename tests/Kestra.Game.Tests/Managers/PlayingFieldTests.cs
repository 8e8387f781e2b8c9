/*
 * Checks how K_PlayingField turns its list of placements into child objects: spread over frames on
 * a client or offline, all at once on a running server. FieldWith registers a template that
 * carries the field, the test instantiates it, and GenerateField starts the work. Results are read
 * from the events on the match's bus and from the field's children, so the match and its listeners
 * must be in place before GenerateField is called.
 */
using Kestra.Engine;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Managers;

public class PlayingFieldTests
{
    static Template FieldWith(World world, params K_PlayingField.TemplateInformation[] placements)
    {
        // Reuses the template if it is already there, so the helper can be called again in one
        // world.
        var prop = world.Templates.Find("Prop") ?? world.Templates.Add("Prop", _ => { });
        // Fills in each placement whose Template is null, so a test that wants one without a
        // template clears it after this call.
        foreach (var p in placements) p.Template ??= prop;
        // The number of templates so far goes into the name, which keeps the fields of one world
        // apart.
        return world.Templates.Add("Field" + world.Templates.All.Count(), root =>
        {
            root.Tag = "PlayingField";
            root.AddComponent<K_PlayingField>().Templates = placements;
        });
    }

    [Fact]
    public void A_client_or_offline_build_places_one_per_frame_and_reports_progress()
    {
        using var world = new World();
        using var _ = world.Enter();
        Grid.NetworkManager.OfflineMode = true;
        world.Step(); // the manager's start-up makes a fresh match
        var progress = new List<float>();
        int complete = 0;
        var bus = Grid.GameManager.CurrentInstance.EventManager;
        bus.RegisterListener(GameEvent.LoadingProgress, d => progress.Add(d.GetFloat(-1)));
        bus.RegisterListener(GameEvent.LevelLoadingComplete, _ => complete++);
        var placements = Enumerable.Range(0, 10).Select(i => new K_PlayingField.TemplateInformation { Location = new(i, 0, 0) }).ToArray();
        var field = world.Instantiate(FieldWith(world, placements), Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayingField>()!;
        // The component holds these same placement objects, so clearing the template here still
        // reaches the field already made.
        placements[3].Template = null;
        field.GenerateField();
        // The first placement is handled within the call itself, 1 of 10, before a frame has run.
        Assert.Equal([0.1f], progress);
        world.RunFrames(12);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i / 10f), progress);
        Assert.Equal(1, complete);
        // The placement without a template makes no child but still takes its turn, so ten
        // progress reports go with nine children.
        Assert.Equal(9, field.Transform.ChildCount);
    }

    [Fact]
    public void The_boss_fight_skips_placements_not_made_for_it_but_counts_them()
    {
        using var world = new World();
        using var _ = world.Enter();
        Grid.NetworkManager.OfflineMode = true;
        world.Step();
        // Set on the match before generation. Of the two placements only the second, which leaves
        // SpawnOnBoss at its default, is made.
        Grid.GameManager.CurrentInstance.GenzoBossFight = true;
        var field = world.Instantiate(FieldWith(world,
            new K_PlayingField.TemplateInformation { SpawnOnBoss = false },
            new K_PlayingField.TemplateInformation()), Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayingField>()!;
        field.GenerateField();
        world.RunFrames(3);
        Assert.Equal(1, field.Transform.ChildCount);
    }

    [Fact]
    public void The_server_builds_at_once_relative_to_the_pitch()
    {
        using var world = new World();
        using var _ = world.Enter();
        Grid.NetworkManager.IsServer = true;
        // The server has to be listening, not just chosen as the role; port 0 lets the system pick
        // a free port.
        Assert.True(Grid.NetworkManager.Server.Start(0));
        int complete = 0;
        var field = world.Instantiate(FieldWith(world,
            new K_PlayingField.TemplateInformation { Location = new(1, 2, 3), Rotation = 90 },
            new K_PlayingField.TemplateInformation { Template = null }), Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayingField>()!;
        field.GameID = 3;
        var match = new K_GameManager.GameInstance(3);
        // AddInstance is not public, hence the reflection. It makes the match known under id 3,
        // the GameID given to the field, so that completion is reported on this match's bus.
        typeof(K_GameManager).GetMethod("AddInstance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(Grid.GameManager, [match]);
        match.EventManager.RegisterListener(GameEvent.LevelLoadingComplete, _ => complete++);
        field.GenerateField();
        // No frame has run since GenerateField, so the whole field was built inside the call.
        Assert.Equal(1, complete);
        var made = field.Transform.GetChild(0);
        Assert.Equal(new Vector3(1, 2, 3), made.Position);
        // A turn of 90 degrees points forward along +X, so its X part is 1, to four decimals
        // because of the float rotation.
        Assert.Equal(Vector3.UnitX.X, made.Forward.X, 4);
    }
}
