/*
 * Plays power-ups through a PitchScene: buffs, the coin burst, the spiked spheres, the spawner and
 * the reuse of put-away power-ups. A typical test places a power-up on or away from a player,
 * advances frames or seconds, and compares player state and bus events with what it noted before.
 * Listeners are registered before the action they record, since they collect only what is sent
 * afterwards. Timed checks sit just before or just after a limit, so changing a duration or
 * cooldown in the templates means reworking the waits here.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Match;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;

namespace Kestra.Game.Tests.PowerUps;

public class PowerUpTests
{
    /// <summary>Puts a power-up of a kind under a player's feet; the next physics step picks it up.</summary>
    static K_PowerUp Drop(PitchScene s, string kind, Vector3 at) =>
        s.World.Instantiate(kind, at + new Vector3(0, 0.4f, 0), Quaternion.Identity, s.Pitch.Transform).GetComponentInChildren<K_PowerUp>()!;

    /// <summary>
    /// Uses the player's position at the moment of the call, so a player who is moved afterwards
    /// leaves the power-up behind.
    /// </summary>
    static K_PowerUp DropAt(PitchScene s, string kind, int player) => Drop(s, kind, s.Players[player].Transform.Position);

    [Theory]
    [InlineData("PowerUp_Str")]
    [InlineData("PowerUp_Accu")]
    [InlineData("PowerUp_Speed")]
    [InlineData("PowerUp_Shield")]
    public void A_buff_power_up_gives_its_picker_the_buff_until_its_duration_is_over(string kind)
    {
        using var s = new PitchScene();
        var p = s.Players[0];
        var other = s.Players[1];
        var movement = p.PlayerMovement!;
        // Read before the pick-up, as the end of the test demands a return to exactly these
        // starting values and not to fixed numbers.
        float strength = p.StrengthMultiplier, accuracy = p.ActualAccuracy, speed = movement.SpeedMultiplier;
        var powerUp = DropAt(s, kind, 0);
        var buff = Assert.IsType<K_PowerUpBuff>(powerUp);
        var pickups = new List<(int, string)>();
        // The fallbacks -1 and "" match no real pick-up, so an event that lacks the player or the
        // message fails the comparison below.
        s.Bus.RegisterListener(GameEvent.PowerUpPickup, d => pickups.Add((d.GetInt(-1), d.GetString(""))));
        s.World.RunFrames(2);

        Assert.Equal([(0, buff.HighlightMessage)], pickups);
        Assert.Same(p, buff.PlayerTarget);
        switch (kind)
        {
            case "PowerUp_Str": Assert.True(p.StrengthMultiplier > strength); Assert.Same(p.PowerupIcon!.StrengthTexture, IconTexture(p)); break;
            // The accuracy buff works downwards: a smaller ActualAccuracy is the improved one,
            // unlike strength and speed, which grow.
            case "PowerUp_Accu": Assert.True(p.ActualAccuracy < accuracy); Assert.Same(p.PowerupIcon!.AccuracyTexture, IconTexture(p)); break;
            case "PowerUp_Speed": Assert.True(movement.SpeedMultiplier > speed); break;
            case "PowerUp_Shield":
                Assert.True(p.HasShield);
                // The hit comes while the shield is up, and a Stamina still at 100 shows that the
                // shield absorbed the rocket.
                p.AttackHit(DamageType.Rocket);
                Assert.Equal(100, p.Stamina);
                break;
        }
        // The second player stands on the same pitch and must be untouched by the first one's
        // buff.
        Assert.Equal(1f, other.StrengthMultiplier);
        Assert.False(other.HasShield);

        // Half a second past the duration leaves room for the frames already run and for the
        // buff's end to take effect.
        s.Seconds(buff.Duration + 0.5f);
        Assert.Equal(strength, p.StrengthMultiplier, 4);
        Assert.Equal(accuracy, p.ActualAccuracy, 3);
        Assert.Equal(speed, movement.SpeedMultiplier, 4);
        Assert.False(p.HasShield);
        Assert.False(p.PowerupIcon!.IconShown);
        // Picked up, played its particles and gone.
        Assert.False(powerUp.Exists());
    }

    static Texture? IconTexture(K_PlayerController p) => ((K_PowerupIcon)p.PowerupIcon!).Renderer!.Material.MainTexture;

    [Fact]
    public void A_buff_that_outlasts_another_keeps_its_own_effect_and_icon()
    {
        using var s = new PitchScene();
        var p = s.Players[0];
        DropAt(s, "PowerUp_Str", 0);            // 10 s
        s.World.RunFrames(2);
        s.Seconds(5);
        DropAt(s, "PowerUp_Speed", 0);          // 8 s, so it ends 3 s after the strength
        s.World.RunFrames(2);
        s.Seconds(5.5f);
        // About 10.5 s after the first pick-up, the 10 s strength is over while the speed, taken
        // at about 5 s, runs on to about 13 s. The end of the first buff must therefore reset only
        // its own multiplier.
        Assert.Equal(1f, p.StrengthMultiplier, 4);
        Assert.Equal(2f, p.PlayerMovement!.SpeedMultiplier, 4);
        Assert.True(p.Trail!.Enabled);
        s.Seconds(3);
        // At about 13.5 s the speed buff has ended too, and the multiplier falls from 2 to its
        // normal 1.5, not to 1.
        Assert.Equal(1.5f, p.PlayerMovement.SpeedMultiplier, 4);
    }

    [Fact]
    public void The_first_player_to_touch_a_power_up_takes_it_and_nobody_else_can()
    {
        using var s = new PitchScene();
        var powerUp = Drop(s, "PowerUp_Str", new Vector3(0, s.Ground, -14));
        s.Players[1].Transform.Position = powerUp.Transform.Position with { Y = s.Ground };
        s.World.RunFrames(2);
        // The second visitor comes to the same spot only after the first has had two frames to
        // take the power-up. Moving both at once would no longer test who came first.
        s.Players[0].Transform.Position = powerUp.Transform.Position with { Y = s.Ground };
        s.World.RunFrames(2);
        Assert.Same(s.Players[1], powerUp.PlayerTarget);
        Assert.True(s.Players[1].StrengthMultiplier > 1);
        Assert.Equal(1f, s.Players[0].StrengthMultiplier);
    }

    [Fact]
    public void A_pick_up_event_naming_nobody_changes_nothing()
    {
        using var s = new PitchScene();
        var powerUp = Drop(s, "PowerUp_Shield", new Vector3(0, s.Ground, -14));
        s.World.RunFrames(1);
        // -1 is the player number for nobody. A power-up must not read this event as its own
        // pick-up, so it stays visible and without a target.
        s.Bus.SendEvent(GameEvent.PowerUpPickup, new EventData(-1));
        s.World.RunFrames(1);
        Assert.True(powerUp.IsVisible);
        Assert.Null(powerUp.PlayerTarget);
        Assert.False(s.Players[0].HasShield || s.Players[1].HasShield);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(4242)]
    public void The_coin_burst_throws_ten_to_fourteen_coins_and_the_same_seed_the_same_ones(int seed)
    {
        // Each call plays in a scene of its own, so the second burst starts from the same state as
        // the first and only the seed decides the outcome. Positions are sorted by X because the
        // order in which the coins are found is not under test, and ToArray reads them before the
        // scene is disposed.
        Vector3[] Burst()
        {
            using var s = new PitchScene();
            var coins = (K_CoinPowerUp)Drop(s, "PowerUp_Coins", new Vector3(0, s.Ground, -14));
            coins.BarfCoins(seed);
            Assert.InRange(coins.LastBurst, 10, 14);
            s.World.RunFrames(20);
            return Shown(s).Select(c => c.Transform.Position).OrderBy(v => v.X).ToArray();
        }
        var first = Burst();
        Assert.InRange(first.Length, 10, 14);
        // Compares exact positions after 20 frames, so the flight of the coins must be repeatable
        // as well as their number.
        Assert.Equal(first, Burst());
    }

    [Fact]
    public void Picking_up_the_coin_power_up_spills_its_burst_on_the_pitch()
    {
        using var s = new PitchScene();
        var coins = (K_CoinPowerUp)DropAt(s, "PowerUp_Coins", 0);
        s.World.RunFrames(2);
        Assert.InRange(coins.LastBurst, 10, 14);
        Assert.Equal(coins.LastBurst, Shown(s).Count());
    }

    [Fact]
    public void The_burst_never_throws_fifteen()
    {
        using var s = new PitchScene();
        var coins = (K_CoinPowerUp)Drop(s, "PowerUp_Coins", new Vector3(0, s.Ground, -14));
        var counts = new HashSet<int>();
        // Over 200 seeds the set must come out as exactly 10 to 14: a 15 would add an element, and
        // a count that never occurs would leave one out.
        for (int seed = 0; seed < 200; seed++)
        {
            coins.BarfCoins(seed);
            counts.Add(coins.LastBurst);
        }
        Assert.Equal([10, 11, 12, 13, 14], counts.Order());
    }

    /// <summary>
    /// Coins under the pitch that are not visible are skipped, which lets the number found be
    /// compared with LastBurst. The query is lazy and reads the scene each time it is enumerated.
    /// </summary>
    internal static IEnumerable<K_CogWheelPickup> Shown(PitchScene s) =>
        s.Pitch.GetComponentsInChildren<K_CogWheelPickup>().Where(c => c.IsVisible);

    // ---- spiked spheres ----

    [Fact]
    public void The_spheres_follow_their_picker_and_hurt_only_the_other_player_until_they_let_go()
    {
        using var s = new PitchScene();
        var container = s.Pitch.GetComponentInChildren<K_PowerUpDeathSphereContainer>()!;
        // Remembered before the pick-up, because the ring must return to this very place when it
        // lets go.
        var rest = container.Transform.Position;
        s.Bus.SendEvent(GameEvent.LevelStart);
        var hits = new List<(int, int)>();
        s.Bus.RegisterListener(GameEvent.PlayerHit, d => hits.Add((d.GetInt(-1), d.GetInt(nameof(DamageType), -1))));
        // Resting, the ring has no frame hook.
        Assert.True(container.IsAsleep);
        DropAt(s, "PowerUp_Spike", 0);
        s.World.RunFrames(3);
        var p0 = s.Players[0];
        Assert.False(container.IsAsleep);
        Assert.Same(p0, container.Picker);
        Assert.True(p0.HasSpikes);
        // The ring is centred exactly on its picker, and the empty hit list that follows shows
        // that its spheres spare him.
        Assert.Equal(p0.Transform.Position, container.Transform.Position);
        Assert.Empty(hits);

        // The other player walks into the ring.
        s.Players[1].Transform.Position = p0.Transform.Position + new Vector3(1.6f, 0, 0);
        s.World.RunFrames(5);
        // Distinct folds repeated hits over the five frames into one, so the check is who was hit
        // and by what, not how often.
        Assert.Equal([(1, (int)DamageType.DeathSphere)], hits.Distinct());

        // Together with the frames already run, 7.5 s passes the 7 s for which the ring stays
        // attached.
        s.Seconds(7.5f);
        Assert.False(p0.HasSpikes);
        Assert.Null(container.Picker);
        Assert.Equal(rest, container.Transform.Position);
        // Falling asleep takes one more step after the release, so checking IsAsleep straight
        // after the wait could fail.
        s.World.Step();
        Assert.True(container.IsAsleep);
    }

    [Fact]
    public void The_resting_ring_below_the_pitch_hurts_nobody()
    {
        using var s = new PitchScene();
        var container = s.Pitch.GetComponentInChildren<K_PowerUpDeathSphereContainer>()!;
        Assert.True(container.Transform.Position.Y < s.Ground);
        // Count returns a function that is called at the end, so it reports the hits up to that
        // moment.
        var hits = s.Count(GameEvent.PlayerHit);
        // Player 1 is put within reach of a resting sphere, one unit below it, so that having no
        // hits is a result of the ring's state and not of distance.
        s.Players[1].Transform.Position = container.GetComponentInChildren<K_PowerUpDeathSphere>()!.Transform.Position - new Vector3(0, 1, 0);
        s.World.RunFrames(5);
        Assert.Equal(0, hits());
    }

    // ---- the spawner ----

    [Fact]
    public void The_spawner_places_one_power_up_at_a_time_and_the_next_after_its_pick_up()
    {
        using var s = new PitchScene();
        var spawner = s.Pitch.GetComponentInChildren<K_PowerUpSpawn>()!;
        var spawned = new List<SceneObject>();
        s.Bus.RegisterListener(GameEvent.PowerUpSpawn, d => spawned.Add((SceneObject)d.GetGeneric()!));
        s.Bus.SendEvent(GameEvent.LevelStart);
        // The cooldown lies between 7 and 14 s. After 6.9 s nothing may have come yet, and after
        // 6.9 + 7.2 = 14.1 s the first must have, whatever time was drawn.
        s.Seconds(6.9f);
        Assert.Empty(spawned);
        s.Seconds(7.2f);
        var first = Assert.Single(spawned);
        Assert.NotNull(spawner.Current);
        // Spawned from the spawner's own place on the pitch.
        Assert.Equal(s.Ground + 0.4f, first.Transform.Position.Y, 4);
        // 20 s is longer than the longest cooldown, so a list that still holds one entry shows
        // that the spawner waits while its power-up lies there.
        s.Seconds(20);
        Assert.Single(spawned);

        s.Players[0].Transform.Position = first.Transform.Position with { Y = s.Ground };
        s.World.RunFrames(2);
        // The pick-up clears Current and starts a new cooldown, which is why the same 6.9 s and
        // 7.2 s steps bracket the second spawn.
        Assert.Null(spawner.Current);
        s.Seconds(6.9f);
        Assert.Single(spawned);
        s.Seconds(7.2f);
        Assert.Equal(2, spawned.Count);
    }

    [Fact]
    public void A_power_up_put_away_hears_no_pick_up_and_comes_back_from_the_pool_as_a_new_one()
    {
        using var s = new PitchScene();
        var template = s.World.Templates.Get("PowerUp_Shield");
        // Away from both players; nobody takes it and it goes as an expired one does.
        var first = TemplatePool.Take(template, new Vector3(0, s.Ground + 0.4f, 6), Quaternion.Identity, s.Pitch.Transform);
        var powerUp = (K_PowerUpBuff)first.GetComponentInChildren<K_PowerUp>()!;
        var glow = powerUp.GroundParticleSystem!.SceneObject;
        var pickups = new List<int>();
        // The fallback is -2 because -1 is itself a valid content of this event, meaning nobody.
        s.Bus.RegisterListener(GameEvent.PowerUpPickup, d => pickups.Add(d.GetInt(-2)));
        s.World.RunFrames(2);
        powerUp.DestroyPowerup();
        // The glow goes off at once, while the root is put away later and is checked after 3 s.
        Assert.False(glow.ActiveSelf);
        s.Seconds(3);
        // Put away means inactive but not destroyed; the pool needs the object alive to hand it
        // out again.
        Assert.True(first.Exists());
        Assert.False(first.ActiveInHierarchy);

        // Put away, it takes no part in another power-up's pick-up.
        s.Bus.Send(PowerUpEvents.PowerUpPickup, new PowerUpPick(1, "Shield"));
        Assert.False(s.Players[1].HasShield);
        Assert.Null(powerUp.PlayerTarget);

        var again = TemplatePool.Take(template, s.Players[1].Transform.Position + new Vector3(0, 0.4f, 0), Quaternion.Identity, s.Pitch.Transform);
        // The pool must return the same object, so the checks that follow show a real reset of its
        // state and not a freshly built copy.
        Assert.Same(first, again);
        Assert.True(powerUp.IsVisible);
        Assert.False(powerUp.IsPicked);
        Assert.True(powerUp.Renderer!.Enabled);
        Assert.True(glow.ActiveSelf);
        s.World.RunFrames(2);
        // The first 1 comes from the event sent by hand for player 1, the second from the real
        // pick-up. Putting the power-up away with DestroyPowerup has added no entry.
        Assert.Equal([1, 1], pickups);
        Assert.Same(s.Players[1], powerUp.PlayerTarget);
        Assert.True(s.Players[1].HasShield);
        Assert.False(s.Players[0].HasShield);
        s.Seconds(3);
        Assert.False(first.ActiveInHierarchy);
    }

    [Fact]
    public void A_spawner_builds_one_of_each_kind_ahead_even_when_the_last_pitch_took_its_free_ones_with_it()
    {
        using var s = new PitchScene();
        var spawner = s.Pitch.GetComponentInChildren<K_PowerUpSpawn>()!;
        var kinds = spawner.PickUpList;
        Assert.NotEmpty(kinds);
        Assert.All(kinds, kind => Assert.True(TemplatePool.FreeCount(kind) >= 1));
        // What a scene unload does to the free ones: they are destroyed, though the pool still lists them (two each).
        var gone = kinds.SelectMany(kind => new[] { TemplatePool.Take(kind, Vector3.Zero, Quaternion.Identity), TemplatePool.Take(kind, Vector3.Zero, Quaternion.Identity) }).ToList();
        // All roots are taken before any is released; releasing each one at once would let the
        // pool hand the same root out twice.
        foreach (var root in gone) TemplatePool.Release(root);
        // Destroying them after the release leaves dead entries in the pool's list, which is the
        // state the new spawner has to cope with.
        foreach (var root in gone) Component.DestroyImmediate(root);
        var again = s.World.Instantiate(GameContent.PowerUpSpawnerTemplate, Vector3.Zero, Quaternion.Identity, s.Pitch.Transform);
        // The destroyed ones are dropped and one live one of each kind waits.
        Assert.All(kinds, kind => Assert.Equal(1, TemplatePool.FreeCount(kind)));
        foreach (var kind in kinds)
        {
            var made = TemplatePool.Take(kind, Vector3.Zero, Quaternion.Identity);
            Assert.True(made.Exists());
            Assert.DoesNotContain(made, gone);
            // Taking the one that waited brings the count to 0, so no dead entry is still being
            // counted.
            Assert.Equal(0, TemplatePool.FreeCount(kind));
        }
        Component.DestroyImmediate(again);
    }

    [Fact]
    public void A_power_up_nobody_takes_is_removed_and_the_spawner_goes_on()
    {
        using var s = new PitchScene();
        var spawner = s.Pitch.GetComponentInChildren<K_PowerUpSpawn>()!;
        var spawned = new List<SceneObject>();
        var pickups = new List<int>();
        s.Bus.RegisterListener(GameEvent.PowerUpSpawn, d => spawned.Add((SceneObject)d.GetGeneric()!));
        s.Bus.RegisterListener(GameEvent.PowerUpPickup, d => pickups.Add(d.GetInt(-2)));
        s.Bus.SendEvent(GameEvent.LevelStart);
        s.Seconds(14.1f);
        var first = Assert.Single(spawned);
        var powerUp = first.GetComponentInChildren<K_PowerUp>()!;
        // The lifetime is read from the spawner, so this wait follows a change of it; the extra
        // 2.5 s covers the putting away.
        s.Seconds(spawner.PowerUpLifetime + 2.5f);
        // Off the pitch: put back in the template pool.
        Assert.False(first.Exists() && first.ActiveInHierarchy);
        // Expiry is announced as a pick-up by -1, and that is what frees the spawner to start its
        // next cooldown.
        Assert.Equal([-1], pickups);
        Assert.Null(powerUp.PlayerTarget);
        s.Seconds(14.1f);
        Assert.Equal(2, spawned.Count);
    }

    [Fact]
    public void The_boss_fight_has_no_power_ups()
    {
        using var s = new PitchScene();
        // Set before LevelStart, the event on which the spawner starts its cooldown in the other
        // tests.
        s.Match.GenzoBossFight = true;
        var spawned = s.Count(GameEvent.PowerUpSpawn);
        s.Bus.SendEvent(GameEvent.LevelStart);
        // 30 s is more than two of the longest cooldowns, so an active spawner would have shown
        // itself.
        s.Seconds(30);
        Assert.Equal(0, spawned());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_spawner_that_reaches_walls_goal_and_players_places_power_ups_only_in_the_clear(int seed)
    {
        using var s = new PitchScene(seed: seed);
        var spawner = s.Pitch.GetComponentInChildren<K_PowerUpSpawn>()!;
        // Reaching well past the walls and into the goal, with both players in the way.
        spawner.Transform.Position = new Vector3(0, s.Ground, 10);
        spawner.SpawnRangeXMin = spawner.SpawnRangeXMax = 32;
        spawner.SpawnRangeYMin = spawner.SpawnRangeYMax = 16;
        s.Players[0].Transform.Position = new Vector3(-4, s.Ground, 8);
        s.Players[1].Transform.Position = new Vector3(4, s.Ground, 8);
        s.World.RunFrames(1);
        int placed = 0;
        for (int i = 0; i < 60; i++)
        {
            spawner.Spawn();
            // A call may end with no power-up placed; such a round is skipped, and the total after
            // the loop keeps the test from passing on skips alone.
            if (spawner.Current is not { } powerUp) continue;
            placed++;
            var at = powerUp.Transform.Position - s.Pitch.Transform.Position;
            // The side walls stand at 25 and the end walls at 23.5 from the pitch's centre. With
            // the 1.5 margin, X may reach 23.5 and Z may reach 22 either way.
            Assert.InRange(at.X, -25 + 1.5f, 25 - 1.5f);
            Assert.InRange(at.Z, -23.5f + 1.5f, 23.5f - 1.5f);
            // Near the goal line only beside the goal's frame and net.
            if (at.Z > 20 - 1.5f) Assert.True(MathF.Abs(at.X) > 9.5f + 1.5f, $"in the goal at {at}");
            // Distances are measured on the ground plane only, so the height of the power-up above
            // the pitch does not help it pass.
            foreach (var p in s.Players) Assert.True(Vector2.Distance(new(at.X, at.Z), new(p.Transform.Position.X, p.Transform.Position.Z)) >= 2.5f);
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(0, 19.5f)) > 2, "on the keeper");
            // Removed so that the next round starts with no power-up on the pitch; the spawner
            // places one at a time.
            Component.DestroyImmediate(powerUp.Parent!.SceneObject);
        }
        Assert.True(placed > 10, "the spawner placed too few power-ups");
    }
}
