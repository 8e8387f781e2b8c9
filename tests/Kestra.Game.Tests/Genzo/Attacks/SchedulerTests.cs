/*
 * Checks when the keeper's scheduler warns and attacks, which attack it draws and whom it aims at.
 * Chance is fixed by scripting Pitch.Random before the call that draws from it: InitialStart takes
 * first the wait and then the roll for early cutouts, while PickAndPerformAttack takes the kind.
 * Time then moves only through Seconds, and StartedCount tells what began. The hate meter is
 * checked without a scene, on a generator of its own.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Content.Animators;
using Kestra.Game.Genzo.Attacks;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Genzo.Attacks;

/// <summary>The keeper's attack scheduler: its waits and warning on the virtual clock, and the draw.</summary>
public class SchedulerTests
{
    /// <summary>
    /// Adds up the starts of all kinds, so that a total of 1 beside a kind's own count of 1 rules
    /// out a second attack.
    /// </summary>
    static int TotalStarted(K_GenzoAttacks a) => Enum.GetValues<GenzoAttack>().Sum(a.StartedCount);

    /// <summary>
    /// Gives the scene a mug with the expected name and controller, so that the warning can be read
    /// as the state of its animator.
    /// </summary>
    static Animator AddMug(AttackScene s)
    {
        var mug = s.World.CreateObject(GameContent.GenzoMugName).AddComponent<Animator>();
        mug.Controller = AttackAnimators.Mug;
        return mug;
    }

    [Fact]
    public void Nothing_is_due_before_the_first_start()
    {
        using var s = new AttackScene();
        s.Seconds(60);
        Assert.Equal(0, TotalStarted(s.Attacks));
        Assert.False(s.Attacks.Loaded);
    }

    [Fact]
    public void The_wait_warns_six_seconds_before_its_end_then_attacks_and_waits_again()
    {
        using var s = new AttackScene();
        var mug = AddMug(s);
        s.Pitch.Random.Script(0.5f, 0f); // a 20 s wait; no early cutouts
        s.Attacks.InitialStart();
        Assert.Equal(20, s.Attacks.Cooldown, 3);

        // The warning is due at 20 - 6 = 14 s, bracketed by 13.9 s and 14.1 s. The attack is
        // bracketed likewise by 19.9 s and 20.1 s.
        s.Seconds(13.9f);
        Assert.Equal("Hidden", mug.GetCurrentState(0).Name);
        s.Seconds(0.2f);
        Assert.Equal("Show", mug.GetCurrentState(0).Name);
        Assert.Equal(0, TotalStarted(s.Attacks));

        s.Seconds(5.8f);
        Assert.Equal(0, TotalStarted(s.Attacks));
        s.Seconds(0.2f);
        Assert.Equal(1, TotalStarted(s.Attacks));
        // The next wait starts with the attack: lightning and the fire wall draw a fresh one when they end.
        Assert.InRange(s.Attacks.Cooldown, 0.1f, 30);
        Assert.Equal(0, s.Errors);
    }

    [Fact]
    public void One_start_in_ten_pops_the_cutouts_ten_seconds_in_and_restarts_the_wait()
    {
        using var s = new AttackScene();
        s.Pitch.Random.Script(0.9f, 0.95f); // a 28 s wait; the 1-in-10 roll comes up 9
        s.Attacks.InitialStart();
        s.Seconds(9.9f);
        Assert.All(s.Cutouts, c => Assert.False(c.IsPoppingUp));
        s.Seconds(0.2f);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(s.Cutouts);
        Assert.All(s.Cutouts, c => Assert.True(c.IsPoppingUp));
        Assert.Equal(1, s.Attacks.StartedCount(GenzoAttack.Cutouts));
        // The scripted waits, 20 s for 0.5 and 28 s for 0.9, fit 10 + 20 x roll. A fresh wait is
        // thus at least 10 s, less the 0.1 s that has passed since the cutouts popped.
        Assert.InRange(s.Attacks.Cooldown, 9.9f, 30);
    }

    [Theory]
    [InlineData(GenzoAttack.AoELightning)]
    [InlineData(GenzoAttack.AoEFirewall)]
    [InlineData(GenzoAttack.Cutouts)]
    [InlineData(GenzoAttack.Shockwave)]
    [InlineData(GenzoAttack.Landmines)]
    [InlineData(GenzoAttack.Rocket)]
    public void The_draw_reaches_every_kind_with_equal_share(GenzoAttack kind)
    {
        using var s = new AttackScene();
        // Aims at the middle of the kind's share of 0 to 1, away from rounding at its edges. Kind
        // 4 of 6 gives 4.5 / 6 = 0.75.
        s.Pitch.Random.Script(((int)kind + 0.5f) / K_GenzoAttacks.AttackKinds);
        s.Attacks.PickAndPerformAttack();
        Assert.Equal(1, s.Attacks.StartedCount(kind));
        Assert.Equal(1, TotalStarted(s.Attacks));
        Assert.True(s.Attacks.Loaded);
        Assert.Equal(0, s.Errors);
    }

    [Fact]
    public void Unscripted_draws_start_every_kind()
    {
        using var s = new AttackScene();
        // A second apart: lightning and the fire wall reseed from the clock's whole seconds.
        for (int i = 0; i < 60; i++)
        {
            s.Attacks.PickAndPerformAttack();
            s.Seconds(1);
        }
        foreach (var kind in Enum.GetValues<GenzoAttack>()) Assert.True(s.Attacks.StartedCount(kind) > 0, kind.ToString());
    }

    [Fact]
    public void The_boss_draws_only_area_attacks_and_shows_no_mug()
    {
        using var s = new AttackScene();
        var mug = AddMug(s);
        s.Pitch.Match.GenzoBossFight = true;
        Assert.True(s.Attacks.IsBoss);
        float Unit(GenzoAttack k) => ((int)k + 0.5f) / K_GenzoAttacks.AttackKinds;
        // The first three kinds are refused for a boss and drawn again, until the fourth value
        // gives landmines. The total of 1 below shows that a refused draw starts nothing.
        s.Pitch.Random.Script(Unit(GenzoAttack.Cutouts), Unit(GenzoAttack.Shockwave), Unit(GenzoAttack.Rocket), Unit(GenzoAttack.Landmines));
        s.Attacks.PickAndPerformAttack();
        Assert.Equal(1, s.Attacks.StartedCount(GenzoAttack.Landmines));
        Assert.Equal(1, TotalStarted(s.Attacks));

        // For an ordinary keeper these values would pop the cutouts at 10 s and show the mug at 14
        // s. Both moments have passed after 16 s.
        s.Pitch.Random.Script(0.5f, 0.95f);
        s.Attacks.InitialStart();
        s.Seconds(16);
        Assert.Equal("Hidden", mug.GetCurrentState(0).Name);
        Assert.All(s.Cutouts, c => Assert.False(c.IsPoppingUp));
    }

    /// <summary>
    /// Up to 66 the meter picks slot 0 even on a roll of 0.9, and from 133 slot 1 even on 0.1. In
    /// between the roll decides: at 66.5, 0.1 gives slot 0 and 0.9 gives slot 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.9f, 0)]
    [InlineData(66, 0.9f, 0)]
    [InlineData(66.5f, 0.1f, 0)]
    [InlineData(66.5f, 0.9f, 1)]
    [InlineData(132.9f, 0.9f, 1)]
    [InlineData(133, 0.1f, 1)]
    [InlineData(200, 0.1f, 1)]
    public void The_hate_meter_picks_the_target(float hate, float roll, int slot)
    {
        var random = new GameRandom(1);
        random.Script(roll);
        Assert.Equal(slot, K_GenzoAttacks.TargetSlotByHate(hate, random));
    }

    [Fact]
    public void Offline_the_gun_aims_at_the_human_player()
    {
        using var s = new AttackScene();
        // By the meter alone 200 would pick slot 1, so the 0 below comes from playing offline.
        s.Pitch.Genzo.GenzoValue = 200;
        Assert.Equal(0, s.Attacks.GetPlayerTarget());
    }

    [Fact]
    public void A_landmine_draw_warns_and_leaves_the_pitch_unchanged()
    {
        using var s = new AttackScene();
        s.Pitch.Random.Script((4 + 0.5f) / 6);
        s.Attacks.PickAndPerformAttack();
        s.Seconds(2);
        Assert.Empty(s.All<K_LandMine>());
        Assert.Empty(s.All<K_Thunderbolt>());
        Assert.Equal(1, s.Attacks.StartedCount(GenzoAttack.Landmines));
        Assert.True(s.Attacks.Loaded);

        // The landmine seed still reseeds every peer alike.
        s.Attacks.PlantLandmines(1234);
        // Equal first values mean that the shared generator was reseeded with 1234 and that
        // nothing has been drawn from it since.
        Assert.Equal(new GameRandom(1234).Value, s.Pitch.Random.Value);
    }
}
