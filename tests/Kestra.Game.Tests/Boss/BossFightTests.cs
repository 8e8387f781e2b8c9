/*
 * Checks the course of the boss fight: the film and its skips, shots at the boss, the change
 * between phases, the ways the fight ends, and edge cases such as events in an unusual order or an
 * empty wave. BossHitTests holds the two helpers that other classes build on: Started runs a scene
 * to the end of its film, and Shoot takes a ball from pick-up to kick. Some tests go that whole
 * way, while others put an event straight on the bus or set the health bar to reach one rule
 * quickly. Counters have to be registered before the action they count.
 */
using Kestra.Engine;
using Kestra.Game.Boss;
using Kestra.Game.Content;
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.Boss;

public class BossFightTests
{
    [Fact]
    public void The_boss_button_opens_the_fight_with_the_film_then_the_first_ball()
    {
        using var s = new BossScene();
        var boss = s.Boss!;
        Assert.Equal(Hp_Boss.BossObjectName, boss.SceneObject.Name);
        s.Seconds(0.5f);
        // The boss exists from the start but stays inactive until its entrance in the film, so it
        // has to be found and linked to the ball while it is off.
        Assert.False(boss.SceneObject.ActiveSelf);
        Assert.Same(boss, s.Ball.GenzoBoss);
        var intro = s.Count(GameEvent.BossIntroComplete);
        Assert.True(s.RunUntil(() => intro() == 1, 15), "the film did not end");
        Assert.True(boss.SceneObject.ActiveSelf);
        Assert.True(s.RunUntil(() => s.Ball.IsLoose, 3 + 5), "no ball came");
        Assert.Equal("", s.Errors);
    }
}

public class BossHitTests
{
    /// <summary>The fight just after its film; unless asked for, the boss and the keeper's scheduler hold their attacks.</summary>
    internal static BossScene Started(AIDifficulty difficulty = AIDifficulty.Normal, bool attacks = false)
    {
        var s = new BossScene(difficulty: difficulty);
        // The counter must be in place before time runs, because the film ends only once and a
        // late listener would wait in vain.
        var intro = s.Count(GameEvent.BossIntroComplete);
        Assert.True(s.RunUntil(() => intro() == 1, 15), "the film did not end");
        if (!attacks)
        {
            s.Attacks.Enabled = false;
            s.Scheduler.Enabled = false;
        }
        return s;
    }

    /// <summary>The player takes the placed ball, waits for the charge (or not) and flicks it at a part.</summary>
    internal static void Shoot(BossScene s, float angle, bool charged)
    {
        // The limit is long because in a fight of several shots the next ball comes only after
        // phase two and the long wait behind it. The last log lines go into the message to show
        // where it got stuck.
        Assert.True(s.RunUntil(() => s.Ball.IsLoose, 90), "no ball came: " + string.Join("\n", s.World.Log.Entries.TakeLast(15).Select(e => e.Text)));
        var charge = s.Count(GameEvent.BossBallCharge);
        s.Ball.PickUp(0);
        Assert.True(s.Player.HasBall);
        if (charged) Assert.True(s.RunUntil(() => s.Ball.Charged, 5), "the ball did not charge");
        // Checks the uncharged case too: a ball that had charged by itself would turn a chip into
        // a damaging hit.
        Assert.Equal(charged, s.Ball.Charged);
        s.Player.SetShotData(0, angle, s.Player.ActualAccuracy, 1);
        s.Player.KickAnimShoot();
    }

