/*
 * Checks that the attack content fits the code that uses it, where links go by name and the
 * compiler cannot help. One test compares the animators with the methods and parameters they rely
 * on, one builds the attack templates in a bare offline world, and one inspects the finished arena
 * through AttackScene.
 */
using System.Reflection;
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Content.Animators;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Genzo.Attacks;

/// <summary>The attack content loads and is wired the way the attacks expect.</summary>
public class AttackContentTests
{
    [Fact]
    public void The_gun_and_mug_animators_are_sound_and_their_events_have_receivers()
    {
        // Pairs each animator with the component type that must offer the methods its events call.
        foreach (var (controller, receiver) in new[] { (AttackAnimators.Gun, typeof(K_GenzoCanon)), (AttackAnimators.Mug, typeof(K_GenzoAttacks)) })
        {
            Assert.Empty(controller.Validate());
            // Events find their method by name, so renaming one on the receiver breaks the
            // animation without a compile error. The method must be public, belong to the instance
            // and take no parameters.
            foreach (var layer in controller.Layers)
                foreach (var state in layer.States)
                    foreach (var e in state.Events)
                        Assert.NotNull(receiver.GetMethod(e.Function, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
        }
        Assert.Contains(AttackAnimators.Gun.Parameters, p => p.Name == "GunUp");
        Assert.Contains(AttackAnimators.Gun.Parameters, p => p.Name == "Shoot");
        Assert.Contains(AttackAnimators.Mug.Parameters, p => p.Name == "Show");
    }

    [Fact]
    public void Every_attack_template_builds_without_errors()
    {
        using var world = GameContent.CreateWorld(new WorldOptions());
        using var _ = world.Enter();
        // Set before the templates are built, so that they start up in offline mode.
        Grid.NetworkManager.OfflineMode = true;
        foreach (var name in new[] { GameContent.ThunderboltTemplate, GameContent.ShockwaveRingTemplate, GameContent.RocketTemplate, GameContent.RocketExplosionTemplate,
                     GameContent.CutoutsTemplate, GameContent.FirewallTemplate, GameContent.AttackArenaTemplate, GameContent.LandmineTemplate })
            Assert.NotNull(world.Instantiate(name, Vector3.Zero, Quaternion.Identity));
        // Stepping lets errors surface that appear only once the new objects run.
        world.RunFrames(10);
        // Joining the messages makes a failure print the errors themselves and not just their
        // number.
        Assert.Equal("", string.Join("\n", world.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)));
    }

    [Fact]
    public void The_keeper_carries_its_scheduler_with_its_templates_and_the_pitch_its_arena()
    {
        using var s = new AttackScene();
        var a = s.Attacks;
        Assert.NotNull(a.LightningTemplate);
        Assert.NotNull(a.ShockwaveTemplate);
        Assert.NotNull(a.LandmineTemplate);
        Assert.Equal(2, a.Rockets.Count);
        Assert.Equal(2, a.Guns.Count);
        // Sorted first, because the ids matter here and the order of the guns in the list does
        // not.
        Assert.Equal([0, 1], a.Guns.Select(g => g.CanonID).Order());
        Assert.Same(a, a.Firewall!.GenzoAttacks);
        // These are half sizes, so the area measures 40 by 32.
        Assert.Equal(new Vector3(20, 0.5f, 16), a.AoEBounds.HalfExtents);
        Assert.NotEmpty(a.Cutouts);
    }
}
