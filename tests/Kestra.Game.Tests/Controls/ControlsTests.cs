/*
 * Tests the touch controls by adding each widget to the world of a PlayerFixture, running frames
 * and reading the result from the widget, the player P0 or the event bus. Widgets pick up changes
 * of state in their frame updates, so most checks run at least one frame after a change. Listeners
 * are registered before the input they are meant to count.
 */
using Kestra.Engine;
using Kestra.Game.Tests.Player;
using Kestra.Game.Controls;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;

namespace Kestra.Game.Tests.Controls;

public class ControlsTests
{
    [Theory]
    [InlineData(1, "Drag  To Slide", "Flick To Slide", "Flick To Shoot", "Swipe To Kick")]
    [InlineData(0, "اسحب للانزلاق", "اسحب للانزلاق", "اسحب للتسديد", "اسحب للركل")]
    public void The_hint_says_what_a_flick_does_now_in_the_players_language(int lang, string before, string noBall, string holding, string noControl)
    {
        using var f = new PlayerFixture();
        // The language is stored before the LocalizationManager exists, so it is already in place
        // when the manager and the hint start.
        Prefs.SetInt("Lang", lang);
        f.World.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        var hint = f.World.Instantiate(new Template("hint", root =>
        {
            var h = root.AddComponent<K_FlickHintText>();
            h.Label = root.AddComponent<Text>();
        }), Vector3.Zero, Quaternion.Identity).GetComponent<K_FlickHintText>()!;
        Assert.Equal(Kestra.Services.ArabicShaper.Shape(before), hint.Label!.Content);
        // The states build on one another: the level starts without a ball, P0 then gets it, and
        // at last input is switched off. The final text shows that lost control outranks the ball
        // P0 was given.
        f.Match.EventManager.SendEvent(GameEvent.LevelStart);
        f.Frames(1);
        Assert.Equal(Kestra.Services.ArabicShaper.Shape(noBall), hint.Label.Content);
        f.GiveBall(f.P0);
        f.Frames(1);
        Assert.Equal(Kestra.Services.ArabicShaper.Shape(holding), hint.Label.Content);
        Grid.GameManager.InputEnabled = false;
        f.Frames(1);
        Assert.Equal(Kestra.Services.ArabicShaper.Shape(noControl), hint.Label.Content);
        Assert.Equal(0, f.World.Log.ErrorCount);
    }

    [Fact]
    public void The_chase_button_serves_the_local_player_even_when_both_share_a_name()
    {
        using var f = new PlayerFixture();
        // Equal names are the condition under test: a lookup by name could return the opponent, so
        // the button has to find the local player another way.
        Assert.Equal(f.P0.Name, f.P1.Name);
        var stick = new SceneObject("Stick").AddComponent<K_AnalogArea>();
        var obj = new SceneObject("chase");
        var button = obj.AddComponent<Button>();
        var pressing = obj.AddComponent<K_PressingButton>();
        pressing.AnalogStick = stick;
        f.Frames(1);
        Assert.Same(f.P0, pressing.Players);
        Assert.True(button.Interactable);
        pressing.DFTouchStart();
        Assert.True(stick.IsPressing);
        pressing.DFTouchEnd();
        Assert.False(stick.IsPressing);
        f.GiveBall(f.P0);
        f.Frames(1);
        // Holding the ball disables the button, and a touch that still arrives must not press the
        // stick.
        Assert.False(button.Interactable);
        pressing.DFTouchStart();
        Assert.False(stick.IsPressing);
    }

    [Fact]
    public void The_jump_and_power_shot_buttons_reach_the_player_and_the_bus()
    {
        using var f = new PlayerFixture();
        var jump = new SceneObject("jump").AddComponent<K_JumpButton>();
        // Both buttons are clicked but one event is expected: the power shot button sends
        // ShakeDevice, while the jump shows only in MidJump.
        int shakes = 0;
        f.Match.EventManager.RegisterListener(GameEvent.ShakeDevice, _ => shakes++);
        jump.OnDFClick();
        new SceneObject("power").AddComponent<K_PowerShotButton>().OnDFClick();
        f.Frames(1);
        Assert.True(f.P0.MidJump);
        Assert.Equal(1, shakes);
    }

    [Fact]
    public void A_shake_held_for_a_second_asks_once_for_a_power_shot()
    {
        using var f = new PlayerFixture();
        var input = new ScriptedInput(f.World);
        input.Tilt(new Vector3(0, -1, 0));
        var shaker = new SceneObject("shake").AddComponent<K_ShakeDetector>();
        f.Frames(1); // the resting reading
        int shakes = 0;
        f.Match.EventManager.RegisterListener(GameEvent.ShakeDevice, _ => shakes++);
        for (int i = 0; i < 100; i++)
        {
            // The tilt changes sides every five frames: i = 3 gives 4, and i = 7 gives 7 / 5 = 1,
            // which is odd, so -4. These swings keep the reading a shake for all 100 frames.
            input.Tilt(new Vector3(i / 5 % 2 == 0 ? 4 : -4, -1, 0));
            f.Frames(1);
        }
        // The shake lasts beyond a second in total, yet the count stays at one, so continued
        // shaking does not repeat the request.
        Assert.True(shaker.ShakeTimeTotal > 1);
        Assert.Equal(1, shakes);
    }

    [Fact]
    public void A_screen_offset_places_its_widget_at_a_share_of_the_screen()
    {
        using var f = new PlayerFixture();
        var obj = new SceneObject("w");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<K_ScreenSpaceOffset>().Offset = new Vector2(0.5f, 0.25f);
        // The screen size is set after the offset, so the position has to be worked out in the
        // next frame: 0.5 of 1000 is 500 and 0.25 of 400 is 100.
        f.World.ScreenWidth = 1000;
        f.World.ScreenHeight = 400;
        f.Frames(1);
        Assert.Equal(new Vector2(500, 100), obj.GetComponent<RectTransform>()!.AnchoredPosition);
    }
}