    /// <summary>
    /// The shot's angle alone chooses the part: 0 is the left arm, 90 the head, 180 the right arm
    /// and 270 the body.
    /// </summary>
    [Theory]
    [InlineData(90f, EBossBodyPart.Head)]
    [InlineData(180f, EBossBodyPart.RightArm)]
    [InlineData(270f, EBossBodyPart.Body)]
    [InlineData(0f, EBossBodyPart.LeftArm)]
    public void A_charged_ball_flicked_at_a_part_destroys_that_part_and_starts_phase_two(float angle, EBossBodyPart part)
    {
        using var s = Started();
        var damaged = new List<int>();
        // The default of -1 stands for no part, so an event without one cannot pass for a hit.
        s.Bus.RegisterListener(GameEvent.BossDamaged, d => damaged.Add(d.GetInt(-1)));
        var phase2 = s.Count(GameEvent.Phase2);
        Shoot(s, angle, charged: true);
        Assert.True(s.RunUntil(() => damaged.Count > 0, 5), "the shot did not reach the boss");
        Assert.Equal([(int)part], damaged);
        Assert.Equal(1, s.Boss!.PartsDestroyed);
        // One hit does three things together: it destroys a part, starts phase two and takes one
        // PartStep off the health.
        Assert.Equal(1, phase2());
        Assert.Equal(GameContent.BossHealth - Hp_Boss.PartStep, s.Hp.Health);
        // The ball is used up by the hit; the next one has to come from the spawner.
        Assert.False(s.Ball.IsLoose);
        Assert.Equal("", s.Errors);
    }
}

public class BossPhaseTests
{
    [Fact]
    public void A_charged_hit_sends_the_bomblings_and_when_all_have_exploded_phase_one_and_the_long_wait_return()
    {
        using var s = BossHitTests.Started();
        var phase1 = s.Count(GameEvent.Phase1);
        var booms = s.Count(GameEvent.BomblingBoom);
        BossHitTests.Shoot(s, 90, charged: true);
        Assert.True(s.RunUntil(() => s.Boss!.HeadDestroyed, 5));
        var waves = s.Find<K_BomblingWaves>()!;
        Assert.True(waves.Active);
        // No balls come during phase two; the spawner is switched off here and starts again with
        // phase one.
        Assert.False(s.Spawner._active);
        Assert.True(s.RunUntil(() => phase1() == 1, 5 + 5 + 40), "phase 2 did not end");
        // Phase one returns only when the whole wave has exploded, so the count has to be that of
        // a full wave.
        Assert.Equal(GameContent.BomblingsPerWave, booms());
        Assert.True(s.Spawner._active);
        Assert.True(s.Spawner.Waiting);
        Assert.Equal("Reappear", s.Boss!.BossAnimator!.GetCurrentState(0).Name);
        // Brackets the long wait after phase two: no ball 19 seconds after phase one returned, a
        // ball by 20.5.
        s.Seconds(19);
        Assert.False(s.Ball.IsLoose);
        s.Seconds(1.5f);
        Assert.True(s.Ball.IsLoose);
        Assert.Equal("", s.Errors);
    }
}

public class BossOutcomeTests
{
    [Fact]
    public void Uncharged_balls_chip_five_and_the_boss_falls_when_its_health_runs_out_once()
    {
        using var s = BossHitTests.Started();
        var defeated = s.Count(GameEvent.BossDefeated);
        var phase2 = s.Count(GameEvent.Phase2);
        BossHitTests.Shoot(s, 90, charged: false);
        Assert.True(s.RunUntil(() => s.Hp.Health < GameContent.BossHealth, 5), "the shot did not reach the boss");
        Assert.Equal(GameContent.BossHealth - Hp_Boss.ChipDamage, s.Hp.Health);
        // A chip costs health but nothing else: no part goes, phase two does not start, and the
        // boss only flinches.
        Assert.Equal(0, s.Boss!.PartsDestroyed);
        Assert.Equal(0, phase2());
        Assert.Equal("NoDamage", s.Boss.BossAnimator!.GetCurrentState(0).Name);

        // Leaves exactly one chip of health, so the next uncharged ball brings the bar to 0
        // without dozens of shots.
        s.Hp.HealthSlider!.Value = Hp_Boss.ChipDamage;
        BossHitTests.Shoot(s, 270, charged: false);
        Assert.True(s.RunUntil(() => defeated() > 0, 8), "the boss was not beaten");
        // No charged ball has hit, yet all four parts count as destroyed: running out of health
        // takes the remaining ones with it.
        Assert.Equal(4, s.Boss.PartsDestroyed);
        // Time for a second defeat to show itself, should the empty bar be noticed again on a
        // later frame.
        s.Seconds(1);
        Assert.Equal(1, defeated());
        Assert.True(s.RunUntil(() => s.World.ActiveScene?.Index == (int)LevelIndex.Credits, 10), "the finishing fade did not go to the credits: " + s.Find<K_ScreenFade>()?.FadeAnimator?.GetCurrentState(0).Name + " " + s.World.ActiveScene?.Index + string.Join("\n", s.World.Log.Entries.TakeLast(15).Select(e => e.Text)));
        Assert.Equal("", s.Errors);
    }

