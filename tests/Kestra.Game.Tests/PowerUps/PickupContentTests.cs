/*
 * Builds the pickup and dressing templates, then the whole match scene, and checks that the parts
 * and settings expected of them are there. Both tests follow the same path: create a seeded world,
 * enter it, switch the network manager to offline, and only then instantiate or boot and inspect
 * the result. Each test owns its world, so nothing carries over from one to the other.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Network;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;
using Kestra.Game.Scenery;

namespace Kestra.Game.Tests.PowerUps;

public class PickupContentTests
{
    [Fact]
    public void Every_pickup_and_dressing_template_builds_with_its_parts()
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Seed = 1 });
        // Usings are disposed in reverse order, so the entered scope ends before the world itself
        // is disposed.
        using var _ = world.Enter();
        Grid.NetworkManager.OfflineMode = true;
        world.Step();
        SceneObject Make(string name) => world.Instantiate(name, Vector3.Zero, Quaternion.Identity);

        var messages = new List<string>();
        foreach (var name in GameContent.PowerUpTemplates)
        {
            // TryParse alone also accepts a bare number such as "999"; IsDefined then rejects a
            // value that is no member of the enum.
            Assert.True(Enum.TryParse<NetworkTemplateId>(name, out var id) && Enum.IsDefined(id), name);
            var powerUp = Make(name).GetComponentInChildren<K_PowerUp>();
            Assert.NotNull(powerUp);
            Assert.NotNull(powerUp!.Renderer);
            Assert.NotNull(powerUp.Parent);
            Assert.NotNull(powerUp.PickupParticleSystem);
            Assert.Contains(powerUp.SceneObject.GetComponents<SphereCollider>(), c => c.IsTrigger);
            messages.Add(powerUp.HighlightMessage);
            // A buff must last some time and change at least one thing; a template with all
            // modifiers at 0 and no immunity fails under its own name.
            if (powerUp is K_PowerUpBuff buff) Assert.True(buff.Duration > 0 && (buff.StrengthModifier != 0 || buff.AccuracyModifier != 0 || buff.SpeedModifier != 0 || buff.Immunity), name);
        }
        Assert.Equal(messages.Count, messages.Distinct().Count());
        // The first argument is the permitted superset: an unknown message fails, while a listed
        // one that no template uses does not.
        Assert.Subset(new HashSet<string> { "Strength", "Speed", "Precision", "Stamina", "Coins", "Shield", "Spikes" }, messages.ToHashSet());

        var spawner = Make(GameContent.PowerUpSpawnerTemplate).GetComponent<K_PowerUpSpawn>()!;
        // The comparison is by position, so the spawner's list must hold the same names in the
        // same order.
        Assert.Equal(GameContent.PowerUpTemplates, spawner.PickUpList.Select(t => t.Name));
        Assert.True(spawner.MinCooldown == 7 && spawner.MaxCooldown == 14);

        var spheres = Make(GameContent.DeathSpheresTemplate);
        Assert.Equal(7, spheres.GetComponent<K_PowerUpDeathSphereContainer>()!.AttachDuration);
        Assert.Equal(4, spheres.GetComponentsInChildren<K_PowerUpDeathSphere>().Length);

        var pool = Make(GameContent.CoinPoolTemplate);
        Assert.Equal("CoinPool", pool.Tag);
        var coin = pool.GetComponent<K_CoinPool>()!.GetCoin()!;
        Assert.NotNull(coin.Rotator);
        Assert.Equal(0, coin.Rotator!.Speed.X);
        // Abs accepts a spin of 180 in either direction.
        Assert.Equal(180, MathF.Abs(coin.Rotator.Speed.Y));
        Assert.NotNull(coin.PickupParticle);

        Assert.Equal("FootstepPool", Make(GameContent.FootstepPoolTemplate).Tag);
        Assert.NotNull(Make(GameContent.FootprintTemplate).GetComponent<K_Footstep>());
        Assert.NotNull(Make(GameContent.ArenaPropsTemplate).GetComponent<K_ServerKiller>());

        var player = Make(GameContent.PlayerTemplateName);
        Assert.IsType<K_PowerupIcon>(player.GetComponent<K_PlayerController>()!.PowerupIcon);
        Assert.NotNull(player.GetComponentInChildren<K_PlayerShadow>());
    }

    [Fact]
    public void The_match_scene_has_its_skyline_with_a_surrounding_for_some_skies()
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Seed = 1 });
        using var _ = world.Enter();
        Grid.NetworkManager.OfflineMode = true;
        world.Boot((int)LevelIndex.Game);
        world.Step();
        var sky = world.FindWithTag("Skyline")!.GetComponent<K_Skyline>()!;
        Assert.Equal(3, sky.SkyLines.Length);
        Assert.All(sky.SkyLines, l => Assert.True(l.Back is not null && l.Front is not null && l.DefaultLUT is not null));
        // One skyline with a surrounding is enough here, whereas the back, front and LUT above are
        // demanded of all three.
        Assert.Contains(sky.SkyLines, l => l.Surrounding is not null);
        Assert.NotNull(sky.BossSky);
        Assert.NotNull(sky.BossLut);
    }
}
