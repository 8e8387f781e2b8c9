/*
 * Drives a small two-state animator through AnimatorNetAdapter and reads the results back through
 * the adapter and from the animator itself. Values go in by parameter name, and a world step is
 * needed before the trigger's transition shows.
 */
using Kestra.Engine;
using Kestra.Game.Network;

namespace Kestra.Game.Tests.Network;

public class AnimatorNetAdapterTests
{
    [Fact]
    public void The_adapter_reaches_the_animators_parameters_and_reports_it_switched_off()
    {
        using var world = new World();
        using var _ = world.Enter();
        var controller = new AnimatorController("T").AddFloat("Speed").AddInt("KickVariation").AddBool("IsShown").AddTrigger("Shoot");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", 1f, loop: true);
        layer.AddState("Kick", 0.5f);
        layer.DefaultState = "Idle";
        layer.States[0].AddTransition("Kick").When("Shoot", AnimatorConditionMode.If);
        var animator = new SceneObject("p").AddComponent<Animator>();
        animator.Controller = controller;
        var net = new AnimatorNetAdapter(animator);

        net.SetFloat("Speed", 0.5f);
        net.SetInteger("KickVariation", 3);
        net.SetBool("IsShown", true);
        // Shoot is the only condition on the way from Idle to Kick, so reaching Kick proves that
        // the trigger arrived.
        net.SetTrigger("Shoot");
        world.Step();
        Assert.Equal((0.5f, 3, true), (net.GetFloat("Speed"), net.GetInteger("KickVariation"), net.GetBool("IsShown")));
        Assert.True(animator.GetCurrentState(0).IsName("Kick"));
        Assert.True(net.Enabled);
        // Switched off on the animator, not the adapter, so the adapter has to report the
        // animator's own state.
        animator.Enabled = false;
        Assert.False(net.Enabled);
    }
}