    [Fact]
    public void Four_charged_hits_on_four_parts_beat_the_boss_and_a_second_hit_on_a_gone_part_takes_no_health()
    {
        using var s = BossHitTests.Started();
        var defeated = s.Count(GameEvent.BossDefeated);
        var phase2 = s.Count(GameEvent.Phase2);
        var damaged = s.Count(GameEvent.BossDamaged);
        s.Player.HasShield = true;   // the bomblings of four waves would be the end of a player standing still
        // The head is hit twice in a row. The first hit takes the health from 100 to 75, the
        // second leaves it at 75, and then each new part takes 25 more until it reaches 0.
        float[] angles = [90, 90, 0, 180, 270];
        float[] health = [75, 75, 50, 25, 0];
        for (int i = 0; i < angles.Length; i++)
        {
            BossHitTests.Shoot(s, angles[i], charged: true);
            // The hit on the part that is already gone still sends BossDamaged, so the count goes
            // up with each shot even when the health does not change.
            Assert.True(s.RunUntil(() => damaged() == i + 1, 5), $"shot {i} did not reach the boss");
            Assert.Equal(health[i], s.Hp.Health);
        }
        // Five hits bring four phase twos, so the number of hits and the number of phases must not
        // be taken for the same thing.
        Assert.Equal(4, phase2());
        Assert.True(s.Boss!.AllPartsDestroyed);
        Assert.Equal(1, defeated());
        Assert.Equal("", s.Errors);
    }

    /// <summary>
    /// Hard costs one and a half times as much as Normal: 15 * 1.5 = 22.5 for a punch.
    /// </summary>
    [Theory]
    [InlineData(AIDifficulty.Normal, 15f)]
    [InlineData(AIDifficulty.Hard, 22.5f)]
    public void Hits_cost_the_player_health_by_kind_and_difficulty_and_an_empty_bar_is_death(AIDifficulty difficulty, float punch)
    {
        using var s = BossHitTests.Started(difficulty);
        var deaths = s.Count(GameEvent.PlayerDeath);
        var bar = s.HealthBar;
        var hit = new EventData(0);
        // The kind of damage travels in the event under the name of its enum type, and the bar
        // looks up the cost from it.
        hit.AddInt(nameof(DamageType), (int)DamageType.Punch);
        s.Bus.SendEvent(GameEvent.PlayerHit, hit);
        Assert.Equal(GameContent.PlayerHealth - punch, bar.Health);
        Assert.Equal(0, deaths());
        while (bar.Health > 0) s.Bus.SendEvent(GameEvent.PlayerHit, hit);
        // The loop above stops at the hit that empties the bar, so that hit alone must have caused
        // the one death.
        Assert.Equal(1, deaths());
        Assert.True(s.RunUntil(() => s.Find<K_ScreenFade>()!.FadeAnimator!.GetCurrentState(0).Name == "GameOver", 3));
        Assert.Equal("", s.Errors);
    }

