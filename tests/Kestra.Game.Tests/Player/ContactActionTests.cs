/*
 * Checks what happens when players jump, slide into each other or are hit: who has the ball, what
 * stamina and coins are lost, and when control comes back. The tests act on the two players of a
 * PlayerFixture, run frames, and read the players' state and the events the fixture recorded.
 * Effects do not all come at once, so the frame counts matter: about 50 make a second, and a hit
 * shuts out further ones for that long.
 */
using Kestra.Engine;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using MatchType = Kestra.Game.Managers.MatchType;

namespace Kestra.Game.Tests.Player;

public class ContactActionTests
{
    [Fact]
    public void The_jump_arc_lands_on_the_first_height_and_reports_the_landing()
    {
        using var f = new PlayerFixture();
        var ground = f.P0.Transform.Position.Y;
        // Taking off from somewhere else still lands on the height the player first stood at.
        f.P0.Transform.Position += new Vector3(0, 0.5f, 0);
        f.P0.AttemptToJump();
        // About halfway through the one-second arc, where the player is near its highest.
        f.Frames(26);
        Assert.True(f.P0.Transform.Position.Y > ground + 1);
        Assert.True(f.P0.MidJump);
        f.Frames(30);
        Assert.Equal(ground, f.P0.Transform.Position.Y);
        Assert.False(f.P0.MidJump);
        Assert.True(f.WasSent(GameEvent.PlayerJumpEnd, 0));
    }

    [Fact]
    public void A_second_jump_within_the_cooldown_is_refused_silently()
    {
        using var f = new PlayerFixture();
        f.P0.JumpCooldown = 1.5f;
        f.P0.AttemptToJump();
        f.Frames(55); // the 1 s arc is over, the cooldown is not
        Assert.False(f.P0.MidJump);
        f.P0.AttemptToJump();
        f.Frames(1);
        Assert.False(f.P0.MidJump);
        Assert.Equal(0, f.Bar0.Flashes);
        // This makes 81 frames since the first jump, past the 75 or so that a cooldown of 1.5 s
        // takes.
        f.Frames(25);
        f.P0.AttemptToJump();
        f.Frames(1);
        Assert.True(f.P0.MidJump);
    }

