/*
 * Checks the stamina rules: regeneration, the 0 to 100 limits, and what jumps, slides, shots,
 * ball-taking and hits cost. Tests on costs set StaminaRegenerationRate to 0 first, so that frames
 * add nothing and the remainder can be compared exactly. The fixture's Bar0 counts how often a
 * refusal flashes the bar.
 */
using Kestra.Engine;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Player;

public class StaminaTests
{
    /// <summary>
    /// The rate is 2.5 + stat / 10 with the stat held to 0 to 100: 25 gives 5, while 180 counts as
    /// 100 and -20 as 0. Fifty frames are one second.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f)]
    [InlineData(25f, 5f)]
    [InlineData(100f, 12.5f)]
    [InlineData(180f, 12.5f)]
    [InlineData(-20f, 2.5f)]
    public void Regeneration_per_second_follows_the_stamina_stat(float stat, float perSecond)
    {
        using var f = new PlayerFixture();
        f.P0.StaminaStat = stat;
        f.P0.Stamina = 20;
        f.Frames(50);
        Assert.Equal(20 + perSecond, f.P0.Stamina, 2);
    }

    [Fact]
    public void Regeneration_never_overshoots_a_full_bar()
    {
        using var f = new PlayerFixture();
        f.P0.StaminaStat = 100;
        f.P0.Stamina = 99.9f;
        // At stat 100 a frame adds 12.5 / 50 = 0.25, so the first one would already pass 100 from
        // 99.9.
        f.Frames(3);
        Assert.Equal(100, f.P0.Stamina);
        f.P0.Stamina = 150;
        Assert.Equal(100, f.P0.Stamina);
        f.P0.Stamina = -5;
        Assert.Equal(0, f.P0.Stamina);
    }

    [Theory]
    [InlineData(29f, false, 29f, 1)]
    [InlineData(30f, true, 0f, 0)]
    public void A_jump_needs_thirty_and_a_refusal_for_stamina_flashes_the_bar(float stamina, bool jumps, float left, int flashes)
    {
        using var f = new PlayerFixture();
        f.P0.StaminaRegenerationRate = 0;
        f.P0.Stamina = stamina;
        f.P0.AttemptToJump();
        // The cost is taken, or the bar flashed, inside the call itself; MidJump follows only with
        // the next frame. A refused jump leaves stamina untouched.
        Assert.Equal(left, f.P0.Stamina);
        Assert.Equal(flashes, f.Bar0.Flashes);
        f.Frames(1);
        Assert.Equal(jumps, f.P0.MidJump);
    }

    [Theory]
    [InlineData(9f, false, 9f, 1)]
    [InlineData(10f, true, 0f, 0)]
    public void A_slide_needs_ten_and_a_refusal_for_stamina_flashes_the_bar(float stamina, bool slides, float left, int flashes)
    {
        using var f = new PlayerFixture();
        f.P0.StaminaRegenerationRate = 0;
        f.P0.Stamina = stamina;
        // Unlike a jump, a slide reports its outcome and sets MidSlide at once, so no frame is run
        // here.
        Assert.Equal(slides, f.P0.AttemptToSlide(180));
        Assert.Equal((slides, left, flashes), (f.P0.MidSlide, f.P0.Stamina, f.Bar0.Flashes));
    }

    [Theory]
    [InlineData(19f, false)]
    [InlineData(20f, true)]
    public void A_flick_with_the_ball_shoots_from_twenty_stamina_and_tries_a_slide_below(float stamina, bool shoots)
    {
        using var f = new PlayerFixture();
        f.P0.StaminaRegenerationRate = 0;
        f.GiveBall(f.P0);
        f.P0.Stamina = stamina;
        var flick = new EventData();
        flick.AddInt("PlayerID", 0);
        flick.AddFloat("FlickAngle", 90);
        flick.AddFloat("AimPercent", 1);
        // Sent over the bus, as a real flick is. At 19 the shot is out of reach but a slide's 10
        // is not, so exactly one of the two actions must start.
        f.Match.EventManager.SendEvent(GameEvent.PlayerFlick, flick);
        f.Frames(1);
        Assert.Equal(shoots, f.P0.MidKick);
        Assert.Equal(!shoots, f.P0.MidSlide);
    }

    [Fact]
    public void Taking_the_ball_costs_ten_with_no_minimum_and_a_hit_costs_fifty()
    {
        using var f = new PlayerFixture();
        f.P0.StaminaRegenerationRate = 0;
        f.P0.Stamina = 4;
        f.P0.AnimateTakeBall(0);
        // 4 - 10 stops at 0: taking the ball is allowed with too little stamina, unlike a jump or
        // a slide.
        Assert.Equal(0, f.P0.Stamina);
        f.P0.Stamina = 70;
        f.P0.AttackHit(DamageType.Rocket);
        Assert.Equal(20, f.P0.Stamina);
    }

    [Fact]
    public void The_offline_boss_fight_keeps_stamina_full()
    {
        using var f = new PlayerFixture();
        f.Match.GenzoBossFight = true;
        // With regeneration off, the jump from 0 to 100 in one frame can only come from the boss
        // fight's own rule.
        f.P0.StaminaRegenerationRate = 0;
        f.P0.Stamina = 0;
        f.Frames(1);
        Assert.Equal(100, f.P0.Stamina);
        f.P0.AttemptToJump();
        Assert.Equal(0, f.Bar0.Flashes);
    }
}
