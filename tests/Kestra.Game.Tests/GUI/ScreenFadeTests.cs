/*
 * Checks the screen fade against the events it announces, the animator state it plays and its
 * effect on time and scene. Each test builds an overlay in a fresh EndWindowFixture, then starts a
 * fade directly or by sending a game event, and lets real seconds or world steps pass before
 * looking.
 */
using Kestra.Engine;
using Kestra.Game.Content.Animators;
using Kestra.Game.GUI;
using Kestra.Game.Generic.Events;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.GUI;

public class ScreenFadeTests
{
    /// <summary>
    /// Builds the tagged fade object by hand, with its image and animator wired up before the world
    /// runs on. The animator is on unscaled time, so a time scale of 0 does not hold the fade up.
    /// </summary>
    static K_ScreenFade Overlay(EndWindowFixture f)
    {
        var obj = f.World.CreateObject("Overlay");
        obj.Tag = K_ScreenFade.FadeScreenTag;
        obj.AddComponent<RectTransform>();
        var fade = obj.AddComponent<K_ScreenFade>();
        fade.FadeSprite = obj.AddComponent<Image>();
        fade.FadeAnimator = obj.AddComponent<Animator>();
        fade.FadeAnimator.Controller = HudAnimators.Fade;
        fade.FadeAnimator.UpdateMode = AnimatorUpdateMode.Unscaled;
        return fade;
    }

    [Fact]
    public void Only_the_first_fade_of_the_scene_announces_the_fade_out()
    {
        using var f = new EndWindowFixture();
        var heard = f.Hear(GameEvent.FadeOutStarted, GameEvent.FadeOutComplete);
        var fade = Overlay(f);
        f.RealSeconds(HudAnimators.FadeLength + 0.1f);
        Assert.Equal([GameEvent.FadeOutStarted, GameEvent.FadeOutComplete], heard);

        // Each later fade adds one FadeOutComplete and no FadeOutStarted, so two of them bring the
        // list from two entries to four.
        fade.StartFade(new Color(1, 1, 1, 1), 10);
        Assert.Equal(new Color(1, 1, 1, 1), fade.FadeSprite!.Color);
        Assert.Equal(10, fade.FadeAnimator!.Speed);
        f.RealSeconds(0.2f);
        fade.StartFade(new Color(1, 0, 0, 1), 10);
        f.RealSeconds(0.2f);
        Assert.Equal([GameEvent.FadeOutStarted, GameEvent.FadeOutComplete, GameEvent.FadeOutComplete, GameEvent.FadeOutComplete], heard);
    }

    [Fact]
    public void A_death_in_the_boss_fight_fades_to_black_a_second_later_and_freezes_the_game()
    {
        using var f = new EndWindowFixture();
        f.Match.GenzoBossFight = true;
        var fade = Overlay(f);
        f.World.Step();
        f.Match.EventManager.SendEvent(GameEvent.PlayerDeath);
        f.RealSeconds(0.9f);
        Assert.NotEqual("GameOver", fade.FadeAnimator!.GetCurrentState(0).Name);
        Assert.Equal(1, f.World.Time.Scale);
        // Now 1.1 s after the death: the fade has begun, but time may still run at half speed or
        // more. Only the check at 2.1 s requires a full stop.
        f.RealSeconds(0.2f);
        Assert.Equal("GameOver", fade.FadeAnimator.GetCurrentState(0).Name);
        Assert.Equal(new Color(0, 0, 0, 1), fade.FadeSprite!.Color);
        Assert.InRange(f.World.Time.Scale, 0.5f, 1f);
        f.RealSeconds(1);
        Assert.Equal(0, f.World.Time.Scale);
    }

    [Fact]
    public void Beating_the_boss_plays_the_finishing_fade_then_goes_to_the_credits()
    {
        using var f = new EndWindowFixture();
        f.Match.GenzoBossFight = true;
        var flags = f.Flags(0);
        flags.boss_Phase = true;
        var fade = Overlay(f);
        f.RealSeconds(HudAnimators.FadeLength + 0.1f);
        // The event is repeated on ten successive steps, and the finishing fade must still play
        // through to the credits, within 250 frames or five seconds.
        for (int i = 0; i < 10; i++)
        {
            f.Match.EventManager.SendEvent(GameEvent.BossDefeated);   // every frame while beaten
            f.World.Step();
        }
        Assert.Equal("BossFinish", fade.FadeAnimator!.GetCurrentState(0).Name);
        Assert.True(f.World.RunUntil(() => f.World.ActiveScene?.Index == (int)LevelIndex.Credits, 50 * 5));
        Assert.False(flags.boss_Phase);
    }
}
