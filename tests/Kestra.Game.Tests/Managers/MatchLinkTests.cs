using Kestra.Engine;
using Kestra.Game.Generic;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Managers;

public class MatchLinkTests
{
    sealed class Holder : Component
    {
        public MatchLink Link;
        protected override void OnStart() => Link.Take(this);
    }

    static long Reads(World world) => GlobalReads.In(world).Sum();

    // A world whose persistent managers have started (the game manager makes its local match at its start).
    static World Started()
    {
        var world = new World();
        using (world.Enter()) _ = Grid.GameManager;
        world.Step();
        return world;
    }

    [Fact]
    public void A_component_holds_the_match_and_role_it_took_at_its_start_and_reads_no_global_after()
    {
        using var world = Started();
        K_GameManager.GameInstance taken, later;
        Holder holder;
        using (world.Enter())
        {
            taken = Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);
            holder = new SceneObject("holder").AddComponent<Holder>();
        }
        world.Step();
        using (world.Enter())
        {
            Assert.Same(Grid.NetworkManager, holder.Link.Network);
            later = Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);
            long before = Reads(world);
            Assert.Same(taken, holder.Link.Match);
            Assert.Same(taken.EventManager, holder.Link.Bus);
            Assert.False(holder.Link.IsServerRunning);
            Assert.Equal(before, Reads(world));
        }
        Assert.NotSame(taken, later);
    }

    [Fact]
    public void A_match_handed_over_by_the_builder_is_kept_over_the_worlds()
    {
        using var world = Started();
        K_GameManager.GameInstance handed;
        Holder holder;
        using (world.Enter())
        {
            handed = new K_GameManager.GameInstance(7);
            Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1);
            holder = new SceneObject("holder").AddComponent<Holder>();
            holder.Link.Hand(handed);
        }
        world.Step();
        Assert.Same(handed, holder.Link.Match);
    }

    [Fact]
    public void A_match_acts_through_the_managers_of_the_world_that_hosts_it_and_from_another_world_through_that_worlds()
    {
        using var hub = Started();
        using var own = Started();
        K_GameManager.GameInstance match;
        K_NetworkManager ownNetwork, hubNetwork;
        using (hub.Enter())
        {
            hubNetwork = Grid.NetworkManager;
            match = new K_GameManager.GameInstance(3);
        }
        using (own.Enter())
        {
            ownNetwork = Grid.NetworkManager;
            Grid.GameManager.HostMatch(match);
            long before = Reads(own);
            Assert.Same(ownNetwork, match.Network);
            Assert.Equal(before, Reads(own));
        }
        using (hub.Enter()) Assert.Same(hubNetwork, match.Network);
        Assert.NotSame(hubNetwork, ownNetwork);
    }

#if DEBUG
    [Fact]
    public void Reads_while_taking_at_start_are_start_up_and_any_other_read_is_counted()
    {
        using var world = Started();
        // What a frame of the bare world reads by itself (the game manager looks for a match clock to run).
        long before = Reads(world);
        world.Step();
        long frame = Reads(world) - before;
        before = Reads(world);
        using (world.Enter()) new SceneObject("holder").AddComponent<Holder>();
        world.Step();
        Assert.Equal(before + frame, Reads(world));
        var counted = GlobalReads.In(world);
        using (world.Enter()) _ = Grid.GameManager.CurrentInstance;
        var reads = GlobalReads.In(world).Zip(counted, (a, b) => a - b).ToArray();
        Assert.Equal(1, reads[(int)GlobalReads.Accessor.CurrentInstance]);
        Assert.True(reads[(int)GlobalReads.Accessor.Grid] >= 1);
    }
#endif
}