    [Fact]
    public void An_eye_laser_impact_hurts_at_most_once_every_five_seconds_while_burn_ticks_always_do()
    {
        using var s = BossHitTests.Started();
        var hits = s.Count(GameEvent.PlayerHit);
        var bar = s.HealthBar;
        float thunder = bar.DamageFor(DamageType.Thunder);
        s.Bus.SendEvent(GameEvent.BossPlayerDamage, Laser(20, true));
        Assert.Equal(1, hits());
        // An impact costs twice over: its own 20, and the thunder damage of the PlayerHit that it
        // sets off.
        Assert.Equal(GameContent.PlayerHealth - 20 - thunder, bar.Health);
        s.Seconds(2);
        s.Bus.SendEvent(GameEvent.BossPlayerDamage, Laser(20, true));
        // An impact during the cooldown is dropped whole, both the 20 and the thunder.
        Assert.Equal(GameContent.PlayerHealth - 20 - thunder, bar.Health);
        s.Bus.SendEvent(GameEvent.BossPlayerDamage, Laser(2, false));
        // A burn tick ignores the cooldown and sends no PlayerHit, so only its 2 come off: 20 + 2
        // = 22, with the thunder still counted once.
        Assert.Equal(GameContent.PlayerHealth - 22 - thunder, bar.Health);
        // 2 + 3.1 = 5.1 seconds since the first impact, just past the five. The impact dropped at
        // 2 seconds must not have restarted the cooldown, or it would last until 7.
        s.Seconds(3.1f);
        s.Bus.SendEvent(GameEvent.BossPlayerDamage, Laser(20, true));
        Assert.Equal(2, hits());
        Assert.Equal(GameContent.PlayerHealth - 42 - 2 * thunder, bar.Health);

        static EventData Laser(float amount, bool impact) { var d = new EventData(amount); d.SetBool(impact); return d; }
    }
}

public class BossIntroTests
{
    [Fact]
    public void A_skip_before_the_entrance_brings_the_boss_on_stage_and_tells_the_fight_to_wait_ten_seconds()
    {
        using var s = new BossScene(difficulty: AIDifficulty.Hard);
        var sent = new List<bool>();
        // The default is the opposite of the expected value, so an event that carries no flag
        // fails the test instead of passing by luck.
        s.Bus.RegisterListener(GameEvent.BossIntroComplete, d => sent.Add(d.GetBool(true)));
        s.Seconds(0.5f);
        Assert.False(s.Boss!.SceneObject.ActiveSelf);
        s.Film.SkipCinematic();
        Assert.True(s.RunUntil(() => sent.Count > 0, 1));
        Assert.Equal([false], sent);
        // The film never got as far as the entrance, so the skip itself has to switch the boss on,
        // or the fight would start without one.
        Assert.True(s.Boss.SceneObject.ActiveSelf);
        // Nothing is left to skip: the skip button goes.
        Assert.False(s.Film.IntroSkip!.SceneObject.ActiveSelf);
        // The eyes show the difficulty: red here on Hard, while the next test, on the scene's
        // default, ends with yellow.
        Assert.Equal("Red", s.Boss.EyeAnimator!.GetCurrentState(0).Name);
        Assert.Equal(K_BossBallSpawner.FirstDelayAfterSkip, s.Spawner._delay, 0.1f);

        // The film's own end and further skips change nothing.
        s.Film.IntroComplete();
        s.Film.SkipCinematic();
        s.Seconds(10);
        Assert.Equal([false], sent);
        Assert.Equal("", s.Errors);
    }

    /// <summary>
    /// The flag tells the fight whether the boss had made its entrance. Once it has, a skip counts
    /// as having seen the film, and the first ball comes after the shorter, normal delay.
    /// </summary>
    [Fact]
    public void A_skip_after_the_entrance_sends_true_and_a_skip_after_the_film_sends_nothing_more()
    {
        using var s = new BossScene();
        var sent = new List<bool>();
        s.Bus.RegisterListener(GameEvent.BossIntroComplete, d => sent.Add(d.GetBool(false)));
        s.Seconds(0.5f);
        Assert.False(s.Boss!.SceneObject.ActiveSelf);
        Assert.True(s.RunUntil(() => s.Boss!.SceneObject.ActiveSelf, 10), "the boss made no entrance");
        s.Film.SkipCinematic();
        Assert.True(s.RunUntil(() => sent.Count > 0, 1));
        Assert.Equal([true], sent);
        Assert.Equal(K_BossBallSpawner.FirstDelayAfterFilm, s.Spawner._delay, 0.1f);
        // Long enough for the rest of the film to have run out, so that the calls below really
        // come after its end.
        s.Seconds(10);
        s.Film.SkipCinematic();
        s.Film.InstantFinish();
        s.Seconds(1);
        Assert.Equal([true], sent);
        Assert.Equal("Yellow", s.Boss!.EyeAnimator!.GetCurrentState(0).Name);
    }

