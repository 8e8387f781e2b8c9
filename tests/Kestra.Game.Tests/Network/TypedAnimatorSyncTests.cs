/*
 * Checks that animator parameters set on a state's AnimatorSync reach the animator. Writes go to
 * the sync first and are passed on when the owner's AfterStep runs. One test uses a FakeAnimator
 * to see exactly what is passed on, another runs 400 random steps against a real Animator behind
 * AnimatorNetAdapter, and the last calls the adapter directly.
 */
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Content.Animators;
using Kestra.Game.Network;
using Kestra.Game.Network.States;

namespace Kestra.Game.Tests.Network;

/// <summary>The player's owner drives its replicated animator by the controller's typed names.</summary>
public sealed class TypedAnimatorSyncTests
{
    [Fact]
    public void A_trigger_or_integer_the_sync_carries_is_set_by_its_name_and_one_it_does_not_is_refused()
    {
        var ownerAnimator = new FakeAnimator();
        var owner = FakeHost.Bind(new PlayerState(), new FakeHost(isOwner: true) { Animator = ownerAnimator, Frame = 4 });
        var sync = owner.AnimatorSync;

        // Fire and Set report by their result whether the sync carries the parameter; an unknown
        // one gives false and does not throw.
        Assert.True(sync.Fire(PlayerAnimatorParameters.Slide));
        Assert.True(sync.Set(PlayerAnimatorParameters.KickVariation, 2));
        // The death is played offline only: the sync does not carry it.
        Assert.False(sync.Fire(PlayerAnimatorParameters.Death));
        Assert.False(sync.Set(new AnimatorInt("Elsewhere"), 1));

        owner.AfterStep();
        Assert.Equal(["Slide"], ownerAnimator.Triggers);
        Assert.Equal(2, ownerAnimator.Integers["KickVariation"]);
        // One firing leaves just the lowest bit of the history set.
        Assert.Equal(1UL, ((PlayerAnimatorSync)sync).TriggerHistory(3));
    }

    static Animator KeeperAnimator(World world)
    {
        // The world is entered only while the scene object is built and is left again on return.
        using var _ = world.Enter();
        var animator = new SceneObject("keeper").AddComponent<Animator>();
        animator.Controller = PitchKeeperAnimator.Controller;
        return animator;
    }

    // A step writes only what the sync changed while the animator stands as the sync left it; whatever else writes
    // the animator (game code, its own transitions using up triggers), after each step it holds the sync's values
    // and has had each trigger once.
    [Fact]
    public void After_each_step_a_real_animator_holds_the_sync_values_whatever_else_wrote_it()
    {
        using var world = new World();
        var animator = KeeperAnimator(world);
        int triggers = 0;
        // Counts what reaches the animator, to be held against the firings asked of the sync.
        animator.TriggerSet += (_, _) => triggers++;
        var host = new FakeHost(isOwner: true) { Animator = new AnimatorNetAdapter(animator), Frame = 1 };
        var owner = FakeHost.Bind(new GenzoState(), host);
        var sync = (GenzoAnimatorSync)owner.AnimatorSync;
        // The fixed seed repeats the same sequence of actions on each run, so a failure can be
        // reproduced.
        var random = new GameRandom(31);
        int fired = 0;
        for (int step = 0; step < 400; step++)
        {
            switch (random.Range(0, 8))
            {
                case 0: sync.Speed = random.Range(-1, 2) * 0.5f; break;
                case 1: sync.HasBall = random.Range(0, 2) == 1; break;
                case 2: sync.RageIndex = random.Range(0, 2); break;
                // The sync is never given a speed of 7, so a stray write that survives the step is
                // bound to show. The next case negates the sync's own value for the same reason.
                case 3: animator.SetFloat(PitchKeeperAnimator.Speed, 7); break;
                case 4: animator.SetBool(PitchKeeperAnimator.HasBall, !sync.HasBall); break;
                case 5: sync.SaveUp(); fired++; break;
                case 6: sync.Rage(); fired++; break;
                // Steps the world so that the animator's own transitions run and use up triggers.
                default: world.Step(); break;
            }
            host.Frame++;
            owner.AfterStep();
            Assert.Equal((sync.Speed, sync.HasBall, sync.RageIndex), (animator.GetFloat(PitchKeeperAnimator.Speed),
                animator.GetBool(PitchKeeperAnimator.HasBall), animator.GetInteger(PitchKeeperAnimator.RageIndex)));
            // Equality after each step rules out both a lost trigger and one passed on twice.
            Assert.Equal(fired, triggers);
        }
        // Guards against a run that hardly fires: two of eight actions fire, so an even draw gives
        // about 100 in 400 steps.
        Assert.True(fired > 50);
        Assert.Equal(0, world.Log.WarningCount);
    }

    [Fact]
    public void The_adapter_gives_the_typed_forms_to_the_animator()
    {
        using var world = new World();
        var animator = KeeperAnimator(world);
        INetAnimator net = new AnimatorNetAdapter(animator);
        net.SetFloat(PitchKeeperAnimator.Speed, 0.25f);
        net.SetInteger(PitchKeeperAnimator.RageIndex, 1);
        net.SetBool(PitchKeeperAnimator.HasBall, true);
        net.SetTrigger(PitchKeeperAnimator.Rage);
        // The trigger is read before the world steps, since a transition could use it up.
        Assert.Equal((0.25f, 1, true, true), (animator.GetFloat(PitchKeeperAnimator.Speed), animator.GetInteger(PitchKeeperAnimator.RageIndex),
            animator.GetBool(PitchKeeperAnimator.HasBall), animator.IsSet(PitchKeeperAnimator.Rage)));
        Assert.Equal(0, world.Log.WarningCount);
    }
}