    /// <summary>
    /// The slider starts 2.2 behind the ball holder. Regeneration is off and stamina set to 100, so
    /// the 55 left shows that being robbed costs exactly 45. The stagger is checked a little later
    /// than the theft.
    /// </summary>
    [Fact]
    public void A_slide_steals_the_ball_from_the_other_player_through_its_wave()
    {
        using var f = new PlayerFixture();
        f.GiveBall(f.P1);
        f.P0.Transform.Position = f.P1.Transform.Position + new Vector3(0, 0, -2.2f);
        f.P1.StaminaRegenerationRate = 0;
        f.P1.Stamina = 100;
        f.Frames(2);
        f.P0.AttemptToSlide(0);
        f.Frames(3);
        Assert.True(f.P0.HasBall);
        Assert.False(f.P1.HasBall);
        Assert.Equal(55, f.P1.Stamina);
        Assert.True(f.WasSent(GameEvent.BallStolen, 0));
        f.Frames(2);
        Assert.True(f.P1.MidStagger);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wave_that_drifted_off_while_hidden_steals_at_its_players_feet_and_sleeps_where_nothing_presents(bool presents)
    {
        using var f = new PlayerFixture(presents: presents);
        var wave = f.P0.PlayerShockwave!;
        f.GiveBall(f.P1);
        f.P0.Transform.Position = f.P1.Transform.Position + new Vector3(0, 0, -2.2f);
        f.P1.StaminaRegenerationRate = 0;
        // Long enough for the hidden wave to drift away, and to fall asleep where nothing presents
        // it. The slide must then bring it back to its player, or it would not reach the ball
        // holder.
        f.Frames(200);
        Assert.Equal(!presents, wave.IsAsleep);
        f.P0.AttemptToSlide(0);
        f.Frames(3);
        Assert.True(f.P0.HasBall);
        Assert.True(f.WasSent(GameEvent.BallStolen, 0));
    }

    [Fact]
    public void A_jumping_player_cannot_be_robbed_by_a_slide()
    {
        using var f = new PlayerFixture();
        f.GiveBall(f.P1);
        f.P0.Transform.Position = f.P1.Transform.Position + new Vector3(0, 0, -2.2f);
        // Only the flag is set and the player stays on the ground, so the slide must be refused
        // because of the flag and not because of height.
        f.P1.MidJump = true;
        f.P0.AttemptToSlide(0);
        f.Frames(3);
        Assert.True(f.P1.HasBall);
        Assert.False(f.WasSent(GameEvent.BallStolen, 0));
    }

    [Fact]
    public void The_slide_wave_stays_with_its_player_while_it_shows()
    {
        using var f = new PlayerFixture();
        var wave = f.P0.PlayerShockwave!;
        f.Frames(30); // hidden, it drifts off
        f.P0.AttemptToSlide(0);
        // Measured right after the slide starts, before a frame runs, as the distance the wave has
        // to keep.
        var offset = wave.Transform.Position - f.P0.Transform.Position;
        Assert.InRange(offset.Length(), 0.5f, 2f);
        int shown = 0;
        for (; shown < 40; shown++)
        {
            f.Frames(1);
            if (!wave.IsVisible) break;
            var now = wave.Transform.Position - f.P0.Transform.Position;
            Assert.True(Vector3.Distance(offset, now) < 1e-3f, $"the wave left its player: {now} instead of {offset}");
        }
        // Counts the frames the wave was visible. A wave that never hides ends the loop at 40 and
        // fails, as does one that vanishes within ten frames.
        Assert.InRange(shown, 10, 39);
        Assert.True(f.WasSent(GameEvent.PlayerSlide, 0));
    }

    [Fact]
    public void The_slide_wave_fades_in_and_out_the_same_way_at_every_slide()
    {
        using var f = new PlayerFixture();
        var front = f.P0.PlayerShockwave!.Front!.SceneObject.GetComponent<Renderer>()!;
        // Slides once and returns the front's alpha for 100 frames, by which time the wave must be
        // clear and switched off. Stamina is refilled first so that the second slide starts with
        // as much as the first.
        List<float> Slide()
        {
            var alphas = new List<float>();
            f.P0.Stamina = 100;
            Assert.True(f.P0.AttemptToSlide(0));
            for (int i = 0; i < 100; i++) { f.Frames(1); alphas.Add(front.Material.Color.A); }
            Assert.Equal(0, front.Material.Color.A);
            Assert.False(front.Enabled);
            return alphas;
        }
        var first = Slide();
        Assert.InRange(first.Max(), 0.3f, 0.9f);
        // The lists are compared frame by frame, so anything left over from the first fade would
        // show.
        Assert.Equal(first, Slide());
    }

    [Fact]
    public void A_second_hit_within_a_second_and_a_hit_on_a_shield_are_ignored()
    {
        using var f = new PlayerFixture();
        f.P0.StaminaRegenerationRate = 0;
        f.P0.Stamina = 100;
        f.P0.AttackHit(DamageType.Rocket);
        f.P0.AttackHit(DamageType.Rocket);
        Assert.Equal(50, f.P0.Stamina);
        Assert.Single(f.Sent, s => s.Event == GameEvent.PlayerHit);
        Assert.Single(f.Sent, s => s.Event == GameEvent.GearBarf);
        // Passes the one-second window, so only the shield can explain why the next hit costs
        // nothing.
        f.Frames(51);
        f.P0.HasShield = true;
        f.P0.AttackHit(DamageType.Firewall);
        Assert.Equal(50, f.P0.Stamina);
    }

    [Fact]
    public void A_hit_with_the_ball_drops_it_into_play()
    {
        using var f = new PlayerFixture();
        f.GiveBall(f.P0);
        f.P0.AttackHit(DamageType.Shockwave);
        Assert.False(f.P0.HasBall);
        Assert.True(f.Ball.IsLoose);
        // The ball is loose at once, but its upward speed is read a frame later and the stagger a
        // frame after that.
        f.Frames(1);
        Assert.True(f.Ball.GetComponent<Rigidbody>()!.Velocity.Y > 0);
        f.Frames(1);
        Assert.True(f.P0.MidStagger);
    }

    /// <summary>
    /// Rows give the pickups, the expected spill and the expected Picked count; a spill of -1
    /// accepts 3 to 5. With 10 pickups and a spill of 4, for example, the account reads 10 picked,
    /// 4 spilled and a tally of 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]      // nothing picked up: nothing to spill, however rich the profile
    [InlineData(2, 2, 2)]      // the draw of 3 to 5 is cut to what was picked up
    [InlineData(10, -1, 10)]
    public void A_coin_spill_gives_back_only_this_matchs_pickups_and_never_the_saved_coins(int pickups, int spilledOrAny, int picked)
    {
        using var f = new PlayerFixture();
        f.AddCoinPool();
        var profile = Grid.SaveStateManager.CurrentSaveState;
        profile.PlayerCoins = 100;
        for (int i = 0; i < pickups; i++) f.Match.CollectCoin(0);
        f.Match.CollectCoin(1);   // the other side's pickup is not this player's to lose
        f.P0.BarfCoins(42);
        var spill = f.Sent.Single(s => s.Event == GameEvent.GearBarf).Int;
        if (spilledOrAny >= 0) Assert.Equal(spilledOrAny, spill);
        else Assert.InRange(spill, 3, 5);
        var account = f.Match.CoinAccount(0)!;
        Assert.Equal((picked, spill, picked - spill), (account.Picked, account.Spilled, account.Tally));
        Assert.Equal(1, f.Match.CoinAccount(1)!.Tally);
        Assert.Equal(100, profile.PlayerCoins);
    }

    [Fact]
    public void The_same_seed_spills_the_same_coins()
    {
        using var f = new PlayerFixture();
        // With 20 pickups neither spill is cut short, as each takes at most 5, so equal numbers
        // come from equal draws.
        for (int i = 0; i < 20; i++) f.Match.CollectCoin(0);
        f.P0.BarfCoins(9);
        f.P0.BarfCoins(9);
        var spills = f.Sent.Where(s => s.Event == GameEvent.GearBarf).Select(s => s.Int).ToArray();
        Assert.Equal(spills[0], spills[1]);
    }

    [Fact]
    public void A_punch_during_a_landmine_flight_ends_it_and_gives_the_input_back()
    {
        using var f = new PlayerFixture();
        f.P0.AttackHit(DamageType.Landmine);
        f.Frames(12);
        Assert.False(f.P0.InputEnabled);
        // By now 52 frames have passed since the landmine, so the punch counts as a new hit. Input
        // must return within that call, with no frame in between.
        f.Frames(40); // the hit window is over, the flight is not
        Assert.False(f.P0.InputEnabled);
        f.P0.AttackHit(DamageType.Punch);
        Assert.True(f.P0.InputEnabled);
    }

    [Fact]
    public void A_landmine_flight_gives_the_input_back_after_its_time()
    {
        using var f = new PlayerFixture();
        f.P0.AttackHit(DamageType.Landmine);
        f.Frames(12);
        Assert.False(f.P0.InputEnabled);
        f.Frames(55);
        Assert.True(f.P0.InputEnabled);
    }

    [Fact]
    public void A_no_damage_challenge_fails_on_the_human_s_first_hit()
    {
        using var f = new PlayerFixture();
        // The challenge is set after the fixture is built, so the rule has to be looked up when
        // the hit lands. The opponent is hit first to show that its hits do not count.
        f.Match.MatchType = MatchType.Challenge;
        f.Match.ChallengeType = ChallengeType.NoDamage;
        f.P1.AttackHit(DamageType.Rocket);
        Assert.False(f.WasSent(GameEvent.ChallengeFailed, -1));
        f.P0.AttackHit(DamageType.Rocket);
        Assert.True(f.WasSent(GameEvent.ChallengeFailed, -1));
    }
}