    [Fact]
    public void The_films_camera_flies_through_the_arena_facing_the_boss_and_ends_on_its_last_framing()
    {
        using var s = new BossScene();
        var camera = s.Film.IntroCamera!.Transform;
        // The camera is sampled only from the moment the film's state begins; before that it need
        // not face the boss.
        Assert.True(s.RunUntil(() => s.Film.Animator!.GetCurrentState(0).IsName("Intro"), 5), "the film did not start");
        var seen = new List<Vector3>();
        var intro = s.Count(GameEvent.BossIntroComplete);
        Assert.True(s.RunUntil(() =>
        {
            // Runs at each check, so both the path and the direction are watched through the whole
            // flight and not only at its ends. Above 0.999 means within about 2.5 degrees of the
            // boss's head.
            seen.Add(camera.Position);
            var toHead = Vector3.Normalize(GameContent.BossHeadAt - camera.Position);
            Assert.True(Vector3.Dot(toHead, camera.Forward) > 0.999f, "the camera looks away from the boss");
            return intro() == 1;
        }, BossAnimators.FilmLength + 1));
        // Adds up the short steps between samples, which gives the length of the path; the
        // distance from start to end would miss any detour.
        float travelled = 0;
        for (int i = 1; i < seen.Count; i++) travelled += Vector3.Distance(seen[i - 1], seen[i]);
        Assert.True(travelled > 60, $"the camera moved {travelled}");
        Assert.True(Vector3.Distance(BossAnimators.FilmEndAt, camera.Position) < 0.5f, camera.Position.ToString());
        Assert.Equal("", s.Errors);
    }

    [Fact]
    public void Outside_the_boss_fight_the_film_and_the_boss_bars_stay_off()
    {
        // Builds the world by hand because BossScene would open the boss fight, and this test
        // needs the ordinary game level.
        using var world = GameContent.CreateWorld(new WorldOptions { Seed = 3 });
        // Keeps the world entered until the test ends. Locals are disposed in reverse order, so it
        // is left before it is disposed.
        using var _ = world.Enter();
        world.Boot((int)LevelIndex.Bootstrap);
        world.Step();
        Grid.NetworkManager.OfflineMode = true;
        var heard = 0;
        SceneManager.LoadScene((int)LevelIndex.Game);
        // Registered after the level is loaded, since the event manager belongs to the game
        // instance that is current by then.
        Grid.GameManager.CurrentInstance.EventManager.RegisterListener(GameEvent.BossIntroComplete, _ => heard++);
        world.RunFrames(400);
        Assert.Null(world.FindObject(GameContent.BossIntroRigName));
        Assert.Null(world.FindObject(GameContent.SkipIntroName));
        Assert.Null(world.FindObjectOfType<K_BossBallSpawner>());
        Assert.Equal(0, heard);
    }
}

