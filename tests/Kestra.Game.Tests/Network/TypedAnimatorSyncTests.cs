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

        Assert.True(sync.Fire(PlayerAnimatorParameters.Slide));
        Assert.True(sync.Set(PlayerAnimatorParameters.KickVariation, 2));
        // The death is played offline only: the sync does not carry it.
        Assert.False(sync.Fire(PlayerAnimatorParameters.Death));
        Assert.False(sync.Set(new AnimatorInt("Elsewhere"), 1));

        owner.AfterStep();
        Assert.Equal(["Slide"], ownerAnimator.Triggers);
        Assert.Equal(2, ownerAnimator.Integers["KickVariation"]);
        Assert.Equal(1UL, ((PlayerAnimatorSync)sync).TriggerHistory(3));
    }

    [Fact]
    public void The_adapter_gives_the_typed_forms_to_the_animator()
    {
        using var world = new World();
        Animator animator;
        using (world.Enter())
        {
            animator = new SceneObject("p").AddComponent<Animator>();
            animator.Controller = PitchKeeperAnimator.Controller;
        }
        INetAnimator net = new AnimatorNetAdapter(animator);
        net.SetFloat(PitchKeeperAnimator.Speed, 0.25f);
        net.SetInteger(PitchKeeperAnimator.RageIndex, 1);
        net.SetBool(PitchKeeperAnimator.HasBall, true);
        net.SetTrigger(PitchKeeperAnimator.Rage);
        Assert.Equal((0.25f, 1, true, true), (animator.GetFloat(PitchKeeperAnimator.Speed), animator.GetInteger(PitchKeeperAnimator.RageIndex),
            animator.GetBool(PitchKeeperAnimator.HasBall), animator.IsSet(PitchKeeperAnimator.Rage)));
        Assert.Equal(0, world.Log.WarningCount);
    }
}