public class BossFaultTests
{
    [Fact]
    public void A_hit_heard_after_the_phase_change_does_not_restart_a_stopped_ball_spawner()
    {
        using var s = BossHitTests.Started();
        var spawner = s.Spawner;
        // The phase change is heard before the hit that caused it. The late hit may note that the
        // next wait is a long one, but must not set the spawner going during phase two.
        s.Bus.SendEvent(GameEvent.Phase2);
        Assert.False(spawner.Waiting);
        s.Bus.SendEvent(GameEvent.BossDamaged, new EventData((int)EBossBodyPart.Head));
        Assert.False(spawner.Waiting);
        Assert.True(spawner._extendedDelay);
        s.Bus.SendEvent(GameEvent.Phase1);
        Assert.True(spawner.Waiting);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    [InlineData(100f, false)]
    public void The_boss_health_is_out_at_or_below_the_bottom_of_its_bar(float value, bool empty)
    {
        using var s = BossHitTests.Started();
        s.Hp.HealthSlider!.Value = value;
        Assert.Equal(empty, s.Hp.Check_Slider());
        // Rounding can carry the value just past the bottom: 1e-7 - 2e-7 = -1e-7. A test for
        // exactly 0 could miss that and leave a beaten boss standing.
        s.Hp.HealthSlider.Value = 1e-7f;
        s.Hp.HealthSlider.Value -= 2e-7f;
        Assert.True(s.Hp.Check_Slider());
    }

    [Fact]
    public void An_empty_bombling_wave_still_brings_phase_one_back()
    {
        using var s = BossHitTests.Started();
        var waves = s.Find<K_BomblingWaves>()!;
        // The objects are destroyed and the list emptied, so no explosion can come that would end
        // the wave; phase one has to return once the wave's delay is over.
        foreach (var b in waves.Bomblings) Component.Destroy(b.SceneObject);
        waves.Bomblings = [];
        var phase1 = s.Count(GameEvent.Phase1);
        s.Bus.SendEvent(GameEvent.Phase2);
        s.Seconds(waves.Delay + 0.1f);
        Assert.Equal(1, phase1());
        Assert.False(waves.Active);
    }

    /// <summary>
    /// Animation events name their methods as text, so a renamed method would fail only when the
    /// clip plays. This looks each one up beforehand.
    /// </summary>
    [Fact]
    public void Every_boss_animator_is_sound_and_its_events_reach_a_component_of_its_object()
    {
        foreach (var controller in new[] { BossAnimators.Boss, BossAnimators.Eyes, BossAnimators.Film, BossAnimators.Skip, BossAnimators.Shockwave })
            Assert.Empty(controller.Validate());
        using var s = new BossScene();
        // The scene holds no ground wave until a punch lands, so one is made here to bring its
        // animator into the check.
        var wave = s.World.Instantiate(s.World.Templates.Get(GameContent.BossShockwaveTemplate), Vector3.Zero, Quaternion.Identity);
        var animators = s.World.Objects.Select(o => o.GetComponent<Animator>())
            .Where(a => a?.Controller is { } c && (c == BossAnimators.Boss || c == BossAnimators.Eyes || c == BossAnimators.Film || c == BossAnimators.Skip || c == BossAnimators.Shockwave))
            .ToList();
        // Proves that each of the five controllers is in use on some object; the loops below would
        // pass over a missing one without a word.
        Assert.Equal(5, animators.Select(a => a!.Controller).Distinct().Count());
        // For each event, some component on the animator's own object must have a public method of
        // that name without parameters.
        foreach (var animator in animators)
            foreach (var layer in animator!.Controller!.Layers)
                foreach (var state in layer.States)
                    foreach (var e in state.Events)
                        Assert.True(animator.SceneObject.GetComponents<Component>().Any(c => c.GetType().GetMethod(e.Function, Type.EmptyTypes) is not null),
                            $"{animator.Controller.Name}: no component of '{animator.SceneObject.Name}' takes '{e.Function}'");
        foreach (var name in new[] { "Intro", "Damage", "NoDamage", "Reappear", "SwingLeft", "SwingRight", "PunchLeft", "PunchRight", BossAnimators.IKCurve.Name })
            Assert.Contains(BossAnimators.Boss.Parameters, p => p.Name == name);
        // The attacks and the boss must drive the same animator, or a move would play on one while
        // the hits are shown on another.
        Assert.Same(s.Boss!.BossAnimator, s.Attacks.BossAnimator);
        Assert.NotNull(wave.GetComponent<K_BossShockwave>());
    }
}
